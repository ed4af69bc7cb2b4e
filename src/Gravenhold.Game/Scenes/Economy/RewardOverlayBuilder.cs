using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Scenes.Economy;

/// <summary>
/// The skeleton of the reward popups that show their prize on the dimmed screen itself rather than on a card:
/// <code>
/// Popup (BaseBox subclass, BackObj, ClipPlayer)     full screen, inactive
///   Dimmer
///   Panel                                           full screen, zooms in (main panel)
///     Ribbon / Title                                optional, near the top
/// </code>
/// </summary>
public static class RewardOverlayBuilder
{
    /// <summary>A deeper dimmer than the card popups': the prize is the only thing lit.</summary>
    public static readonly Color Dark = new(0.06f, 0.03f, 0.1f, 0.82f);

    public static TBox Build<TBox>(Transform canvas, string name, string? title, Action<SceneObject, TBox> fill) where TBox : BaseBox, new()
    {
        var root = UiObject.Create(name);
        root.Rect().Stretch();
        var dimmer = UiKit.Dimmer(root, Dark);
        var panel = UiKit.Fill(root, "Panel");
        if (title != null)
        {
            var ribbon = UiKit.Panel(panel, "Ribbon", UiPlace.Top(new Vector2(0f, -40f), new Vector2(460f, 84f)).PivotOnAnchor(), UiKit.Orange);
            UiKit.Label(ribbon, "Title", title, 42f, Color.White, UiPlace.Center(new Vector2(0f, 2f), new Vector2(420f, 64f)), outline: true);
        }
        root.Add<ClipPlayer>();
        var backObj = root.Add<BackObj>(b =>
        {
            b.imgBackGround = dimmer;
            b.isPopup = true;
        });
        var box = root.Add<TBox>(b =>
        {
            b.mainPanel = panel.Rect();
            b.backObj = backObj;
            b.backGround = dimmer;
            b.isOnShowEase = true;
            b.showEase = Ease.OutBack;
            b.isOnCloseEase = true;
            b.closeEase = Ease.InQuad;
            b.timeAnim = 0.25f;
        });
        backObj.timeAnimClose = box.timeAnim;
        fill(panel, box);
        root.SetActive(false);
        root.Transform.SetParent(canvas, worldPositionStays: false);
        return box;
    }
}
