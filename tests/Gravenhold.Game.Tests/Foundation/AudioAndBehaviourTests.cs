/*
 * Runs the sound, timed-hide, camera, effect and particle behaviours inside a game world that is
 * stepped by hand. A case builds its objects in its own GameWorld, moves time on with Host.Tick
 * (frames) or Host.Advance (seconds) where time matters, and then reads public state back.
 * Preferences, screen size and time scale have to be set before the call whose result depends on
 * them.
 */
using System.Numerics;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Rendering;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Tests.Foundation;

public sealed class AudioAndBehaviourTests
{
    /// <summary>
    /// Gives the manager two sources, one on its own object and one on a child for effects. A
    /// missing clip list asset fails here with a null reference, before any assertion runs.
    /// </summary>
    private static AudioManager Audio(GameWorld game)
    {
        var obj = game.Scene.Create("Audio");
        obj.AddComponent<AudioSource>();
        var sfx = obj.AddChild("Sfx").AddComponent<AudioSource>();
        var manager = obj.Add<AudioManager>(a => a.sfxSource = sfx);
        game.World.Resources.LoadAsset<AudioClipList>(AudioClipList.ResourcePath)!.ApplyTo(manager, game.World);
        return manager;
    }

    /// <summary>
    /// Null leaves the key out of the store, and the expected 0 dB shows that an unset switch
    /// counts as on. The two switches are independent: (0, 1) silences volMusic and leaves volSfx
    /// at 0 dB.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0f, 0f)]
    [InlineData(1, 1, 0f, 0f)]
    [InlineData(0, 1, AudioMixer.SilentDb, 0f)]
    [InlineData(1, 0, 0f, AudioMixer.SilentDb)]
    [InlineData(0, 0, AudioMixer.SilentDb, AudioMixer.SilentDb)]
    public void On_is_full_level_and_off_is_silent(int? music, int? sound, float musicDb, float sfxDb)
    {
        using var game = new GameWorld();
        if (music is int m) game.Store.SetInt(Constant.PLAYER_MUSIC, m);
        if (sound is int s) game.Store.SetInt(Constant.PLAYER_SOUND, s);
        Audio(game);
        Assert.True(game.World.Audio.Mixer.GetFloat("volMusic", out var mv));
        Assert.True(game.World.Audio.Mixer.GetFloat("volSfx", out var sv));
        Assert.Equal(musicDb, mv);
        Assert.Equal(sfxDb, sv);
    }

    [Fact]
    public void The_gold_sound_follows_the_switch_and_the_battle_music_keeps_looping()
    {
        using var game = new GameWorld();
        game.Store.SetInt(Constant.PLAYER_SOUND, 0);
        var audio = Audio(game);
        // Counts are compared with this figure and not with zero, so voices already playing do not
        // upset the result. With the switch at 0 the gold click adds no voice, while the normal
        // click still adds one.
        int before = game.World.Audio.ActiveVoiceCount;
        audio.UsingGoldButtonClick();
        Assert.Equal(before, game.World.Audio.ActiveVoiceCount);
        audio.NormalButtonClick();
        Assert.Equal(before + 1, game.World.Audio.ActiveVoiceCount);

        audio.PlayMenuSound();
        audio.PlayInGameSound();
        Assert.True(audio._bgSource!.Loop);
        Assert.Same(audio.gameMusics[1], audio._bgSource.Clip);
        Assert.Equal(0.6f, audio._bgSource.Volume);
        Assert.True(audio._bgSource.IsPlaying);
    }

    [Fact]
    public void A_pooled_timed_object_goes_home_after_its_time_and_never_while_paused()
    {
        using var game = new GameWorld();
        var pool = game.Scene.Create("Pool").Add<ObjectPool>(p =>
        {
            var template = new SceneObject("Text");
            template.Add<HideAfterTime>(h => h.time = 1.5f);
            p.templateObject = template;
        });
        var text = pool.GetObject()!;
        text.SetActive(true);
        game.World.Time.TimeScale = 0f;
        game.Host.Advance(3);
        Assert.True(text.ActiveSelf);
        game.World.Time.TimeScale = 1f;
        game.Host.Tick(89); // 1.4833 s of game time
        Assert.True(text.ActiveSelf);
        // 91 ticks at 60 a second make 1.5167 s, just past the limit. Stopping at 90 would land on
        // 1.5 s itself, where rounding could go either way.
        game.Host.Tick(2);
        Assert.False(text.ActiveSelf);
        Assert.Contains(text, pool.instances);

        var loose = game.Scene.Create("Notice");
        loose.Add<HideAfterTime>(h => h.time = 0.1f);
        game.Host.Advance(0.2);
        Assert.False(loose.ActiveSelf);
        Assert.False(loose.IsDestroyed);
    }

