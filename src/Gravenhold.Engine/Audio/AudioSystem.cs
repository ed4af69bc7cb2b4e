using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Audio;

/// <summary>Music, one-shot effects and mixer groups; silent when no audio device is attached.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly World _world;

    internal AudioSystem(World world) => _world = world;

    internal void Tick() { }

    public void Dispose() { }
}
