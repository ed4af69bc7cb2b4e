using System.Numerics;

namespace Gravenhold.Engine.Rendering;

/// <summary>
/// A picture made in code: <paramref name="Pixels"/> holds RGBA values (red in the lowest byte), rows from the top;
/// <paramref name="Border"/> gives its nine-slice borders in pixels (left, bottom, right, top), zero when it stretches whole.
/// </summary>
public sealed record SpritePicture(string Name, int Width, int Height, uint[] Pixels, Vector4 Border = default);

/// <summary>
/// A game's own pictures and sprite names, handed to whoever draws (see <see cref="RenderRegistry.SpriteContent"/>):
/// the pictures it makes in code, and the names that stand for another picture. Picture files under assets/Icons
/// are drawable by their file name besides.
/// </summary>
public interface ISpriteContent
{
    /// <summary>
    /// The pictures made in code; read once, when the drawer packs its pictures. The window's drawer may read them on
    /// a worker thread while the world runs, so painting them must not touch the world.
    /// </summary>
    IEnumerable<SpritePicture> Pictures();

    /// <summary>The picture <paramref name="name"/> stands for, or null when it is no other picture's name.</summary>
    string? PictureFor(string name);
}
