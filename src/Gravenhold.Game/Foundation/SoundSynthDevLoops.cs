using Gravenhold.Engine.Audio;

namespace Gravenhold.Game.Foundation;

/// <summary>
/// The stand-in music of the development scenes' two loop players, made like the game's music loops: four guitar
/// phrases in A minor at 100 beats a minute (the folder "random/minor/4-4/100/guitar", four measures each, so one
/// source's phrase ends as the other's starts) and two long title pieces (the folder "loopable", 52 measures each,
/// as long as one of the title player's two halves). Nothing of the game asks for them.
/// </summary>
public static partial class SoundSynth
{
    public const string GuitarFolder = "random/minor/4-4/100/guitar";
    public const string LoopableFolder = "loopable";

    /// <summary>The tempo and metre both players count in.</summary>
    public const float DevBpm = 100f;
    public const int DevBeatsPerMeasure = 4;

    public const int GuitarMeasures = 4;
    public const int TitleMeasures = 52;

    private static readonly IReadOnlyList<string> GuitarNames = [GuitarFolder + "/0", GuitarFolder + "/1", GuitarFolder + "/2", GuitarFolder + "/3"];
    private static readonly IReadOnlyList<string> LoopableNames = [LoopableFolder + "/0", LoopableFolder + "/1"];

    /// <summary>The names of the clips in a folder of the development music, in order; none for another folder.</summary>
    public static IReadOnlyList<string> ClipsIn(string folder) => folder switch
    {
        GuitarFolder => GuitarNames,
        LoopableFolder => LoopableNames,
        _ => [],
    };

    private static float MeasureSeconds => 60f / DevBpm * DevBeatsPerMeasure;

    private static AudioClip? MakeDevClip(string name)
    {
        int guitar = IndexIn(GuitarNames, name);
        if (guitar >= 0) return new AudioClip(name, () => GuitarPhrase(guitar), Rate, frames: Frames(GuitarMeasures * MeasureSeconds));
        int title = IndexIn(LoopableNames, name);
        if (title >= 0) return AudioClip.FromPcm16(name, () => TitlePiece(title), LoopRate, frames: LoopFrames(TitleMeasures * MeasureSeconds) / 2);
        return null;
    }

    private static int IndexIn(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    // ---------------------------------------------------------------- the guitar phrases

    // Four progressions of A minor, a chord a measure: root notes and whether the chord is minor.
    private static readonly (int Root, bool Minor)[][] GuitarChords =
    [
        [(57, true), (53, false), (48, false), (55, false)],
        [(57, true), (50, true), (52, false), (57, true)],
        [(57, true), (55, false), (53, false), (52, false)],
        [(50, true), (57, true), (52, false), (57, true)],
    ];

    /// <summary>A picked arpeggio, eight eighths a measure, over a bass struck on the first and third beats.</summary>
    private static float[] GuitarPhrase(int index)
    {
        var s = Buffer(GuitarMeasures * MeasureSeconds);
        float beat = 60f / DevBpm;
        var chords = GuitarChords[index];
        // The strings of each chord picked in a pattern of its own per phrase.
        int[][] patterns = [[0, 1, 2, 3, 2, 1, 3, 1], [0, 2, 1, 3, 1, 2, 3, 2], [0, 1, 3, 2, 3, 1, 2, 1], [0, 3, 1, 2, 0, 3, 2, 1]];
        var pattern = patterns[index];
        uint seed = 17u + (uint)index * 31u;
        for (int m = 0; m < GuitarMeasures; m++)
        {
            var (root, minor) = chords[m];
            int[] strings = [root - 12, root + 7 - 12, root, root + (minor ? 3 : 4)];
            float at = m * DevBeatsPerMeasure * beat;
            AddPluck(s, at, Note(root - 24), 0.5f, 0.996f, seed++);
            AddPluck(s, at + 2 * beat, Note(root - 24 + 7), 0.35f, 0.996f, seed++);
            for (int e = 0; e < 8; e++)
                AddPluck(s, at + e * beat / 2f, Note(strings[pattern[e]] + 12), e == 0 ? 0.42f : 0.3f, 0.994f, seed++);
        }
        Normalize(s, 0.6f, fadeIn: true);
        // The last few milliseconds fade, so a phrase cut where the other source's begins does not click.
        int fade = Math.Min(Frames(0.02f), s.Length);
        for (int i = 0; i < fade; i++) s[^(i + 1)] *= i / (float)fade;
        return s;
    }

    /// <summary>One plucked string (a delay line of noise that loses its highs each pass), mixed in at a time.</summary>
    private static void AddPluck(Span<float> s, float at, float freq, float amp, float sustain, uint seed)
    {
        int start = (int)(at * Rate);
        int period = Math.Max(2, (int)(Rate / freq));
        var line = new float[period];
        var noise = new Noise(seed);
        for (int i = 0; i < period; i++) line[i] = noise.Next();
        int total = Math.Min(s.Length - start, Frames(2.4f));
        int idx = 0;
        for (int k = 0; k < total; k++)
        {
            int next = idx + 1 == period ? 0 : idx + 1;
            float v = line[idx];
            line[idx] = (v + line[next]) * 0.5f * sustain;
            s[start + k] += v * amp;
            idx = next;
        }
    }

    // ---------------------------------------------------------------- the title pieces

    /// <summary>
    /// A calm piece of 52 measures: C, A minor, F and G, two measures each, under a pad, a walking bass and a slow
    /// tune that changes each eight measures; made at the full rate and kept at half of it, as the game's loops are.
    /// </summary>
    private static short[] TitlePiece(int index)
    {
        int frames = LoopFrames(TitleMeasures * MeasureSeconds);
        var s = new float[frames];
        float beat = 60f / DevBpm;
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] roots = [48, 45, 41, 43];
        int lift = index == 0 ? -2 : 0;
        for (int m = 0; m < TitleMeasures; m++)
        {
            int c = m / 2 % 4;
            float at = m * DevBeatsPerMeasure * beat;
            if (m % 2 == 0)
                foreach (int n in chords[c])
                    AddTone(s, at, 2 * DevBeatsPerMeasure * beat - 0.4f, Note(n + lift), Osc.Triangle, 0.09f, 0.8f, 0.6f, wrap: true, vibrato: 0.002f);
            for (int b = 0; b < DevBeatsPerMeasure; b++)
                AddTone(s, at + b * beat, beat * 0.8f, Note(roots[c] + lift + (b == 2 ? 7 : 0)), Osc.Sine, 0.26f, 0.02f, 0.25f, wrap: true);
            // The tune: the chord's notes an octave up, walked in a shape of the phrase (eight measures each).
            int phrase = m / 8 % 4;
            int[] shape = phrase switch { 0 => [2, -1, 1, 0], 1 => [0, 1, 2, 1], 2 => [2, 1, -1, 0], _ => [1, -1, 0, -1] };
            for (int b = 0; b < DevBeatsPerMeasure; b++)
            {
                if (shape[b] < 0) continue;
                AddTone(s, at + b * beat, beat * 0.7f, Note(chords[c][shape[b]] + 12 + lift), Osc.Triangle, 0.16f, 0.02f, 0.4f, wrap: true,
                    vibrato: 0.003f);
            }
        }
        LowpassLoop(s, 4800f);
        var half = new float[frames / 2];
        HalveLoop(s, half);
        Normalize(half, 0.5f, fadeIn: false);
        return AudioClip.ToPcm16(half);
    }
}
