using Gravenhold.Game.Services;

namespace Gravenhold.Game.UI.Home;

/// <summary>
/// The home screen's side of the running sale offer: its popup and its header button, and the showings they count
/// on the offer (the first showing starts the offer's clock). The home hub offers these as its own operations and
/// forwards here; they run on the main thread, from the shop's checks and the sale button's click.
/// </summary>
internal sealed class HomeSaleOffer(MainMenuUI home)
{
    private InfoPackInappSale? Offer => home.Game.Shop?.CurrentSalePack ?? IAPController.Instance?.CurrentSalePack;

    /// <summary>Opens the popup; the offer's first showing starts its clock, and every opening is counted.</summary>
    public void ShowPopup()
    {
        home.m_SaleShopModal?.Show();
        var offer = Offer;
        if (offer == null) return;
        var now = TrustedClock.Current.Now;
        if (!offer.m_IsShowed)
        {
            offer.m_IsShowed = true;
            offer.m_TimeStartShow = now;
        }
        offer.m_TimeShowPopupLate = now;
        offer.m_AmountShowPopup += 1;
    }

    /// <summary>Shows the header button; the offer's first showing starts its clock and counts the button.</summary>
    public void ShowButton()
    {
        home.m_MainMenuModal?.ActiveSale(true);
        var offer = Offer;
        if (offer == null || offer.m_IsShowed) return;
        offer.m_IsShowed = true;
        offer.m_TimeStartShow = TrustedClock.Current.Now;
        offer.m_AmountShowIcon += 1;
        home.m_MainMenuModal?.SetIconSale();
    }

    /// <summary>Closes the popup if it is open and hides the header button.</summary>
    public void Hide()
    {
        var popup = home.m_SaleShopModal;
        if (popup != null && !popup.IsDestroyed && popup.SceneObject.ActiveInHierarchy) popup.backObj?.DoOff();
        home.m_MainMenuModal?.ActiveSale(false);
    }
}
