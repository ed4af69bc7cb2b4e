using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Scenes.Popups;

/// <summary>The parts of a popup built by <see cref="PopupShellBuilder"/>, for the popup's own builder to fill.</summary>
public sealed class PopupShell
{
    public required SceneObject Root { get; init; }
    public required Image Dimmer { get; init; }

    /// <summary>The zooming card (the box's main panel).</summary>
    public required SceneObject Panel { get; init; }

    /// <summary>The title ribbon over the card's top edge; null for a popup without a title.</summary>
    public SceneObject? Ribbon { get; init; }

    public Text? Title { get; init; }

    public required Button Close { get; init; }
    public required BackObj BackObj { get; init; }
}

/// <summary>
/// The skeleton every popup shares, the way the editor places a popup under the main canvas:
/// <code>
/// Popup (BaseBox subclass, BackObj, ClipPlayer)     full screen, inactive
///   Dimmer                                          the dimmer that fades in behind the card
///   Panel                                           the card that zooms in (main panel)
///     Shadow, Face                                  the rounded card
///     Ribbon / Title                                the title over the top edge
///     CloseButton                                   wired to the entry's DoOff
/// </code>
/// The popup is built detached, filled by the caller, then switched off and put under the canvas, so that it
/// enters the scene as a pre-placed inactive object: it runs no opening logic until it is shown.
/// </summary>
public static class PopupShellBuilder
{
    public static readonly Vector2 DefaultSize = new(640f, 400f);

    /// <summary>
    /// Builds a popup named <paramref name="name"/> with its box <typeparamref name="TBox"/>; <paramref name="fill"/>
    /// adds the content and sets the box's fields, and the inactive popup is then placed under
    /// <paramref name="canvas"/>.
    /// </summary>
    public static TBox Build<TBox>(Transform canvas, string name, Vector2 panelSize, string? title, Action<PopupShell, TBox> fill,
        bool zoomEase = true) where TBox : BaseBox, new()
    {
        var root = UiObject.Create(name);
        root.Rect().Stretch();
        var dimmer = UiKit.Dimmer(root);

        var panel = UiKit.Node(root, "Panel", UiPlace.Center(new Vector2(0f, -10f), panelSize));
        UiKit.Card(panel, UiKit.Cream);
        var inner = UiKit.Fill(panel, "Inner", 16f, 16f, 16f, title != null ? 56f : 16f);
        inner.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = UiKit.CreamDeep;
            i.RaycastTarget = false;
        });

        SceneObject? ribbon = null;
        Text? titleText = null;
        if (title != null)
        {
            ribbon = UiKit.Panel(panel, "Ribbon", UiPlace.Top(new Vector2(0f, 8f), new Vector2(MathF.Min(440f, panelSize.X - 120f), 76f)),
                UiKit.Orange);
            titleText = UiKit.Label(ribbon, "Title", title, 38f, Color.White,
                UiPlace.Center(new Vector2(0f, 2f), new Vector2(ribbon.Rect().Size.X - 30f, 60f)), outline: true);
        }

        var close = UiKit.CloseButton(panel);
        root.Add<ClipPlayer>();
        var backObj = root.Add<BackObj>(b =>
        {
            b.closeBtn = close;
            b.imgBackGround = dimmer;
            b.isPopup = true;
            if (ribbon != null) b.popUpShow = RibbonPop(ribbon.Name);
        });
        var box = root.Add<TBox>(b =>
        {
            b.mainPanel = panel.Rect();
            b.backObj = backObj;
            b.backGround = dimmer;
            b.isOnShowEase = zoomEase;
            b.showEase = Ease.OutBack;
            b.isOnCloseEase = zoomEase;
            b.closeEase = Ease.InBack;
            b.timeAnim = 0.25f;
        });
        backObj.timeAnimClose = box.timeAnim;

        fill(new PopupShell
        {
            Root = root,
            Dimmer = dimmer,
            Panel = panel,
            Ribbon = ribbon,
            Title = titleText,
            Close = close,
            BackObj = backObj,
        }, box);

        root.SetActive(false);
        root.Transform.SetParent(canvas, worldPositionStays: false);
        return box;
    }

    /// <summary>The title ribbon pops a little after the card has grown (the "Show" clip, real time).</summary>
    private static AnimationClip RibbonPop(string ribbonName) =>
        AnimationClip.Create(BackObj.SHOW_STRING, 0.45f)
            .Property("Panel/" + ribbonName, PopupClipBindings.RectTransformScale,
                (0f, 0.6f), (0.2f, 0.6f), (0.32f, 1.12f), (0.45f, 1f))
            .Build();
}
