/*
 * Builds the video panel's whole object tree in code and returns its root canvas. Build works from
 * the outside in: the backdrop, screen and close button hang from the root, while the title,
 * countdown and bar hang from the screen. The VideoAdPanel component goes on the root last,
 * because it is given the countdown text, fill image and button made before it. Nothing is kept
 * between calls, so each call makes a new tree.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Services;

/// <summary>
/// The video panel's objects: a canvas above every other one, a dark backdrop that takes every touch, the
/// "video" screen with its title, the countdown and a progress bar, and the close button in the top-right corner.
/// </summary>
internal static class VideoAdPanelView
{
    /// <summary>Above the game's own canvases and popups.</summary>
    public const int SortOrder = 30000;

    /// <summary>
    /// An alpha of 0.96 lets the game show through only faintly.
    /// </summary>
    private static readonly Color Backdrop = new(0.03f, 0.04f, 0.07f, 0.96f);
    private static readonly Color ScreenColor = new(0.11f, 0.16f, 0.27f);
    private static readonly Color Accent = new(1f, 0.78f, 0.25f);
    private static readonly Color BarBack = new(1f, 1f, 1f, 0.15f);

    /// <summary>
    /// Both arguments go to the panel unchanged; no range check is made here, so a zero or negative
    /// length reaches it as given.
    /// </summary>
    public static SceneObject Build(float seconds, string placement)
    {
        var root = UiObject.CreateCanvas(VideoAdPanel.ObjectName, SortOrder);

        var backdrop = root.AddUiChild("Backdrop");
        backdrop.Rect().Stretch();
        backdrop.Add<Image>(i => i.Color = Backdrop);

        var screen = root.AddUiChild("Screen");
        screen.Rect().Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(960f, 540f));
        screen.Add<Image>(i =>
        {
            i.Color = ScreenColor;
            i.RaycastTarget = false;
        });

        var title = screen.AddUiChild("Title");
        title.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(900f, 120f));
        title.Add<Text>(t =>
        {
            t.Value = StringConstant.s_SponsoredVideo;
            t.FontSize = 56f;
            t.Bold = true;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Shadow = true;
            t.RaycastTarget = false;
        });

        var countdown = screen.AddUiChild("Countdown");
        countdown.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(900f, 60f));
        // No text is set here; the reference is kept so that the panel can be handed it below.
        var countdownText = countdown.Add<Text>(t =>
        {
            t.FontSize = 34f;
            t.Color = Accent;
            t.Alignment = TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
        });

        var bar = screen.AddUiChild("Progress");
        // At 880 wide and centred in the 960-wide screen, the bar leaves 40 units free on each
        // side.
        bar.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(880f, 14f));
        bar.Add<Image>(i =>
        {
            i.Color = BarBack;
            i.RaycastTarget = false;
        });
        var fill = bar.AddUiChild("Fill");
        fill.Rect().Stretch();
        var fillImage = fill.Add<Image>(i =>
        {
            i.Color = Accent;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillOrigin = (int)HorizontalFillOrigin.Left;
            // The rect covers the whole bar and FillAmount sets how much of it is drawn from the
            // left: 0 draws nothing, 0.5 would draw 440 of the 880 units.
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });

        // A child of the root rather than the screen, so the corner it is anchored to is the
        // canvas's; the negative offsets move it inwards.
        var close = root.AddUiChild("CloseButton");
        close.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-56f, -56f), new Vector2(72f, 72f));
        var closeImage = close.Add<Image>(i => i.Color = new Color(1f, 1f, 1f, 0.9f));
        var closeLabel = close.AddUiChild("Label");
        closeLabel.Rect().Stretch();
        closeLabel.Add<Text>(t =>
        {
            t.Value = StringConstant.s_CloseMark;
            t.FontSize = 40f;
            t.Bold = true;
            t.Color = new Color(0.1f, 0.1f, 0.12f);
            t.Alignment = TextAnchor.MiddleCenter;
            // The label covers the button, so it must ignore touches for them to land on the image
            // beneath.
            t.RaycastTarget = false;
        });
        var button = close.Add<Button>(b => b.TargetGraphic = closeImage);

        var panel = root.Add<VideoAdPanel>(p =>
        {
            p.duration = seconds;
            p.placement = placement;
            p.countdownText = countdownText;
            p.progressFill = fillImage;
            p.closeButton = button;
        });
        // Wired last because the listener needs both button and panel; the static lambda captures
        // nothing and receives the panel as its argument.
        button.OnClick.AddPersistentListener(panel, static p => p.Close());
        return root;
    }
}
