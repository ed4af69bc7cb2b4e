namespace Gravenhold.Engine.Physics;

/// <summary>
/// The 32 named layers shared by physics and rendering. Layer 0 is "Default"; the game names the others at
/// start-up, either at a fixed index (<see cref="Define"/>) or at the next free one (<see cref="Register"/>).
/// Masks are bit sets with bit n for layer n. The registry is process-wide and safe to use from any thread.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;

    /// <summary>A mask with every layer.</summary>
    public const int AllMask = ~0;

    /// <summary>Indices below this one are left for engine use; <see cref="Register"/> starts here.</summary>
    public const int FirstGameLayer = 8;

    private static readonly string?[] Names = new string?[Count];
    private static readonly object Gate = new();

    static Layers() => Names[Default] = "Default";

    /// <summary>Names <paramref name="layer"/>. Naming a layer again with its own name does nothing.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not 0 to 31.</exception>
    /// <exception cref="InvalidOperationException">The index or the name is already taken by another layer.</exception>
    public static void Define(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            int existing = IndexOf(name);
            if (existing == layer) return;
            if (existing >= 0)
                throw new InvalidOperationException($"Layer name '{name}' is already layer {existing}.");
            if (Names[layer] != null)
                throw new InvalidOperationException($"Layer {layer} is already named '{Names[layer]}'.");
            Names[layer] = name;
        }
    }

    /// <summary>The layer named <paramref name="name"/>, naming the first free game layer when there is none yet.</summary>
    /// <exception cref="InvalidOperationException">All layers are named.</exception>
    public static int Register(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            int existing = IndexOf(name);
            if (existing >= 0) return existing;
            for (int i = FirstGameLayer; i < Count; i++)
            {
                if (Names[i] != null) continue;
                Names[i] = name;
                return i;
            }
            throw new InvalidOperationException($"No free layer left for '{name}'.");
        }
    }

    /// <summary>The index of the layer named <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate) return IndexOf(name);
    }

    /// <summary>The name of <paramref name="layer"/>, or the empty text for an unnamed or invalid index.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= Count) return "";
        lock (Gate) return Names[layer] ?? "";
    }

    /// <summary>The mask of the named layers; names no layer has are left out.</summary>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        lock (Gate)
        {
            foreach (var name in names)
            {
                int i = IndexOf(name);
                if (i >= 0) mask |= 1 << i;
            }
        }
        return mask;
    }

    /// <summary>The mask with only <paramref name="layer"/>.</summary>
    public static int MaskOf(int layer) => (uint)layer < Count ? 1 << layer : 0;

    public static bool MaskContains(int mask, int layer) => (uint)layer < Count && (mask & (1 << layer)) != 0;

    private static int IndexOf(string name)
    {
        for (int i = 0; i < Count; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
