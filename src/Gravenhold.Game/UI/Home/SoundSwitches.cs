using Gravenhold.Engine.Storage;

namespace Gravenhold.Game.UI.Home;

/// <summary>The music and sound switches as the pause and settings popups store them: 1 on, 0 off, saved at once.</summary>
public static class SoundSwitches
{
    public static void Save(KeyValueStore store, string key, bool isOn)
    {
        store.SetInt(key, isOn ? 1 : 0);
        store.Flush();
    }
}
