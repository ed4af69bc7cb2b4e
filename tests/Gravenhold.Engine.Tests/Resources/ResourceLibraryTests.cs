/*
 * Checks how the resource library finds files under its root and reads them as text, bytes or
 * typed data assets. Every test makes a fresh TestWorld and has Library write the same small
 * folder, so the file contents there and the values expected in the tests must change together.
 * The world's log is part of what is checked: a missing file leaves no warning, a refused path
 * leaves a warning, and a damaged asset leaves an error.
 */
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Resources;

namespace Gravenhold.Engine.Tests.Resources;

public class ResourceLibraryTests
{
    public class ChestAsset : DataAsset
    {
        /// <summary>
        /// Starts at -1 so that an id of 0 read from a file differs from one that was never filled
        /// in.
        /// </summary>
        public int id = -1;
        public long price;
        public List<float> rates = new();
    }

    public class OtherAsset : DataAsset
    {
        public int id;
    }

    /// <summary>An assets folder in the test's data folder, with a secret file beside it that must stay out of reach.</summary>
    private static ResourceLibrary Library(TestWorld t)
    {
        var root = Path.Combine(t.DataDirectory, "assets");
        void Write(string relative, string text)
        {
            var full = Path.Combine(root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        // The chest files are numbered 0, 1, 2 and 10 because sorting by text would put 10 before
        // 2.
        Write("LevelDatas/3.json", "{\"waves\":[1,2]}");
        Write("Configs/HeroConfigs.txt", "heroes");
        Write("Configs/Plain", "no extension");
        // The price is 2^53 + 1, which a double cannot hold; a reader that went through one would
        // return a neighbouring number.
        Write("ChestData/0.json", "{\"name\":\"Wooden\",\"id\":0,\"price\":9007199254740993,\"rates\":[0.5,0.5]}");
        Write("ChestData/10.json", "{\"id\":10}");
        // A trailing comma is tolerated: the folder test expects this chest to load.
        Write("ChestData/2.json", "{\"id\":2,}");
        // Cut off inside the list, this is the one damaged asset.
        Write("ChestData/1.json", "{\"id\":1,\"rates\":");
        Write("ChestData/notes.txt", "not an asset");
        // This file really exists, so a path that got out to it would return its content and could
        // not pass as merely missing.
        File.WriteAllText(Path.Combine(t.DataDirectory, "secret.json"), "{\"id\":99}");
        return new ResourceLibrary(root, t.World.Log);
    }

    [Fact]
    public void Text_resources_are_found_by_path_without_extension_and_missing_ones_are_null()
    {
        using var t = new TestWorld();
        var lib = Library(t);
        Assert.Equal("{\"waves\":[1,2]}", lib.LoadText("LevelDatas/3"));
        Assert.Equal("heroes", lib.LoadText("Configs/HeroConfigs"));
        Assert.Equal("no extension", lib.LoadText("Configs/Plain"));
        Assert.Equal("heroes", lib.LoadText("Configs\\HeroConfigs"));
        Assert.True(lib.Exists("LevelDatas/3"));
        Assert.Null(lib.LoadText("LevelDatas/4"));
        Assert.False(lib.Exists("Nowhere/x"));
        Assert.DoesNotContain(t.World.Log.Recent(), e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Bytes_are_read_from_the_same_file_as_the_text_into_a_buffer_grown_only_when_the_file_does_not_fit()
    {
        using var t = new TestWorld();
        var lib = Library(t);
        // Too small for the 6 bytes of "heroes", so the first read has to replace it.
        var buffer = new byte[4];
        int n = lib.ReadBytes("Configs/HeroConfigs", ref buffer);
        Assert.Equal("heroes", System.Text.Encoding.UTF8.GetString(buffer, 0, n));
        var grown = buffer;
        n = lib.ReadBytes("Configs/Plain", ref buffer);
        Assert.Equal("no extension", System.Text.Encoding.UTF8.GetString(buffer, 0, n));
        // The buffer grown for 6 bytes did not hold these 12, so it was replaced again.
        Assert.NotSame(grown, buffer);
        // A shorter file after a longer one: the same buffer, and only its own bytes counted.
        var kept = buffer;
        // This file has 15 bytes against the 12 read before, so the buffer must have been grown
        // with room to spare for it to stay the same one.
        n = lib.ReadBytes("LevelDatas/3", ref buffer);
        Assert.Same(kept, buffer);
        Assert.Equal("{\"waves\":[1,2]}", System.Text.Encoding.UTF8.GetString(buffer, 0, n));
        // A missing file gives -1, which differs from the 0 an empty file would have, and leaves
        // the caller's buffer alone.
        Assert.Equal(-1, lib.ReadBytes("LevelDatas/4", ref buffer));
        Assert.Same(kept, buffer);
        Assert.DoesNotContain(t.World.Log.Recent(), e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Covers steps to the parent with either slash, one hidden behind a real folder, rooted, drive
    /// and share paths, and a null character. Backslashes and drive letters are ordinary name
    /// characters on Linux, so the library cannot leave their refusal to the system's path rules.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("..\\secret")]
    [InlineData("ChestData/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\x")]
    [InlineData("C:x")]
    [InlineData("\\\\server\\share\\x")]
    [InlineData("ChestData/0\u0000")]
    public void Paths_outside_the_assets_folder_are_refused(string path)
    {
        using var t = new TestWorld();
        var lib = Library(t);
        Assert.Null(lib.LoadText(path));
        var buffer = Array.Empty<byte>();
        Assert.Equal(-1, lib.ReadBytes(path, ref buffer));
        Assert.Null(lib.LoadAsset<OtherAsset>(path));
        Assert.False(lib.Exists(path));
        Assert.Null(lib.ResolvePath(path + ".json"));
        // The results above are the same as for a missing file; only the warning tells a refusal
        // apart.
        Assert.Contains(t.World.Log.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains("refused"));
    }

    [Fact]
    public void Data_assets_are_read_once_by_type_and_damaged_ones_are_null_with_an_error()
    {
        using var t = new TestWorld();
        var lib = Library(t);

        var chest = lib.LoadAsset<ChestAsset>("ChestData/0")!;
        Assert.Equal(("Wooden", 0, 9007199254740993L), (chest.name, chest.id, chest.price));
        Assert.Equal([0.5f, 0.5f], chest.rates);
        // The same instance comes back, so a change made to a loaded asset is seen by whoever
        // loads it next.
        Assert.Same(chest, lib.LoadAsset<ChestAsset>("ChestData/0"));
        Assert.Equal(0, lib.LoadAsset<OtherAsset>("ChestData/0")!.id); // another type reads the same file afresh

        Assert.Equal("10", lib.LoadAsset<ChestAsset>("ChestData/10")!.name); // the file name when the text has none
        Assert.Null(lib.LoadAsset<ChestAsset>("ChestData/404"));
        // Has to come before the damaged file is read, since that adds an error to the same log.
        Assert.DoesNotContain(t.World.Log.Recent(), e => e.Level >= LogLevel.Warning);

        Assert.Null(lib.LoadAsset<ChestAsset>("ChestData/1"));
        Assert.Contains(t.World.Log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("ChestData/1"));
    }

    [Fact]
    public void All_assets_of_a_folder_come_in_numeric_order_without_the_damaged_ones()
    {
        using var t = new TestWorld();
        var lib = Library(t);
        // Chest 1 is left out as damaged, and notes.txt is not taken for an asset.
        Assert.Equal([0, 2, 10], lib.LoadAllAssets<ChestAsset>("ChestData").Select(c => c.id));
        Assert.Equal([0, 2, 10], lib.LoadAllAssets<ChestAsset>("ChestData/").Select(c => c.id));
        Assert.Empty(lib.LoadAllAssets<ChestAsset>("Missing"));
        Assert.Empty(lib.LoadAllAssets<ChestAsset>(".."));
    }
}
