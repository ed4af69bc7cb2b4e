using System.Numerics;

namespace Gravenhold.Engine.UI;

/// <summary>What the backend knows of a sprite: its size in pixels and its nine-slice border (left, bottom, right, top).</summary>
public readonly record struct SpriteInfo(Vector2 Size, Vector4 Border);

/// <summary>Sprite sizes, supplied by the backend; headless runs know none.</summary>
public interface ISpriteCatalog
{
    bool TryGetSprite(string name, out SpriteInfo info);
}

/// <summary>The catalogue of a headless run: no sprite is known, so sizes come from the rectangles alone.</summary>
public sealed class EmptySpriteCatalog : ISpriteCatalog
{
    public static readonly EmptySpriteCatalog Instance = new();

    public bool TryGetSprite(string name, out SpriteInfo info)
    {
        info = default;
        return false;
    }
}

/// <summary>
/// Measures text for layout. The backend supplies one that asks its fonts; tests and headless runs use
/// <see cref="SimpleTextMeasurer"/>. Sizes are in canvas units.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of a run of text drawn at a font size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>The height of one line at a font size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A fixed advance per character: half the font size (a little more in bold), lines 1.2 font sizes tall.</summary>
public sealed class SimpleTextMeasurer : ITextMeasurer
{
    public static readonly SimpleTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        text.Length * fontSize * (bold ? 0.55f : 0.5f);

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
