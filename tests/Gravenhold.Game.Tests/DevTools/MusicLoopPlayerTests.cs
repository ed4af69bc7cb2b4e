using Gravenhold.Engine.Audio;
using Gravenhold.Game.DevTools;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Scenes.Dev;

namespace Gravenhold.Game.Tests.DevTools;

/// <summary>The two music-loop players of the development scenes, run headless on the audio clock.</summary>
public sealed class MusicLoopPlayerTests
{
    /// <summary>Ticks until the audio clock reaches a time (the headless frames are a sixtieth of a second).</summary>
    private static void RunTo(GameWorld game, double clock)
    {
        while (game.World.Audio.DspTime < clock) game.Host.Tick();
    }

    // The players take turns: the guitar's A on measures 0, 8, 16 and B on 4, 12, 20, each phrase four measures long;
    // the title's A on measure 0 and B on 52 of each 104, the piece 52 measures long. Half a measure into each turn
    // the source whose turn it is has played exactly half a measure, the other has finished.
    [Theory]
    [InlineData(DevScenes.Guitar, new[] { 0, 4, 8, 12, 16 })]
    [InlineData(DevScenes.Title, new[] { 0, 52, 104 })]
    public void Each_source_starts_on_its_own_measures_to_the_sample_and_the_other_has_finished(string scene, int[] turns)
    {
        using var game = DevSceneTests.Open(scene);
        var (first, a, b, measure) = Player(game);
        Assert.Equal(2.4, measure, 9);
        for (int k = 0; k < turns.Length; k++)
        {
            double start = first + turns[k] * measure;
            RunTo(game, start + measure / 2);
            double clock = game.World.Audio.DspTime;
            var (playing, done) = k % 2 == 0 ? (a, b) : (b, a);
            Assert.True(playing.IsPlaying, $"{scene}: measure {turns[k]}");
            Assert.Equal(clock - start, playing.PlaybackTime, 3);
            Assert.False(done.IsPlaying, $"{scene}: the other source still plays at measure {turns[k]}");
        }
        Assert.False(game.LoggedError(""));
    }

    private static (double First, AudioSource A, AudioSource B, double Measure) Player(GameWorld game)
    {
        if (game.Scene.FindComponent<random_guitar>() is { } guitar)
            return (guitar.singleMeasureTime, guitar.audio_guitarA!, guitar.audio_guitarB!, guitar.MeasureLength);
        var title = game.Scene.FindComponent<title>()!;
        return (title.singleMeasureTime, title.audio_titleA!, title.audio_titleB!, title.MeasureLength);
    }

    [Fact]
    public void The_guitar_draws_among_the_first_four_phrases_of_its_folder_and_counts_its_eight_measures()
    {
        using var game = DevSceneTests.Open(DevScenes.Guitar);
        var guitar = game.Scene.FindComponent<random_guitar>()!;
        Assert.Equal(4, guitar.AudioArray_guitarA.Count);
        Assert.Equal(SoundSynth.ClipsIn(SoundSynth.GuitarFolder), guitar.AudioArray_guitarA.Select(c => c.Name));
        Assert.Equal(SoundSynth.GuitarMeasures * guitar.MeasureLength, guitar.AudioArray_guitarA[0].Length, 3);
        var drawn = new HashSet<string>();
        double first = guitar.singleMeasureTime;
        for (int m = 0; m < 40; m++)
        {
            RunTo(game, first + m * guitar.MeasureLength + 0.1);
            Assert.Equal((m + 1) % 8, guitar.i);
            if (m % 8 == 0) drawn.Add(guitar.audio_guitarA!.Clip!.Name);
        }
        Assert.True(drawn.Count > 1, "five turns of source A all drew the same phrase");
        Assert.Contains(game.Log.Recent(), e => e.Message == "The Length of the GUITAR A array is 4");
    }

    [Fact]
    public void The_stand_in_music_is_made_in_its_measures_and_the_title_piece_joins_itself()
    {
        using var game = new GameWorld();
        var audio = game.World.Audio;
        foreach (var name in SoundSynth.ClipsIn(SoundSynth.GuitarFolder))
        {
            var clip = audio.GetClip(name)!;
            var s = clip.Samples.ToArray();
            Assert.Equal(clip.Frames, s.Length);
            Assert.Contains(s, v => Math.Abs(v) > 0.1f);
            Assert.InRange(Math.Abs(s[^1]), 0f, 0.01f);
        }
        var piece = audio.GetClip(SoundSynth.ClipsIn(SoundSynth.LoopableFolder)[title.Piece])!;
        Assert.Equal(SoundSynth.TitleMeasures * 2.4, piece.Length, 2);
        var p = piece.Samples.ToArray();
        Assert.Equal(piece.Frames, p.Length);
        // One source's piece ends where the other's begins: the step across that join is an ordinary one.
        var steps = new float[p.Length];
        for (int i = 0; i + 1 < p.Length; i++) steps[i] = Math.Abs(p[i + 1] - p[i]);
        float join = Math.Abs(p[0] - p[^1]);
        Array.Sort(steps);
        Assert.True(join <= steps[(int)(steps.Length * 0.99)], $"join step {join}");
    }
}
