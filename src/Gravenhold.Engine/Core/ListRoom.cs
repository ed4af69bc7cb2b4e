namespace Gravenhold.Engine.Core;

/// <summary>
/// How many items an engine list must have room for: one for each component of its kind that exists, enabled or
/// not (see <see cref="Component.KeepRoom"/>), so enabling one never grows the list while a frame runs.
/// </summary>
internal struct ListRoom
{
    private int _room;

    /// <summary>Counts <paramref name="delta"/> components more (or fewer) and grows <paramref name="items"/> to fit them all.</summary>
    public void Keep<T>(ref T[] items, int delta)
    {
        _room = Math.Max(0, _room + delta);
        if (items.Length < _room) Array.Resize(ref items, Math.Max(_room, items.Length * 2));
    }
}
