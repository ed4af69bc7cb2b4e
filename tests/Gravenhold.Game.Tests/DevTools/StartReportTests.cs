using Gravenhold.Engine.Hosting;
using Gravenhold.Game.DevTools;
using Gravenhold.Game.Scenes;

namespace Gravenhold.Game.Tests.DevTools;

/// <summary>
/// The start's timeline is one per process, as a process starts once: while a test reads it, the scenes of any other
/// test's world would mark it too and could fire its report. So these tests run alone.
/// </summary>
[Collection(nameof(StartTimelineAlone))]
public sealed class StartReportTests
{
    /// <summary>
    /// The report waits for the host to present the frame whose update saw the home screen up, and its marks run in
    /// the order the start reached them, each scene built before it was entered and the home frame last.
    /// </summary>
    [Fact]
    public void The_start_is_reported_once_the_first_home_frame_is_presented_with_its_marks_in_order()
    {
        using var game = new GameWorld();
        var lines = new List<string>();
        StartTimeline.Enabled = true;
        try
        {
            GameScenes.Start(game.World);
            StartReport.Attach(game.World, lines.Add);
            int frames = 0;
            while (lines.Count == 0 && frames++ < 60)
            {
                game.Host.Tick();
                // Between the update and the present nothing is written yet.
                Assert.Empty(lines);
                StartTimeline.Presented();
            }
            Assert.True(lines.Count == 4, string.Join(" | ", lines));
            Assert.Matches(@"^start_ms \d+$", lines[0]);
            Assert.Matches(@"^peak_mb \d+$", lines[2]);
            Assert.Matches(@"^heap_mb [\d.]+ committed [\d.]+$", lines[3]);
            // Only the order of the start's first marks is read: their times depend on the machine.
            var marks = lines[1]["start_marks ".Length..].Split(' ').Select(m => m.Split('=')).ToList();
            var names = marks.Select(m => m[0]).ToList();
            int At(string name) => names.IndexOf(name);
            Assert.True(At("Loading_build") >= 0 && At("Loading_build") < At("Loading_entered"), lines[1]);
            Assert.True(At("Loading_entered") < At("MainGame_build") && At("MainGame_build") < At("MainGame_built"), lines[1]);
            Assert.True(At("MainGame_entered") < At("home_update") && At("home_update") < At("home_presented"), lines[1]);
            var ms = marks.Select(m => double.Parse(m[1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
            Assert.True(ms[At("home_presented")] <= double.Parse(lines[0][9..], System.Globalization.CultureInfo.InvariantCulture) + 1, lines[1]);

            // Once: later frames write nothing more.
            for (int i = 0; i < 5; i++)
            {
                game.Host.Tick();
                StartTimeline.Presented();
            }
            Assert.Equal(4, lines.Count);
        }
        finally
        {
            StartTimeline.Enabled = false;
        }
    }
}

/// <summary>Tests that turn on the process's start timeline; they run alone, so no other world marks it meanwhile.</summary>
[CollectionDefinition(nameof(StartTimelineAlone), DisableParallelization = true)]
public sealed class StartTimelineAlone;
