using Gravenhold.Engine.Logging;

namespace Gravenhold.Engine.Storage;

/// <summary>The player's key-value store.</summary>
public sealed class KeyValueStore : IDisposable
{
    private KeyValueStore() { }

    public static KeyValueStore Open(string path, Log log) => new();

    public void Dispose() { }
}
