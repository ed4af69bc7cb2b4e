using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.Scenes.Widgets;

/// <summary>
/// The pieces every screen is built from, in the game's look at the 1280x720 reference: rounded cards with a soft
/// shadow and a shine, bold outlined labels, big buttons with an icon or a caption, the round close button and
/// the dimmer behind popups.
/// </summary>
public static class UiKit
{
    public static readonly Color Cream = Color.FromBytes(0xff, 0xf4, 0xdc);
    public static readonly Color CreamDeep = Color.FromBytes(0xf7, 0xe2, 0xb6);
    public static readonly Color Ink = Color.FromBytes(0x3a, 0x22, 0x14);
    public static readonly Color Orange = Color.FromBytes(0xff, 0x9a, 0x2e);
    public static readonly Color Green = Color.FromBytes(0x52, 0xc4, 0x3c);
    public static readonly Color Red = Color.FromBytes(0xe8, 0x43, 0x3a);
    public static readonly Color Blue = Color.FromBytes(0x3b, 0x6f, 0xd6);
    public static readonly Color Plum = Color.FromBytes(0x4a, 0x2c, 0x5e);
    public static readonly Color Gold = Color.FromBytes(0xff, 0xc8, 0x2e);
    public static readonly Color Magenta = Color.FromBytes(0xe0, 0x2e, 0xc8);

    /// <summary>The colour behind an open popup; its alpha is the dimmer's resting alpha.</summary>
    public static readonly Color Dim = new(0.08f, 0.04f, 0.12f, 0.6f);

    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A plain interface object at its place.</summary>
    public static SceneObject Node(SceneObject parent, string name, UiPlace place)
    {
        var obj = parent.AddUiChild(name);
        obj.Rect().Place(place.Anchor, place.Anchor, place.Offset, place.Size, place.Pivot);
        return obj;
    }

