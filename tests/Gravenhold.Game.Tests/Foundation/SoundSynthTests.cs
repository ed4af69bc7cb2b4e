using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Tests.Foundation;

public sealed class SoundSynthTests
{
    [Fact]
    public void The_synthesiser_makes_every_named_sound_and_its_music_loops_without_a_seam()
    {
        using var game = new GameWorld();
        var audio = game.World.Audio;
        foreach (var name in SoundSynth.Names)
        {
            var clip = audio.GetClip(name);
            Assert.NotNull(clip);
            Assert.InRange(clip.Length, 0.02f, 30f);
            var samples = clip.Samples.ToArray();
            Assert.Contains(samples, s => Math.Abs(s) > 0.1f);
            Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        }
        foreach (var loop in new[] { "music_home", "music_battle" })
        {
            var s = audio.GetClip(loop)!.Samples;
            Assert.True(Math.Abs(s[^1] - s[0]) < 0.05f, loop);
        }
        Assert.Same(audio.GetClip("coin"), audio.GetClip("coin"));
        Assert.Null(audio.GetClip("no_such_sound"));
        Assert.Null(audio.GetClip("../../etc/passwd"));
    }

    [Fact]
    public void Asking_for_a_sound_renders_nothing_until_it_is_played_or_measured()
    {
        using var game = new GameWorld();
        var clip = game.World.Audio.GetClip("music_battle")!;
        Assert.False(clip.IsRendered);
        Assert.True(clip.Length > 1f);
        Assert.True(clip.IsRendered);
    }
}
