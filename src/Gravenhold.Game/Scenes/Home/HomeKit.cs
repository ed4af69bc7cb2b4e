using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Widgets;

namespace Gravenhold.Game.Scenes.Home;

/// <summary>The pieces the home screen and the battle panel share, on top of <see cref="UiKit"/>.</summary>
public static class HomeKit
{
    /// <summary>The dark glass behind the header's counters and the battle panel's bars.</summary>
    public static readonly Color Chip = new(0.12f, 0.07f, 0.16f, 0.72f);

    public static readonly Color Teal = Color.FromBytes(0x2e, 0xb8, 0xb0);
    public static readonly Color Violet = Color.FromBytes(0x8a, 0x4f, 0xd8);

    /// <summary>
    /// A round feature button in its own canvas group (so that the wave rules can fade it): the button with its
    /// icon and a caption below.
    /// </summary>
    public static (CanvasGroup Group, Button Button) Feature(SceneObject parent, string name, Vector2 anchor, Vector2 pos, string icon,
        string caption, Color color, float size = 82f)
    {
        var node = UiKit.Node(parent, name, UiPlace.At(anchor, pos, new Vector2(size + 24f, size + 30f)));
        var group = node.Add<CanvasGroup>();
        var button = UiKit.Button(node, "Button", UiPlace.Top(Vector2.Zero, new Vector2(size, size)).PivotOnAnchor(), color, icon, null);
        UiKit.Label(node, "Caption", caption, 22f, Color.White, UiPlace.Bottom(new Vector2(0f, 14f), new Vector2(size + 24f, 28f)),
            outline: true);
        return (group, button);
    }

    /// <summary>The red badge dot with a white rim over a button's top-right corner, hidden (alpha 0) until something is waiting.</summary>
    public static CanvasGroup Dot(SceneObject button)
    {
        var dot = UiKit.Node(button, "Dot", UiPlace.TopRight(new Vector2(4f, 4f), new Vector2(30f, 30f)).PivotOnAnchor());
        var group = dot.Add<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
        });
        dot.Add<Image>(i =>
        {
            i.Sprite = "circle";
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
        UiKit.Fill(dot, "Mark", 4f, 4f, 4f, 4f).Add<Image>(i =>
        {
            i.Sprite = "circle";
            i.Color = UiKit.Red;
            i.RaycastTarget = false;
        });
        return group;
    }

    /// <summary>A currency counter: its icon overlapping the left end, the amount, and a green plus button on the right.</summary>
    public static (Text Value, Image Icon, Button Plus) Counter(SceneObject parent, string name, Vector2 anchor, Vector2 pos, string sprite)
    {
        var chip = UiKit.Panel(parent, name, UiPlace.At(anchor, pos, new Vector2(220f, 58f)).WithPivot(new Vector2(0f, 1f)), Chip, shine: false);
        var icon = UiKit.Icon(chip, "Icon", sprite, UiPlace.Left(new Vector2(18f, 0f), new Vector2(66f, 66f)));
        var value = UiKit.Label(chip, "Value", "0", 30f, Color.White, UiPlace.Left(new Vector2(110f, 0f), new Vector2(130f, 48f)),
            outline: true, align: TextAnchor.MiddleLeft);
        value.BestFit = true;
        var plus = UiKit.Button(chip, "Plus", UiPlace.Right(new Vector2(-7f, 0f), new Vector2(44f, 44f)).PivotOnAnchor(), UiKit.Green, null, null);
        var sign = UiKit.Label(plus.SceneObject, "Label", "+", 40f, Color.White, UiPlace.Center(new Vector2(0f, 2f), new Vector2(44f, 44f)),
            outline: true);
        sign.BestFit = false;
        return (value, icon, plus);
    }

    /// <summary>A rounded track with a horizontal fill from the left; returns the fill.</summary>
    public static Image Bar(SceneObject parent, string name, UiPlace place, Color fill)
    {
        var track = UiKit.Node(parent, name, place);
        track.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = new Color(0f, 0f, 0f, 0.45f);
            i.RaycastTarget = false;
        });
        var f = UiKit.Fill(track, "Fill", 3f, 3f, 3f, 3f);
        return f.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillOrigin = (int)HorizontalFillOrigin.Left;
            i.Color = fill;
            i.RaycastTarget = false;
        });
    }

    /// <summary>A panel group that fills the hub, with its canvas group at the given alpha.</summary>
    public static (SceneObject Panel, CanvasGroup Group) Group(SceneObject parent, string name, bool shown)
    {
        var panel = UiKit.Fill(parent, name);
        var group = panel.Add<CanvasGroup>(g =>
        {
            g.Alpha = shown ? 1f : 0f;
            g.Interactable = shown;
            g.BlocksRaycasts = shown;
        });
        return (panel, group);
    }

    /// <summary>A switch row: the caption on the left, a check box on the right whose check shows while it is on.</summary>
    public static Toggle Switch(SceneObject parent, string name, Vector2 pos, string caption)
    {
        var row = UiKit.Node(parent, name, UiPlace.Center(pos, new Vector2(420f, 76f)));
        row.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = UiKit.Cream;
            i.RaycastTarget = false;
        });
        UiKit.Label(row, "Caption", caption, 32f, UiKit.Ink, UiPlace.Left(new Vector2(150f, 0f), new Vector2(260f, 56f)),
            align: TextAnchor.MiddleLeft);
        var box = UiKit.Node(row, "Box", UiPlace.Right(new Vector2(-14f, 0f), new Vector2(60f, 60f)).PivotOnAnchor());
        var face = UiKit.Card(box, UiKit.Green.WithAlpha(0.35f), shine: false, shadow: false);
        var check = UiKit.Icon(box, "Check", "check", UiPlace.Center(Vector2.Zero, new Vector2(48f, 48f)));
        var toggle = row.Add<Toggle>(t =>
        {
            t.TargetGraphic = face;
            t.Checkmark = check;
        });
        face.RaycastTarget = true;
        return toggle;
    }
}
