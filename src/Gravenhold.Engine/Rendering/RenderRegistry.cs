using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Rendering;

/// <summary>What the backend draws: the active cameras, lights and renderers, kept as they enable and disable.</summary>
public sealed class RenderRegistry
{
    private readonly World _world;

    internal RenderRegistry(World world) => _world = world;
}
