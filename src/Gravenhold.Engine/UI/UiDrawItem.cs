using System.Numerics;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.UI;

public enum UiDrawKind { Image, RawImage, Text }

/// <summary>
/// One graphic to draw, as <see cref="UiSystem.BuildDrawList()"/> hands it out in draw order (first drawn first).
/// Positions are window pixels from the top-left corner, y down.
/// <list type="bullet">
/// <item>Where: the four corners of the graphic's rectangle (a rectangle turned by <see cref="Rotation"/>
/// degrees clockwise about <see cref="Center"/>, of <see cref="Size"/> pixels), and their bounds.</item>
/// <item>How: <see cref="Color"/> is the graphic's colour (with a button's tint) whose alpha includes the canvas
/// groups'; <see cref="ClipRect"/> limits drawing when <see cref="HasClip"/>.</item>
/// <item>What: by <see cref="Kind"/>, read <see cref="Image"/> (sprite name, type, fill via
/// <see cref="UI.Image.GetFillBounds"/> or <see cref="UI.Image.GetRadialFillPolygon"/> mapped with
/// <see cref="NormalizedToScreen"/>, slice border), <see cref="RawImage"/> (texture, UV rectangle) or
/// <see cref="Text"/> (its <see cref="UI.Text.Glyphs"/>, placed with <see cref="TopLeftOffsetToScreen"/>,
/// sized by <see cref="PixelsPerUnit"/>, coloured by <see cref="RunColor"/>, cut by
/// <see cref="UI.Text.VisibleCharsOf"/>).</item>
/// </list>
/// Items of world-space canvases come first, projected through their camera, with <see cref="IsWorldSpace"/>
/// and their view <see cref="Depth"/>; a 3D drawer may draw them in the scene instead.
/// </summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic graphic, UiDrawKind kind, Canvas canvas, Color color, float groupAlpha,
        Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, UiRect localRect, bool hasClip, UiRect clip, bool worldSpace, float depth)
    {
        Graphic = graphic;
        Kind = kind;
        Canvas = canvas;
        Color = color;
        GroupAlpha = groupAlpha;
        BottomLeft = bl;
        TopLeft = tl;
        TopRight = tr;
        BottomRight = br;
        LocalRect = localRect;
        HasClip = hasClip;
        ClipRect = clip;
        IsWorldSpace = worldSpace;
        Depth = depth;
        Center = (bl + tl + tr + br) * 0.25f;
        Size = new Vector2(Vector2.Distance(bl, br), Vector2.Distance(bl, tl));
        var right = br - bl;
        Rotation = right.LengthSquared() > 1e-12f ? MathF.Atan2(right.Y, right.X) * MathX.Rad2Deg : 0f;
        var min = Vector2.Min(Vector2.Min(bl, tl), Vector2.Min(tr, br));
        var max = Vector2.Max(Vector2.Max(bl, tl), Vector2.Max(tr, br));
        Bounds = UiRect.FromMinMax(min, max);
        PixelsPerUnit = localRect.Width > 1e-6f ? Size.X / localRect.Width : localRect.Height > 1e-6f ? Size.Y / localRect.Height : canvas.ScaleFactor;
    }

    public Graphic Graphic { get; }
    public UiDrawKind Kind { get; }

    /// <summary>The canvas whose draw order the item belongs to.</summary>
    public Canvas Canvas { get; }

    /// <summary>The colour to draw with: the graphic's, alpha multiplied by the canvas groups.</summary>
    public Color Color { get; }

    /// <summary>The canvas groups' combined alpha alone.</summary>
    public float GroupAlpha { get; }

    public Vector2 BottomLeft { get; }
    public Vector2 TopLeft { get; }
    public Vector2 TopRight { get; }
    public Vector2 BottomRight { get; }
    public Vector2 Center { get; }

    /// <summary>Width and height in pixels before the rotation.</summary>
    public Vector2 Size { get; }

    /// <summary>Degrees, clockwise on the screen.</summary>
    public float Rotation { get; }

    /// <summary>The corners' bounds (top-left corner, y down).</summary>
    public UiRect Bounds { get; }

    /// <summary>The drawn rectangle in the graphic's own space (canvas units).</summary>
    public UiRect LocalRect { get; }

    /// <summary>Window pixels per canvas unit along the rectangle (font sizes scale by it).</summary>
    public float PixelsPerUnit { get; }

    public bool HasClip { get; }

    /// <summary>Drawing is limited to this window rectangle (top-left corner, y down) when <see cref="HasClip"/>.</summary>
    public UiRect ClipRect { get; }

    public bool IsWorldSpace { get; }

    /// <summary>Distance in front of the camera (world-space items; 0 for screen space).</summary>
    public float Depth { get; }

    public Image? Image => Graphic as Image;
    public RawImage? RawImage => Graphic as RawImage;
    public Text? Text => Graphic as Text;

    /// <summary>A point given in 0..1 of the rectangle (y up, as fill bounds and radial polygons are) in window pixels.</summary>
    public Vector2 NormalizedToScreen(Vector2 n) => BottomLeft + (BottomRight - BottomLeft) * n.X + (TopLeft - BottomLeft) * n.Y;

    /// <summary>A point given in canvas units from the rectangle's top-left corner, y down (text glyph boxes), in window pixels.</summary>
    public Vector2 TopLeftOffsetToScreen(Vector2 offset)
    {
        float w = LocalRect.Width, h = LocalRect.Height;
        var right = w > 1e-6f ? (TopRight - TopLeft) / w : new Vector2(PixelsPerUnit, 0f);
        var down = h > 1e-6f ? (BottomLeft - TopLeft) / h : new Vector2(0f, PixelsPerUnit);
        return TopLeft + right * offset.X + down * offset.Y;
    }

    /// <summary>The colour of a text run, canvas groups included.</summary>
    public Color RunColor(in TextGlyphRun run)
    {
        var c = Text is { } t ? t.ColorOf(run) : Color;
        return c with { A = c.A * GroupAlpha };
    }
}