    /// <summary>An interface object that fills its parent, less the insets.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        var obj = parent.AddUiChild(name);
        obj.Rect().Stretch(left, bottom, right, top);
        return obj;
    }

    /// <summary>
    /// A dark disc filling <paramref name="parent"/> less <paramref name="inset"/> on every side, drawn as a clockwise
    /// radial fill from the top: the sweep a cooldown or an aim hold shows over a round button. Lets touches through.
    /// </summary>
    public static Image RadialShade(SceneObject parent, string name, float inset, Color color, float? fillAmount = null)
    {
        return Fill(parent, name, inset, inset, inset, inset).Add<Image>(i =>
        {
            i.Sprite = "circle";
            i.Color = color;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = (int)Radial360FillOrigin.Top;
            i.FillClockwise = true;
            if (fillAmount is { } amount) i.FillAmount = amount;
            i.RaycastTarget = false;
        });
    }

    /// <summary>
    /// A rounded card of a colour filling <paramref name="parent"/>: a soft shadow below it and, with
    /// <paramref name="shine"/>, a light band across its top. Returns the card's face.
    /// </summary>
    public static Image Card(SceneObject parent, Color color, bool shine = true, bool shadow = true, string sprite = "rounded")
    {
        if (shadow)
        {
            var s = Fill(parent, "Shadow", 0f, -6f, 0f, 6f);
            s.Add<Image>(i => { i.Sprite = sprite; i.Type = ImageType.Sliced; i.Color = new Color(0f, 0f, 0f, 0.25f * color.A); i.RaycastTarget = false; });
        }
        var face = Fill(parent, "Face");
        var image = face.Add<Image>(i => { i.Sprite = sprite; i.Type = ImageType.Sliced; i.Color = color; });
        if (shine)
        {
            var size = parent.Rect().Size;
            var band = face.AddUiChild("Shine");
            band.Rect().Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -4f), new Vector2(-16f, MathF.Max(8f, size.Y * 0.3f)),
                new Vector2(0.5f, 1f));
            band.Add<Image>(i => { i.Sprite = "rounded"; i.Type = ImageType.Sliced; i.Color = new Color(1f, 1f, 1f, 0.18f); i.RaycastTarget = false; });
        }
        return image;
    }

    /// <summary>A card at its place (see <see cref="Card"/>).</summary>
    public static SceneObject Panel(SceneObject parent, string name, UiPlace place, Color color, bool shine = true)
    {
        var obj = Node(parent, name, place);
        Card(obj, color, shine);
        return obj;
    }

    /// <summary>A bold, centred label; outlined in ink when <paramref name="outline"/>.</summary>
    public static Text Label(SceneObject parent, string name, string text, float size, Color color, UiPlace place,
        bool outline = false, TextAnchor align = TextAnchor.MiddleCenter, bool wrap = false)
    {
        var obj = Node(parent, name, place);
        return obj.Add<Text>(t =>
        {
            t.Value = text;
            t.FontSize = size;
            t.Color = color;
            t.Bold = true;
            t.Alignment = align;
            t.RaycastTarget = false;
            t.Outline = outline;
            t.OutlineColor = Ink.WithAlpha(0.9f);
            t.OutlineWidth = MathF.Max(1.5f, size * 0.07f);
            t.WordWrap = wrap;
            t.BestFit = true;
            t.MinFontSize = size * 0.6f;
        });
    }

    /// <summary>A picture by sprite name, keeping its aspect; it lets the pointer through.</summary>
    public static Image Icon(SceneObject parent, string name, string sprite, UiPlace place)
    {
        var obj = Node(parent, name, place);
        return obj.Add<Image>(i => { i.Sprite = sprite; i.PreserveAspect = true; i.RaycastTarget = false; });
    }

    /// <summary>
    /// A big rounded button of a colour with an icon, a caption, or both (the icon on the left). The caption's text
    /// is given back through <paramref name="caption"/>.
    /// </summary>
    public static Button Button(SceneObject parent, string name, UiPlace place, Color color, string? icon, string? label,
        out Text? caption)
    {
        var obj = Node(parent, name, place);
        var size = place.Size;
        var face = Card(obj, color);
        var button = obj.Add<Button>(b => b.TargetGraphic = face);
        caption = null;
        float h = size.Y;
        if (icon != null)
        {
            var iconPos = label == null ? Vector2.Zero : new Vector2(-size.X * 0.5f + h * 0.5f + 4f, 0f);
            Icon(obj, "Icon", icon, UiPlace.Center(iconPos, new Vector2(h * 0.66f, h * 0.66f)));
        }
        if (label != null)
        {
            float left = icon == null ? 0f : h * 0.8f;
            caption = Label(obj, "Label", label, MathF.Min(36f, h * 0.44f), Color.White, UiPlace.Center(new Vector2(left * 0.5f, 2f),
                new Vector2(size.X - left - 20f, h - 12f)), outline: true);
        }
        return button;
    }

    public static Button Button(SceneObject parent, string name, UiPlace place, Color color, string? icon, string? label = null) =>
        Button(parent, name, place, color, icon, label, out _);

    /// <summary>The round red close button with a cross, hanging over a card's top-right corner.</summary>
    public static Button CloseButton(SceneObject card, string name = "CloseButton")
    {
        var obj = Node(card, name, UiPlace.TopRight(new Vector2(14f, 14f), new Vector2(64f, 64f)).PivotOnAnchor());
        var face = Card(obj, Red, shine: false, sprite: "circle");
        foreach (var image in obj.GetComponentsInChildren<Image>(includeInactive: true)) image.Type = ImageType.Simple;
        var button = obj.Add<Button>(b => b.TargetGraphic = face);
        Icon(obj, "Cross", "cross", UiPlace.Center(Vector2.Zero, new Vector2(36f, 36f)));
        return button;
    }

    /// <summary>The full-screen dimmer behind a popup, as the popup's first child; it catches the pointer.</summary>
    public static Image Dimmer(SceneObject popup, Color? color = null)
    {
        var obj = Fill(popup, "Dimmer", -4f, -4f, -4f, -4f);
        return obj.Add<Image>(i => i.Color = color ?? Dim);
    }
}
