using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.Tests.UI;

/// <summary>Where interface pieces and the letters of texts land on the window, for layout checks.</summary>
public static class UiGeometry
{
    /// <summary>The window rectangle of an object's rect transform.</summary>
    public static UiRect Screen(Component c) => RectUtility.GetScreenRect(c.SceneObject.Rect());

    /// <summary>
    /// The window rectangle the text's letters cover as laid out (the headless measurer's letters, half the font
    /// size wide); empty for an empty text.
    /// </summary>
    public static UiRect Ink(Text text)
    {
        var rt = text.SceneObject.Rect();
        var box = RectUtility.GetScreenRect(rt);
        float sx = rt.Rect.Width > 0f ? box.Width / rt.Rect.Width : 1f;
        float sy = rt.Rect.Height > 0f ? box.Height / rt.Rect.Height : 1f;
        var glyphs = text.Glyphs;
        if (glyphs.Count == 0) return new UiRect(box.Center.X, box.Center.Y, 0f, 0f);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var g in glyphs)
        {
            min = Vector2.Min(min, new Vector2(g.X, g.Y));
            max = Vector2.Max(max, new Vector2(g.X + g.Width, g.Y + g.Height));
        }
        return UiRect.FromMinMax(new Vector2(box.X + min.X * sx, box.Y + min.Y * sy), new Vector2(box.X + max.X * sx, box.Y + max.Y * sy));
    }

    /// <summary>The contrast ratio of two colours, as the readability guidelines for the web define it (1 to 21).</summary>
    public static float Contrast(Gravenhold.Engine.Mathematics.Color a, Gravenhold.Engine.Mathematics.Color b)
    {
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Gravenhold.Engine.Mathematics.Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Whether two rectangles share more than a hairline.</summary>
    public static bool Overlap(UiRect a, UiRect b, float tolerance = 0.5f) =>
        a.XMin < b.XMax - tolerance && b.XMin < a.XMax - tolerance && a.YMin < b.YMax - tolerance && b.YMin < a.YMax - tolerance;

    public static bool Inside(UiRect inner, UiRect outer, float tolerance = 0.5f) =>
        inner.XMin >= outer.XMin - tolerance && inner.YMin >= outer.YMin - tolerance && inner.XMax <= outer.XMax + tolerance &&
        inner.YMax <= outer.YMax + tolerance;

    /// <summary>The pairs of named rectangles that overlap, as "a / b" lines.</summary>
    public static List<string> Overlapping(IReadOnlyList<(string Name, UiRect Rect)> pieces)
    {
        var found = new List<string>();
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                if (Overlap(pieces[i].Rect, pieces[j].Rect)) found.Add($"{pieces[i].Name} / {pieces[j].Name}");
        return found;
    }
}
