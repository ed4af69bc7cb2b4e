/*
 * Checks that game code finds its state through the world its object belongs to, and not through
 * the thread's current world. One case runs two seeded main scenes side by side, one reads the
 * record of an object in no world, and the last runs a script over the sources to limit ambient
 * look-ups.
 */
using System.Diagnostics;
using Gravenhold.Engine.Core;
using Gravenhold.Game.Data;
using Gravenhold.Game.Tests.UI.Home;

namespace Gravenhold.Game.Tests.Foundation;

public sealed class GameRecordTests
{
    private static void Seed(Engine.Storage.KeyValueStore store)
    {
        store.SetInt(Constant.PLAYER_CURRENT_WAVE, 2);
        store.SetLong(Constant.PLAYER_GOLD, 10_000);
    }

    [Fact]
    public void A_call_into_one_world_made_after_another_world_was_made_on_the_same_thread_acts_on_its_own_world()
    {
        using var first = new MainScene(Seed);
        using var second = new MainScene(Seed);
        // The second world was made and ticked last: it is the thread's world now.
        Assert.Same(second.World, World.Current);

        // The cost is read before the upgrade, since the level it depends on is about to change.
        // Both worlds start from the same Seed, so a later difference between their stores comes
        // from this one call.
        long cost = first.Castle.GetUpgradeCost();
        Assert.True(cost > 0);
        first.Hub.OnUpdateCastle();

        Assert.Equal(1, first.Game.Store.GetInt(Constant.PLAYER_CASTLE_LEVEL, 0));
        Assert.Equal(10_000 - cost, first.Game.Store.GetLong(Constant.PLAYER_GOLD, 0));
        Assert.Equal(0, second.Game.Store.GetInt(Constant.PLAYER_CASTLE_LEVEL, 0));
        Assert.Equal(10_000, second.Game.Store.GetLong(Constant.PLAYER_GOLD, 0));
        Assert.Equal(0, second.Player.castleLevel);
    }

    [Fact]
    public void An_object_outside_any_world_gets_the_empty_record()
    {
        var loose = new SceneObject("Loose").Transform;
        // The record itself is never null here, only its members are, so code may read Game on a
        // loose object but must check what it takes from it.
        var record = loose.Game;
        Assert.Null(record.World);
        Assert.Null(record.Manager);
        Assert.Null(record.TimeScale);
        Assert.Null(record.Progress);
    }

    [Fact]
    public void The_ambient_look_ups_in_the_sources_stay_at_or_under_their_ceiling()
    {
        // Climbs from the test binaries to the folder holding Gravenhold.slnx, because the script
        // path below is relative to it. Without such a folder dir ends up null.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gravenhold.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var run = Process.Start(new ProcessStartInfo("bash", [".ci/ambient-lookups.sh"])
        {
            WorkingDirectory = dir.FullName,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        string output = run.StandardOutput.ReadToEnd() + run.StandardError.ReadToEnd();
        run.WaitForExit();
        Assert.True(run.ExitCode == 0, output);
    }
}