    /// <summary>
    /// Below 16:9 the angle widens by 16:9 over the screen's own ratio: 1024x768 is 1.3333, so 27.2
    /// * 1.7778 / 1.3333 = 36.2667. Wider screens keep 27.2.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 36.2667f)]
    [InlineData(1280, 720, 27.2f)]
    [InlineData(2560, 1080, 27.2f)]
    public void The_camera_fits_narrow_screens(int width, int height, float fov)
    {
        using var game = new GameWorld();
        game.World.Input.ScreenSize = new Vector2(width, height);
        var obj = game.Scene.Create("Camera");
        obj.Tag = Camera.MainCameraTag;
        var cam = obj.Add<Camera>(c => c.FieldOfView = 27.2f);
        var fit = obj.AddComponent<AutoSizeCamera>();
        fit.Autosize();
        Assert.Equal(fov, cam.FieldOfView, 3);
        fit.ResetAuto();
        Assert.Equal(27.2f, cam.FieldOfView);
    }

    [Fact]
    public void An_effect_line_places_its_template_and_refuses_paths_outside_the_assets()
    {
        using var game = new GameWorld();
        TemplateLibrary.For(game.World).Register("Effects/Spark", () => new SceneObject("Spark"));
        var unit = game.Scene.Create("Unit");
        unit.AddChild("Body").AddChild("Hand");
        unit.Transform.Position = new Vector3(10, 0, 0);
        var config = unit.AddComponent<EffectConfig>();

        // The fields are template path, position:rotation:scale, lifetime in seconds, space, and
        // the child to attach to. Hand sits at the unit's origin, so local (1,2,3) becomes world
        // (11,2,3) through the unit's x of 10.
        config.CreateEffect("Effects/Spark|(1,2,3):(0,0,0,1):(2,2,2)|0.5|LOCAL|Body/Hand");
        var local = config.lastEffect!;
        Assert.Equal(new Vector3(1, 2, 3), local.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 3), local.Transform.Position);
        Assert.Equal(new Vector3(2), local.Transform.LocalScale);

        // WORLD takes the position as it stands, without the unit's offset. The next line leaves
        // the space field blank, and its effect stays at the world origin.
        config.CreateEffect("Effects/Spark|1,2,3:0,0,0,1:1,1,1|0.5|WORLD");
        Assert.Equal(new Vector3(1, 2, 3), config.lastEffect!.Transform.Position);
        config.CreateEffect("Effects/Spark|1,2,3:0,0,0,1:1,1,1|0.5|");
        Assert.Equal(Vector3.Zero, config.lastEffect!.Transform.Position);
        game.Host.Advance(0.6);
        Assert.True(local.IsDestroyed);

        config.CreateEffect("../secret|1,2,3:0,0,0,1:1,1,1|1|WORLD");
        Assert.Null(config.lastEffect);
        config.CreateEffect("/etc/passwd|1,2,3:0,0,0,1:1,1,1|1|WORLD");
        Assert.Null(config.lastEffect);
        Assert.Equal(EffectConfig.StringToVector3("(1,2,3)"), EffectConfig.StringToVector3("1,2,3"));
    }

    /// <summary>
    /// The curve runs forwards for one second and backwards for the next: 1.25 s gives 2 - 1.25 =
    /// 0.75, and 2.5 s is 0.5 into the third pass. The scale is the curve's own value, not
    /// multiplied by the starting 3.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.25f, 0.75f)]
    [InlineData(2.5f, 0.5f)]
    public void A_scaling_effect_runs_its_curve_back_and_forth(float gameSeconds, float expectedScale)
    {
        using var game = new GameWorld();
        var obj = game.Scene.Create("Pulse");
        obj.Transform.LocalScale = new Vector3(3f);
        var effect = obj.Add<ScalingEffect>(e => e.animationCurve = Curve.Between(0f, 1f));
        Assert.Equal(new Vector3(3f), effect.initialScale);
        game.Host.FrameSeconds = 0.05;
        // Frames the host has already run are taken off, so the total comes to 5, 25 or 50.
        // Without the rounding, a quotient such as 4.9999 would be cut to 4.
        game.Host.Tick((int)MathF.Round(gameSeconds / 0.05f) - (int)game.Host.Frames);
        effect.ShowAnimation();
        Assert.Equal(expectedScale, obj.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Particle_delay_holds_the_bursts_of_the_object_and_its_children()
    {
        using var game = new GameWorld();
        var fx = new SceneObject("Fx");
        // The delay is added before the child exists, so the tree is finished outside the scene
        // and joins it whole. The child's emitter has to be held back too.
        fx.Add<SetDelayParticle>(d => d.delay = 0.5f);
        var spark = fx.AddChild("Spark").Add<ParticleEmitter>(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 10));
            e.LifetimeMin = e.LifetimeMax = 5f;
        });
        game.Scene.Add(fx);
        game.Host.Advance(0.4);
        Assert.Equal(0, spark.ParticleCount);
        game.Host.Advance(0.2);
        Assert.Equal(10, spark.ParticleCount);
    }
}
