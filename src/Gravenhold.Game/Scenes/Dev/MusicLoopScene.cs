/*
 * Sets up two benches for listening to a pair of music players. Each builder first calls Frame for
 * the camera, canvas and Reset button, then puts its player on an object of its own, and last
 * calls Meter with that player and null for the other kind. Meter lays out a label and a bar per
 * source and hands them to a LoopMeter on the canvas. From then on LoopMeter only reads: each
 * Update polls the audio clock and the player's two sources and rewrites the texts and bars, so it
 * has no influence on the music.
 */
using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.DevTools;
using Gravenhold.Game.Scenes.Widgets;

namespace Gravenhold.Game.Scenes.Dev;

/// <summary>
/// The two music-loop players, one scene each: the player on an object of its own, and a meter that shows the
/// audio clock, the measure counted and what each source plays (a bar fills as its piece plays).
/// </summary>
public static class MusicLoopScene
{
    public static void BuildGuitar(Scene scene)
    {
        var canvas = Frame(scene, "Random guitar", "Source A starts a random phrase on measures 0, 8, 16 ..., source B on 4, 12, 20 ...");
        var player = scene.Create("RandomGuitar").AddComponent<random_guitar>();
        Meter(canvas, player, null);
    }

    public static void BuildTitle(Scene scene)
    {
        var canvas = Frame(scene, "Title loop", "Source A starts the piece on measure 0, source B on measure 52, of each 104");
        var player = scene.Create("Title").AddComponent<title>();
        Meter(canvas, null, player);
    }

    /// <summary>
    /// Shared by both builders and run before Meter, which depends on the renamed status text made
    /// here.
    /// </summary>
    private static SceneObject Frame(Scene scene, string name, string help)
    {
        DevSceneKit.Camera(scene, new Vector3(0f, 2f, -10f), Vector3.Zero);
        var canvas = DevSceneKit.Canvas(scene, name, help + "   Reset (top right): start again", out var status);
        // Meter looks this text up by the name "Clock", so the two strings must change together; a
        // miss there fails while the scene is being built.
        status.SceneObject.Name = "Clock";
        DevSceneKit.ResetButton(scene);
        return canvas;
    }

    private static void Meter(SceneObject canvas, random_guitar? guitar, title? piece)
    {
        var clock = canvas.Transform.Find("Clock")!.SceneObject.GetComponent<Text>()!;
        var bars = new Image[2];
        var labels = new Text[2];
        for (int k = 0; k < 2; k++)
        {
            // Source A gets y = 60 and source B y = -60; each label sits 40 above its bar, at 100
            // and -20.
            var y = 60f - 120f * k;
            labels[k] = UiKit.Label(canvas, "Source" + (k == 0 ? "A" : "B"), "", 26f, Color.White, UiPlace.Center(new Vector2(0f, y + 40f),
                new Vector2(900f, 34f)), outline: true);
            var track = UiKit.Node(canvas, "Track" + k, UiPlace.Center(new Vector2(0f, y), new Vector2(900f, 30f)));
            track.Add<Image>(i => { i.Sprite = "rounded"; i.Type = ImageType.Sliced; i.Color = UiKit.Plum; });
            bars[k] = UiKit.Fill(track, "Fill", 4f, 4f, 4f, 4f).Add<Image>(i =>
            {
                i.Sprite = "white";
                i.Type = ImageType.Filled;
                i.FillMethod = FillMethod.Horizontal;
                i.FillAmount = 0f;
                // The colour reads the loop variable itself, so this initializer has to run within
                // its own iteration; after the loop k would be 2 and both bars would be green.
                i.Color = k == 0 ? UiKit.Orange : UiKit.Green;
            });
        }
        canvas.Add<LoopMeter>(m =>
        {
            m.guitar = guitar;
            m.piece = piece;
            m.clock = clock;
            m.sourceLabels = labels;
            m.sourceBars = bars;
        });
    }
}

/// <summary>Writes, each frame, the audio clock, the measure a player counts and how far each of its sources has played.</summary>
public sealed class LoopMeter : Behaviour
{
    public random_guitar? guitar;
    public title? piece;
    public Text? clock;
    public Text[] sourceLabels = [];
    public Image[] sourceBars = [];

    protected override void Update()
    {
        double now = World.Audio.DspTime;
        // The guitar takes precedence when both players are set, here and in the two choices
        // below.
        int measure = guitar?.i ?? piece?.i ?? 0;
        int measures = guitar != null ? random_guitar.Measures : title.Measures;
        if (clock != null)
            clock.Value = string.Create(CultureInfo.InvariantCulture, $"Audio clock {now:0.00} s   next measure {measure} of {measures}");
        // With no player at all this still yields two null entries, which show as "-" with an
        // empty bar.
        AudioSource?[] sources = guitar != null ? [guitar.audio_guitarA, guitar.audio_guitarB] : [piece?.audio_titleA, piece?.audio_titleB];
        for (int k = 0; k < sources.Length && k < sourceLabels.Length; k++)
        {
            var s = sources[k];
            string name = s?.Clip?.Name ?? "-";
            // A source can count as playing while its time is still 0, which is read as scheduled
            // and not yet begun.
            string state = s == null ? "" : s.IsPlaying ? (s.PlaybackTime > 0f ? $"plays, at {s.PlaybackTime:0.0} s" : "starts on its measure") : "waits";
            sourceLabels[k].Value = string.Create(CultureInfo.InvariantCulture, $"Source {(k == 0 ? 'A' : 'B')}: {name}   {state}");
            // The length test keeps an empty clip from dividing by zero. A 12 s clip at 3 s fills
            // the bar to 0.25; a source that is not playing shows 0.
            if (k < sourceBars.Length)
                sourceBars[k].FillAmount = s?.Clip is { Length: > 0f } c && s.IsPlaying ? Math.Clamp(s.PlaybackTime / c.Length, 0f, 1f) : 0f;
        }
    }
}
