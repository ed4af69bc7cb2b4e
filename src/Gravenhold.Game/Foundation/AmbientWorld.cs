using Gravenhold.Engine.Core;

namespace Gravenhold.Game.Foundation;

/// <summary>The running world, for the game's static helpers (boost times, version keys, calendar keys).</summary>
internal static class AmbientWorld
{
    public static World Get() => World.Current ?? throw new InvalidOperationException("No world is running on this thread.");
}
