/*
 * Checks how the settings document is written to disk and read back, through the encrypted saver,
 * the plain one and the manager component that uses them. The tests work in a GameWorld's data
 * directory and read with a new saver and a new DataStore, so a value can only have come from the
 * file or from the defaults. Both volumes default to 1, which is why the tests store 0 to tell a
 * loaded value from an untouched one.
 */
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Tests.Data;

public sealed class SettingsFileTests
{
    [Fact]
    public void The_document_round_trips_in_a_freshly_encrypted_file()
    {
        using var game = new GameWorld();
        var saver = new EncryptedJsonSaver(game.DataDirectory);
        var data = new DataStore();
        data.settingsData.musicVolume = 0;
        saver.Save(data);
        byte[] first = File.ReadAllBytes(JsonSaver.GetSaveFilename(game.DataDirectory));
        // Past the first 16 bytes, which hold the vector, the length must be whole 16-byte blocks:
        // a 48-byte file leaves 32, or two blocks.
        Assert.Equal(0, (first.Length - 16) % 16);
        Assert.True(first.Length > 16);
        Assert.DoesNotContain("musicVolume", System.Text.Encoding.ASCII.GetString(first));

        saver.Save(data);
        byte[] second = File.ReadAllBytes(JsonSaver.GetSaveFilename(game.DataDirectory));
        Assert.NotEqual(first, second); // a new vector for every save

        var read = new DataStore();
        Assert.True(new EncryptedJsonSaver(game.DataDirectory).Load(read));
        Assert.Equal(0, read.settingsData.musicVolume);
        Assert.Equal(1, read.settingsData.soundVolume);
        Assert.True(File.Exists(Path.Combine(game.DataDirectory, DeviceIdentifier.FileName)));
        Assert.True(game.Log.Contains(Engine.Logging.LogLevel.Information, "OnAfterDeserialize"));
    }

    [Fact]
    public void Another_devices_file_leaves_the_defaults()
    {
        using var game = new GameWorld();
        var data = new DataStore();
        data.settingsData.soundVolume = 0;
        new EncryptedJsonSaver(game.DataDirectory, "device-a").Save(data);
        var read = new DataStore();
        // A file written under another device's identifier must be refused with false, and the
        // target must keep its defaults.
        Assert.False(new EncryptedJsonSaver(game.DataDirectory, "device-b").Load(read));
        Assert.Equal(1, read.settingsData.soundVolume);
        Assert.Equal(1, read.settingsData.musicVolume);
        // A directory that was never created gives false too, not an exception.
        Assert.False(new EncryptedJsonSaver(Path.Combine(game.DataDirectory, "none")).Load(read));
    }

    [Fact]
    public void Missing_members_keep_their_values()
    {
        using var game = new GameWorld();
        var plain = new JsonSaver(game.DataDirectory);
        File.WriteAllText(JsonSaver.GetSaveFilename(game.DataDirectory), "{\"settingsData\":{\"musicVolume\":0}}");
        var read = new DataStore();
        Assert.True(plain.Load(read));
        Assert.Equal(0, read.settingsData.musicVolume);
        Assert.Equal(1, read.settingsData.soundVolume);
    }

    [Fact]
    public void The_manager_loads_at_creation_saves_at_destruction_and_a_duplicate_never_saves()
    {
        using var game = new GameWorld();
        var manager = game.Scene.Create("Settings").AddComponent<PlayerDataManager>();
        Assert.Same(manager, PlayerDataManager.s_Instance);
        Assert.Same(game.World.Scenes.Persistent, manager.SceneObject.Scene);
        manager.soundVolume = 0;

        var duplicate = game.Scene.Create("Again");
        duplicate.AddComponent<PlayerDataManager>();
        Assert.True(duplicate.IsDestroyed);
        // Neither creating the manager nor destroying the duplicate may write a file; otherwise
        // the duplicate's defaults could replace the player's settings.
        Assert.False(File.Exists(JsonSaver.GetSaveFilename(game.DataDirectory)));

        // Destroying the live manager is what saves, so the volume set above reaches the disk only
        // here.
        game.World.DestroyImmediate(manager.SceneObject);
        var read = new DataStore();
        Assert.True(new EncryptedJsonSaver(game.DataDirectory).Load(read));
        Assert.Equal(0, read.settingsData.soundVolume);
    }
}
