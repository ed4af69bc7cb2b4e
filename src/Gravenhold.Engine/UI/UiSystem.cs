using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.UI;

/// <summary>The interface's event system: pointer dispatch to canvases before the frame's updates, layout after.</summary>
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world) => _world = world;

    internal void DispatchPointer() { }

    internal void LateLayout() { }
}
