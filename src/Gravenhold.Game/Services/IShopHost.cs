using Gravenhold.Engine.Core;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Services;

/// <summary>
/// The home screen as the shop's controller reaches it: the sale popup and the home sale button, the shop tiles the
/// reward flights start from, the endless skills, message boxes, the waiting overlay and the reward effect. The
/// home hub implements it and registers itself with <see cref="IAPController"/>.
/// </summary>
public interface IShopHost
{
    /// <summary>True when no popup is open, so the sale popup may open by itself.</summary>
    bool CanOpenSalePopup { get; }

    /// <summary>Opens the sale popup and counts the showing for the current offer.</summary>
    void ShowSaleShopModal();

    /// <summary>Shows the home sale button and counts its first showing for the current offer.</summary>
    void ShowIconSaleModal();

    /// <summary>Shows the home sale button without counting anything (an offer already running at start).</summary>
    void ShowIconSaleModalInit();

    /// <summary>Shows or hides the home sale button.</summary>
    void ActiveSale(bool isActive);

    /// <summary>Refreshes the home sale button's icon and countdown.</summary>
    void SetIconSale();

    /// <summary>Closes the sale popup if it is open and hides the home sale button.</summary>
    void HideSaleShop();

    /// <summary>Where a bought sale pack's reward flight starts.</summary>
    Transform? GetTFSaleShop();

    /// <summary>Where a bought shop pack's reward flight starts: the pack's tile; null for the endless skills.</summary>
    Transform? GetShopItemTransform(TypeItem kind, string shortId);

    /// <summary>Three more of each endless skill.</summary>
    void BuySkillEndlessSucsess();

    /// <summary>The OK message box.</summary>
    void ShowMessage(string message, string title);

    void HideWaiting();

    /// <summary>The reward presentation effect: the rewards fly from <paramref name="from"/> to the header.</summary>
    void PlayRewardEffect(IReadOnlyList<Int2> rewards, Transform? from, int icons, float size);
}
