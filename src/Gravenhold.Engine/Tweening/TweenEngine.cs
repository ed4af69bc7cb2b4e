using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Tweening;

/// <summary>Runs every tween once per frame, on game time or real time per tween.</summary>
public sealed class TweenEngine
{
    private readonly World _world;

    internal TweenEngine(World world) => _world = world;

    internal void Tick(float scaledDelta, float unscaledDelta) { }
}
