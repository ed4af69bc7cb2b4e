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
            int promised = clip.Frames;
            var samples = clip.Samples.ToArray();
            Assert.Equal(promised, samples.Length);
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
    public void Asking_for_a_sound_or_measuring_it_renders_nothing_until_its_samples_are_needed()
    {
        using var game = new GameWorld();
        var clip = game.World.Audio.GetClip("music_battle")!;
        Assert.False(clip.IsRendered);
        Assert.True(clip.Length > 1f);
        Assert.False(clip.IsRendered);
        Assert.Equal(clip.Frames, clip.Samples.Length);
        Assert.True(clip.IsRendered);
    }

    [Fact]
    public void A_headless_world_plays_its_sounds_to_their_end_without_rendering_them()
    {
        using var game = new GameWorld();
        var world = game.World;
        var source = world.Scenes.ActiveScene.Create("Speaker").Add<Gravenhold.Engine.Audio.AudioSource>();
        source.Clip = world.Audio.GetClip("battle_start");
        source.Play();
        game.Host.Tick();
        Assert.True(source.IsPlaying);
        game.Host.Advance(0.95);
        Assert.False(source.IsPlaying);
        Assert.False(source.Clip!.IsRendered);
    }
}
