using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Home;

/// <summary>
/// Presents one prize the caller has already credited: its icon and amount float up, blink and fade, and the
/// popup closes itself about 3.9 s after it has appeared. A gold or crystal prize brings the header's counter up
/// to date. Every tween runs in real time.
/// </summary>
public sealed class RewardsModal : BaseBox
{
    private const int GoldId = 0;
    private const int CrystalId = 10;

    public SceneObject? objItem;
    public Image? iconItem;
    public Text? txtValue;
    public Image? imgEffect;

    /// <summary>What the prize is, in words ("You won 2,000 Gold!"); empty when the caller gives none.</summary>
    public Text? txtCaption;

    [NonSerialized] public Int2 rewardItem;
    [NonSerialized] public string? spIcon;
    [NonSerialized] public Action? callClose;

    /// <summary>Opens the popup on a prize and the icon to show for it, with a caption saying what it is.</summary>
    public void ShowItem(Int2 _rewardItem, string? _spIcon, Action? _callClose, string? caption = null)
    {
        Show();
        if (txtCaption != null)
        {
            txtCaption.Value = caption ?? "";
            txtCaption.Color = Color.White;
        }
        if (objItem != null)
        {
            objItem.Transform.LocalPosition = Vector3.Zero;
            objItem.SetActive(true);
        }
        if (iconItem != null) iconItem.Color = Color.White;
        if (txtValue != null) txtValue.Color = Color.White;
        if (imgEffect != null) imgEffect.Transform.LocalScale = Vector3.One;
        rewardItem = _rewardItem;
        spIcon = _spIcon;
        callClose = _callClose;
        if (iconItem != null) iconItem.Sprite = _spIcon;
        if (txtValue != null)
            txtValue.Value = (this.Game.Manager?.GetIcon(_rewardItem.x.ToString(CultureInfo.InvariantCulture)) ?? "") +
                StringUtils.FormatNumber(_rewardItem.y);
    }

    public override void ActionLateDoAppear()
    {
        base.ActionLateDoAppear();
        var item = objItem?.Transform;
        if (item == null) return;
        item.LocalMoveYTo(100f, 0.5f).SetDelay(2f).SetRealTime().OnComplete(() =>
        {
            if (txtValue == null)
            {
                FadeAway(item);
                return;
            }
            txtValue.ColorTo(Color.White.WithAlpha(100f / 255f), 0.25f).SetDelay(0.15f).SetLoops(3).SetRealTime()
                .OnComplete(() => FadeAway(item));
        });
    }

    private void FadeAway(Transform item)
    {
        iconItem?.FadeTo(0f, 0.5f).SetRealTime();
        txtValue?.FadeTo(0f, 0.5f).SetRealTime();
        txtCaption?.FadeTo(0f, 0.5f).SetRealTime();
        imgEffect?.Transform.ScaleTo(0f, 0.5f).SetRealTime();
        item.LocalMoveYTo(150f, 0.5f).SetRealTime().OnComplete(() =>
        {
            var counters = this.Game.Home?.m_MainMenuModal as ICurrencyCounters;
            if (rewardItem.x == GoldId) counters?.SetEffectCoinValue();
            else if (rewardItem.x == CrystalId) counters?.SetEffectCrystalValue();
            objItem?.SetActive(false);
            backObj?.DoOff();
        });
    }

    public override void ActionLateDoOff()
    {
        base.ActionLateDoOff();
        objItem?.Transform.KillTweens();
        iconItem?.KillTweens();
        txtValue?.KillTweens();
        txtCaption?.KillTweens();
        imgEffect?.Transform.KillTweens();
        var player = this.Game.Manager?.GetCurrentPlayerData();
        var modal = this.Game.Home?.m_MainMenuModal;
        if (player != null && modal != null)
        {
            if (rewardItem.x == GoldId) modal.SetCoinValue(player.Gold);
            else if (rewardItem.x == CrystalId) modal.SetCrystalValue(player.Crystal);
        }
        var close = callClose;
        callClose = null;
        close?.Invoke();
    }
}
