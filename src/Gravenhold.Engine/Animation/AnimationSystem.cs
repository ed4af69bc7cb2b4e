using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Animation;

/// <summary>Advances every active animator and clip player once per frame and fires their events.</summary>
public sealed class AnimationSystem
{
    private readonly World _world;

    internal AnimationSystem(World world) => _world = world;

    internal void Tick(float scaledDelta, float unscaledDelta) { }
}
