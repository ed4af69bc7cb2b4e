using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Battle;

/// <summary>
/// A picture name the window can draw: the name itself when the backend knows a sprite of that name (or when there is
/// no backend to ask, as in a headless run), else the fallback, so a missing picture never shows as a blank square.
/// </summary>
public static class DrawnSprite
{
    public static string? Or(World world, string? name, string fallback)
    {
        var sprites = world.Ui.Sprites;
        if (sprites is EmptySpriteCatalog) return name;
        return !string.IsNullOrEmpty(name) && sprites.TryGetSprite(name, out _) ? name : fallback;
    }
}
