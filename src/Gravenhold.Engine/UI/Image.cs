using System.Numerics;
using Gravenhold.Engine.Rendering;

namespace Gravenhold.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners kept at their size, edges and centre stretched (see <see cref="Image.SliceBorder"/>).</summary>
    Sliced,

    /// <summary>Only a part of the sprite is shown, by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a horizontal fill starts.</summary>
public enum HorizontalFillOrigin { Left = 0, Right = 1 }

/// <summary>Where a vertical fill starts.</summary>
public enum VerticalFillOrigin { Bottom = 0, Top = 1 }

/// <summary>Where a radial fill starts.</summary>
public enum Radial360FillOrigin { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>A sprite by name, tinted, drawn simple, nine-sliced or partly filled (cooldown masks, bars).</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The sprite's name, as the backend's sprite atlas knows it; null draws a plain rectangle of the colour.</summary>
    public string? Sprite;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Radial360;

    /// <summary>The start of the fill: a <see cref="HorizontalFillOrigin"/>, <see cref="VerticalFillOrigin"/> or <see cref="Radial360FillOrigin"/> value.</summary>
    public int FillOrigin;

    /// <summary>Radial fills grow clockwise (true) or counter-clockwise.</summary>
    public bool FillClockwise = true;

    /// <summary>The shown part of a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Shrinks the drawn rectangle to the sprite's aspect (when the backend reports the sprite's size).</summary>
    public bool PreserveAspect;

    /// <summary>Sliced images: the centre part is drawn too.</summary>
    public bool FillCenter = true;

    /// <summary>Sliced images: the border in canvas units (left, bottom, right, top); zero uses the sprite's own.</summary>
    public Vector4 SliceBorder;

    /// <summary>The sprite's size as the backend reports it, if known.</summary>
    public bool TryGetSpriteSize(out Vector2 size)
    {
        size = default;
        if (Sprite == null || WorldOrNull is not { } world) return false;
        if (!world.Ui.Sprites.TryGetSprite(Sprite, out var info)) return false;
        size = info.Size;
        return true;
    }

    /// <summary>The nine-slice border to draw with: <see cref="SliceBorder"/>, else the sprite's own.</summary>
    public Vector4 EffectiveSliceBorder
    {
        get
        {
            if (SliceBorder != Vector4.Zero || Sprite == null || WorldOrNull is not { } world) return SliceBorder;
            return world.Ui.Sprites.TryGetSprite(Sprite, out var info) ? info.Border : Vector4.Zero;
        }
    }

    /// <summary>Resizes the rectangle to the sprite's size.</summary>
    public void SetNativeSize()
    {
        if (TryGetSpriteSize(out var size)) RectTransform.SetSizeWithCurrentAnchors(size);
    }

    public override Vector2 PreferredSize => TryGetSpriteSize(out var s) ? s : Vector2.Zero;

    public override UiRect GetDrawRect()
    {
        var r = RectTransform.Rect;
        if (!PreserveAspect || Type == ImageType.Sliced || !TryGetSpriteSize(out var s) || s.X <= 0f || s.Y <= 0f) return r;
        float aspect = s.X / s.Y;
        if (r.Height <= 0f) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new UiRect(r.X + (r.Width - w) * RectTransform.Pivot.X, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new UiRect(r.X, r.Y + (r.Height - h) * RectTransform.Pivot.Y, r.Width, h);
    }

    /// <summary>
    /// The shown part of a horizontally or vertically filled image, in 0..1 of the rectangle (y up); the drawer
    /// uses the same fractions of the sprite. The whole rectangle for other images.
    /// </summary>
    public UiRect GetFillBounds()
    {
        if (Type != ImageType.Filled) return new UiRect(0f, 0f, 1f, 1f);
        float a = _fillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillOrigin == (int)HorizontalFillOrigin.Right ? new UiRect(1f - a, 0f, a, 1f) : new UiRect(0f, 0f, a, 1f),
            FillMethod.Vertical => FillOrigin == (int)VerticalFillOrigin.Top ? new UiRect(0f, 1f - a, 1f, a) : new UiRect(0f, 0f, 1f, a),
            _ => new UiRect(0f, 0f, 1f, 1f),
        };
    }

    /// <summary>
    /// The shown part of a radial fill as a convex polygon in 0..1 of the rectangle (y up), written to
    /// <paramref name="points"/> (room for 7): the centre, then the rim from the start edge to the end of the fill.
    /// The drawer fans triangles from the first point. Returns the number of points (0 when nothing shows).
    /// </summary>
    public int GetRadialFillPolygon(Span<Vector2> points) =>
        RadialFillPolygon(_fillAmount, (Radial360FillOrigin)FillOrigin, FillClockwise, points);

    /// <summary>See <see cref="GetRadialFillPolygon"/>.</summary>
    public static int RadialFillPolygon(float amount, Radial360FillOrigin origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < 7) throw new ArgumentException("Room for seven points is needed.", nameof(points));
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        // Angles in degrees, counter-clockwise from +x (y up); the start points from the centre to the origin edge.
        float start = origin switch
        {
            Radial360FillOrigin.Right => 0f,
            Radial360FillOrigin.Top => 90f,
            Radial360FillOrigin.Left => 180f,
            _ => 270f,
        };
        float sweep = 360f * amount * (clockwise ? -1f : 1f);
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = RimPoint(start);
        // Corners lie at 45, 135, 225 and 315 degrees; add each one the sweep passes.
        for (int k = 0; k < 4; k++)
        {
            float step = clockwise ? -(k * 90f) : k * 90f;
            float corner = NextCorner(start, clockwise) + step;
            if (MathF.Abs(corner - start) >= MathF.Abs(sweep)) break;
            points[n++] = RimPoint(corner);
        }
        points[n++] = RimPoint(start + sweep);
        return n;
    }

    private static float NextCorner(float start, bool clockwise)
    {
        // The first corner strictly beyond the start in the direction of the sweep.
        float c = clockwise ? MathF.Floor((start - 45f) / 90f) * 90f + 45f : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
        if (MathF.Abs(c - start) < 1e-4f) c += clockwise ? -90f : 90f;
        return c;
    }

    /// <summary>Where a ray from the centre at an angle leaves the unit square.</summary>
    private static Vector2 RimPoint(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        float x = MathF.Cos(rad), y = MathF.Sin(rad);
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        return new Vector2(0.5f + 0.5f * x / m, 0.5f + 0.5f * y / m);
    }
}

/// <summary>Shows a render texture (a camera's off-screen picture, such as the hero preview).</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture;

    /// <summary>The part of the texture shown, in 0..1 (y up).</summary>
    public UiRect UvRect = new(0f, 0f, 1f, 1f);

    public override Vector2 PreferredSize => Texture != null ? new Vector2(Texture.Width, Texture.Height) : Vector2.Zero;
}
