using Gravenhold.Engine.Core;

namespace Gravenhold.Game.Services;

/// <summary>Composes what the player sees of the video panel under its object.</summary>
internal static class VideoAdPanelView
{
    public static void Build(SceneObject root, VideoAdPanel panel)
    {
    }
}
