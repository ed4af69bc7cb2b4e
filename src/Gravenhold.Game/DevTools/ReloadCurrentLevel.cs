using Gravenhold.Engine.Core;

namespace Gravenhold.Game.DevTools;

/// <summary>
/// The "Reset" button of the development scenes, 50 x 50 pixels at the window's top-right corner: pressing it
/// builds the scene now loaded again, from scratch.
/// </summary>
public sealed class ReloadCurrentLevel : Behaviour
{
    public const string Label = "Reset";
    public const float Size = 50f;

    public void Reload()
    {
        var scenes = World.Scenes;
        if (!scenes.IsLoading) scenes.LoadAsync(scenes.ActiveScene.Name);
    }
}
