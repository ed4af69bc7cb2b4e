using System.Runtime.InteropServices;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;

namespace Gravenhold.Game.Foundation;

/// <summary>
/// The game's own sounds, made in code: interface clicks, hits, arrows, coins, potions, the win and lose stingers
/// and two seamless music loops (a calm one for the home screen, a driving one for battles). Each is rendered
/// once, deterministically, the first time it is played or measured; asking for a clip costs nothing.
/// </summary>
public static partial class SoundSynth
{
    public const int Rate = 44100;

    /// <summary>
    /// The rate the music loops are kept at: they are made at <see cref="Rate"/> and then halved, which their
    /// content (nothing above 5 kHz but faint overtones) loses nothing by and which halves their memory.
    /// </summary>
    public const int LoopRate = Rate / 2;

    /// <summary>The world takes its sounds without files from here.</summary>
    public static void UseIn(World world) => world.Audio.ClipSource = Make;

    private static readonly HashSet<string> Known = new(StringComparer.Ordinal);

    /// <summary>The names the synthesiser knows.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "click", "click_special", "close", "coin", "crystal", "hit", "hit_crit", "sword", "arrow", "arrow_hit",
        "potion_hp", "potion_mp", "spin_tick", "reward", "meteor", "win", "lose", "error", "battle_start",
        "skill", "castle_hit", "enemy_die", "music_home", "music_battle",
    ];

    /// <summary>The sound of a name, rendered on its first use, or null when the synthesiser has none.</summary>
    public static AudioClip? Make(string name)
    {
        if (MakeDevClip(name) is { } dev) return dev;
        lock (Known)
        {
            if (Known.Count == 0) Known.UnionWith(Names);
            if (!Known.Contains(name)) return null;
        }
        return IsLoop(name)
            ? AudioClip.FromPcm16(name, () => MakeLoop(name), LoopRate, frames: FramesOf(name))
            : new AudioClip(name, () => Render(name), Rate, frames: FramesOf(name));
    }

    private static bool IsLoop(string name) => name.StartsWith("music_", StringComparison.Ordinal);

    /// <summary>
    /// The length of each sound, as its recipe below makes it (the longest of a mix's parts): a headless run, which
    /// only counts a voice's frames, then renders nothing. A clip checks its rendering against it.
    /// </summary>
    private static int FramesOf(string name) => name switch
    {
        "click" => Frames(0.07f),
        "click_special" => Frames(0.18f),
        "close" => Frames(0.09f),
        "coin" => Frames(0.45f),
        "crystal" => Frames(0.7f),
        "hit" => Frames(0.18f),
        "hit_crit" => Math.Max(Frames(0.26f), Frames(0.25f)),
        "sword" => Math.Max(Frames(0.22f), Frames(0.3f)),
        "arrow" => Math.Max(Frames(0.28f), Frames(0.22f)),
        "arrow_hit" => Frames(0.1f),
        "potion_hp" => Frames(0.6f),
        "potion_mp" => Frames(0.6f),
        "spin_tick" => Frames(0.025f),
        "reward" => Frames(0.7f),
        "meteor" => Frames(1.0f),
        "win" => Frames(1.8f),
        "lose" => Frames(2.0f),
        "error" => Frames(0.32f),
        "battle_start" => Frames(0.9f),
        "skill" => Math.Max(Frames(0.4f), Frames(0.5f)),
        "castle_hit" => Math.Max(Frames(0.3f), Frames(0.35f)),
        "enemy_die" => Frames(0.4f),
        "music_home" => LoopFrames(8 * 4 * (60f / 84f)) / 2,
        "music_battle" => LoopFrames(8 * 4 * (60f / 132f)) / 2,
        _ => throw new InvalidOperationException($"The synthesiser lists '{name}' but has no length for it."),
    };

    private static float[] Render(string name)
    {
        float[]? s = name switch
        {
            "click" => Click(1700f, 900f, 0.07f),
            "click_special" => Seq([(0f, 1320f), (0.06f, 1760f)], 0.18f, Osc.Sine, 0.05f),
            "close" => Click(900f, 520f, 0.09f),
            "coin" => Coin(),
            "crystal" => Bell([1568f, 2349f, 3136f, 4186f], 0.7f),
            "hit" => Hit(0.18f, 150f, 0.9f),
            "hit_crit" => Mix(Hit(0.26f, 110f, 1f), Bell([2100f, 3350f], 0.25f), 0.35f),
            "sword" => Mix(Whoosh(0.22f, 6000f, 1500f), Bell([2100f, 3350f, 5100f], 0.3f), 0.25f),
            "arrow" => Mix(Whoosh(0.28f, 4500f, 1200f), Pluck(196f, 0.22f), 0.6f),
            "arrow_hit" => Hit(0.1f, 320f, 0.6f),
            "potion_hp" => Bubbles(420f, 1.35f),
            "potion_mp" => Seq([(0f, 784f), (0.07f, 988f), (0.14f, 1175f), (0.21f, 1568f)], 0.6f, Osc.Sine, 0.3f),
            "spin_tick" => Click(2600f, 2200f, 0.025f),
            "reward" => Seq([(0f, 1047f), (0.08f, 1319f), (0.16f, 1568f), (0.24f, 2093f)], 0.7f, Osc.Triangle, 0.35f),
            "meteor" => Explosion(1.0f),
            "win" => Fanfare(),
            "lose" => Lament(),
            "error" => Seq([(0f, 220f), (0.14f, 185f)], 0.32f, Osc.Square, 0.1f),
            "battle_start" => Horn(),
            "skill" => Mix(Whoosh(0.4f, 2500f, 7000f), Bell([880f, 1320f, 1760f], 0.5f), 0.5f),
            "castle_hit" => Mix(Hit(0.3f, 80f, 1f), Explosion(0.35f), 0.5f),
            "enemy_die" => Seq([(0f, 392f), (0.08f, 262f), (0.16f, 175f)], 0.4f, Osc.Triangle, 0.15f),
            _ => null,
        };
        if (s == null) throw new InvalidOperationException($"The synthesiser lists '{name}' but has no recipe for it.");
        Normalize(s, 0.75f, fadeIn: true);
        return s;
    }

    // ---------------------------------------------------------------- building blocks

    private enum Osc { Sine, Triangle, Square, Saw }

    private static float Wave(Osc osc, double phase)
    {
        double p = phase - Math.Floor(phase);
        return osc switch
        {
            Osc.Sine => (float)Math.Sin(p * Math.Tau),
            Osc.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Osc.Square => p < 0.5 ? 0.7f : -0.7f,
            _ => (float)(2 * p - 1) * 0.7f,
        };
    }

    private static float[] Buffer(float seconds) => new float[Frames(seconds)];

    private static int Frames(float seconds) => Math.Max(1, (int)(seconds * Rate));

    /// <summary>A loop's length at the synthesis rate, kept even so that it halves into whole frames.</summary>
    private static int LoopFrames(float seconds) => Math.Max(2, Frames(seconds) & ~1);

    private static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A small deterministic noise source.</summary>
    private struct Noise(uint seed)
    {
        private uint _s = seed == 0 ? 1u : seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }

    private static void Normalize(Span<float> s, float peak, bool fadeIn)
    {
        float max = 0f;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        // A short fade keeps an effect's first sample from clicking (loops are written to wrap instead).
        if (!fadeIn) return;
        int fade = Math.Min(64, s.Length / 4);
        for (int i = 0; i < fade; i++) s[i] *= i / (float)fade;
    }

    private static float[] Mix(float[] a, float[] b, float bGain)
    {
        var r = new float[Math.Max(a.Length, b.Length)];
        for (int i = 0; i < a.Length; i++) r[i] += a[i];
        for (int i = 0; i < b.Length; i++) r[i] += b[i] * bGain;
        return r;
    }

    private static float[] Click(float from, float to, float seconds)
    {
        var s = Buffer(seconds);
        var noise = new Noise(7);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float k = t / seconds;
            phase += (from + (to - from) * k) / Rate;
            float env = MathF.Exp(-t * 60f / seconds / 10f * 4f);
            s[i] = Wave(Osc.Sine, phase) * env + (t < 0.003f ? noise.Next() * 0.4f * (1f - t / 0.003f) : 0f);
        }
        return s;
    }

    private static float[] Seq((float At, float Freq)[] notes, float seconds, Osc osc, float decay)
    {
        var s = Buffer(seconds);
        foreach (var (at, freq) in notes)
        {
            int start = (int)(at * Rate);
            double phase = 0;
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)Rate;
                phase += freq / Rate;
                float env = MathF.Min(1f, t * 400f) * MathF.Exp(-t / decay);
                s[i] += Wave(osc, phase) * env * 0.5f;
            }
        }
        return s;
    }

    private static float[] Coin()
    {
        var s = Buffer(0.45f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = t < 0.07f ? 988f : 1319f;
            phase += f / Rate;
            float env = t < 0.07f ? 1f : MathF.Exp(-(t - 0.07f) / 0.12f);
            float v = Wave(Osc.Square, phase) * 0.6f + Wave(Osc.Sine, phase * 2) * 0.3f;
            s[i] = v * env;
        }
        return Lowpass(s, 6000f);
    }

    private static float[] Bell(float[] partials, float seconds)
    {
        var s = Buffer(seconds);
        for (int p = 0; p < partials.Length; p++)
        {
            float f = partials[p];
            float amp = 1f / (p + 1);
            float decay = seconds / (1.5f + p);
            for (int i = 0; i < s.Length; i++)
            {
                float t = i / (float)Rate;
                s[i] += MathF.Sin(MathF.Tau * f * t) * amp * MathF.Exp(-t / decay) * MathF.Min(1f, t * 2000f);
            }
        }
        return s;
    }

    private static float[] Hit(float seconds, float thump, float noiseAmount)
    {
        var s = Buffer(seconds);
        var noise = new Noise(11);
        double phase = 0;
        float lp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = thump * (0.4f + 0.6f * MathF.Exp(-t * 25f));
            phase += f / Rate;
            lp += (noise.Next() - lp) * 0.25f;
            s[i] = Wave(Osc.Sine, phase) * MathF.Exp(-t / (seconds * 0.45f)) + lp * noiseAmount * MathF.Exp(-t / (seconds * 0.15f));
        }
        return s;
    }

    private static float[] Whoosh(float seconds, float fromHz, float toHz)
    {
        var s = Buffer(seconds);
        var noise = new Noise(23);
        float low = 0f, band = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float k = i / (float)s.Length;
            float f = fromHz + (toHz - fromHz) * k;
            // A state-variable band-pass swept across the noise.
            float c = 2f * MathF.Sin(MathF.PI * Math.Min(f, Rate / 6f) / Rate);
            float n = noise.Next();
            low += c * band;
            float high = n - low - 0.5f * band;
            band += c * high;
            float env = MathF.Sin(MathF.PI * MathF.Min(1f, k * 1.3f));
            s[i] = band * env;
        }
        return s;
    }

    private static float[] Pluck(float freq, float seconds)
    {
        var s = Buffer(seconds);
        int period = Math.Max(2, (int)(Rate / freq));
        var line = new float[period];
        var noise = new Noise(31);
        for (int i = 0; i < period; i++) line[i] = noise.Next();
        int idx = 0;
        for (int i = 0; i < s.Length; i++)
        {
            int next = (idx + 1) % period;
            float v = line[idx];
            line[idx] = (v + line[next]) * 0.498f;
            s[i] = v;
            idx = next;
        }
        return s;
    }

    private static float[] Bubbles(float baseHz, float rise)
    {
        var s = Buffer(0.6f);
        for (int b = 0; b < 6; b++)
        {
            int start = (int)(b * 0.08f * Rate);
            float f0 = baseHz * MathF.Pow(rise, b);
            double phase = 0;
            for (int i = start; i < Math.Min(s.Length, start + (int)(0.12f * Rate)); i++)
            {
                float t = (i - start) / (float)Rate;
                phase += f0 * (1f + t * 6f) / Rate;
                s[i] += Wave(Osc.Sine, phase) * MathF.Sin(MathF.PI * t / 0.12f) * 0.5f;
            }
        }
        return s;
    }

    private static float[] Explosion(float seconds)
    {
        var s = Buffer(seconds);
        var noise = new Noise(47);
        float lp = 0f, lp2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float c = 0.02f + 0.25f * MathF.Exp(-t * 8f);
            lp += (noise.Next() - lp) * c;
            lp2 += (lp - lp2) * c;
            float rumble = MathF.Sin(MathF.Tau * (55f - 20f * t) * t);
            s[i] = (lp2 * 3f + rumble * 0.6f) * MathF.Exp(-t / (seconds * 0.3f)) * MathF.Min(1f, t * 300f);
        }
        return s;
    }

    private static float[] Lowpass(float[] s, float hz)
    {
        float c = 1f - MathF.Exp(-MathF.Tau * hz / Rate);
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            y += (s[i] - y) * c;
            s[i] = y;
        }
        return s;
    }

    private static float[] Fanfare()
    {
        var s = Buffer(1.8f);
        int[] melody = [72, 76, 79, 84];
        for (int n = 0; n < melody.Length; n++)
        {
            float at = n * 0.13f;
            float len = n == melody.Length - 1 ? 1.3f : 0.16f;
            AddTone(s, at, len, Note(melody[n]), Osc.Triangle, 0.5f, 0.01f, n == 3 ? 0.5f : 0.06f, wrap: false);
            AddTone(s, at, len, Note(melody[n]) * 2f, Osc.Square, 0.12f, 0.01f, n == 3 ? 0.4f : 0.05f, wrap: false);
        }
        // The closing chord under the last note.
        foreach (int m in (int[])[60, 64, 67])
            AddTone(s, 0.39f, 1.3f, Note(m), Osc.Triangle, 0.25f, 0.02f, 0.5f, wrap: false);
        return Lowpass(s, 7000f);
    }

    private static float[] Lament()
    {
        var s = Buffer(2.0f);
        int[] melody = [67, 63, 60, 55];
        for (int n = 0; n < melody.Length; n++)
        {
            float at = n * 0.32f;
            float len = n == melody.Length - 1 ? 1.0f : 0.34f;
            AddTone(s, at, len, Note(melody[n]), Osc.Saw, 0.35f, 0.02f, n == 3 ? 0.45f : 0.2f, wrap: false);
        }
        foreach (int m in (int[])[48, 51, 55])
            AddTone(s, 0.96f, 1.0f, Note(m), Osc.Triangle, 0.25f, 0.05f, 0.45f, wrap: false);
        return Lowpass(s, 2500f);
    }

    private static float[] Horn()
    {
        var s = Buffer(0.9f);
        AddTone(s, 0f, 0.22f, Note(67), Osc.Saw, 0.5f, 0.03f, 0.2f, wrap: false);
        AddTone(s, 0.2f, 0.6f, Note(72), Osc.Saw, 0.5f, 0.03f, 0.3f, wrap: false);
        AddTone(s, 0.2f, 0.6f, Note(60), Osc.Saw, 0.3f, 0.03f, 0.3f, wrap: false);
        return Lowpass(s, 1800f);
    }

    /// <summary>
    /// Adds a tone that starts at <paramref name="at"/>, holds for <paramref name="length"/> and rings out with the
    /// release time; with <paramref name="wrap"/> its tail continues at the start, so a loop joins without a seam.
    /// </summary>
    private static void AddTone(Span<float> s, float at, float length, float freq, Osc osc, float amp, float attack, float release,
        bool wrap, float vibrato = 0f)
    {
        int start = (int)(at * Rate);
        int total = (int)((length + release * 4f) * Rate);
        double phase = 0;
        for (int k = 0; k < total; k++)
        {
            int i = start + k;
            if (i >= s.Length)
            {
                if (!wrap) break;
                i %= s.Length;
            }
            float t = k / (float)Rate;
            float env = t < attack ? t / attack : t < length ? 1f : MathF.Exp(-(t - length) / release);
            float f = vibrato > 0f ? freq * (1f + vibrato * MathF.Sin(MathF.Tau * 5f * t)) : freq;
            phase += f / Rate;
            s[i] += Wave(osc, phase) * env * amp;
        }
    }

    private static void AddDrum(Span<float> s, float at, bool kick, ref Noise noise)
    {
        int start = (int)(at * Rate);
        int total = (int)((kick ? 0.3f : 0.18f) * Rate);
        double phase = 0;
        float hp = 0f;
        for (int k = 0; k < total; k++)
        {
            int i = (start + k) % s.Length;
            float t = k / (float)Rate;
            if (kick)
            {
                phase += (45f + 100f * MathF.Exp(-t * 30f)) / Rate;
                s[i] += Wave(Osc.Sine, phase) * MathF.Exp(-t / 0.12f) * 0.9f;
            }
            else
            {
                float n = noise.Next();
                hp = n - hp * 0.3f;
                phase += 190f / Rate;
                s[i] += (hp * 0.35f * MathF.Exp(-t / 0.06f) + Wave(Osc.Sine, phase) * 0.3f * MathF.Exp(-t / 0.04f));
            }
        }
    }

    private static void AddHat(Span<float> s, float at, float amp, ref Noise noise)
    {
        int start = (int)(at * Rate);
        int total = (int)(0.05f * Rate);
        float prev = 0f;
        for (int k = 0; k < total; k++)
        {
            int i = (start + k) % s.Length;
            float n = noise.Next();
            float high = n - prev;
            prev = n;
            s[i] += high * amp * MathF.Exp(-k / (float)Rate / 0.012f);
        }
    }

    private static void HomeLoop(Span<float> s)
    {
        const float bpm = 84f;
        float beat = 60f / bpm;
        // C, A minor, F, G: two bars each.
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] roots = [48, 45, 41, 43];
        int[] melody =
        [
            76, -1, 79, 76, 74, -1, 72, -1, 76, -1, 74, 72, 69, -1, -1, -1,
            72, -1, 76, 72, 69, -1, 72, 74, 76, -1, 72, -1, 69, -1, -1, -1,
            69, -1, 72, 77, 76, -1, 72, -1, 69, -1, 72, 74, 72, -1, -1, -1,
            71, -1, 74, 79, 77, -1, 74, 71, 74, -1, 72, -1, 67, -1, -1, -1,
        ];
        for (int c = 0; c < 4; c++)
        {
            float at = c * 8 * beat;
            foreach (int m in chords[c])
                AddTone(s, at, 8 * beat - 0.3f, Note(m), Osc.Triangle, 0.11f, 0.6f, 0.5f, wrap: true, vibrato: 0.002f);
            for (int b = 0; b < 8; b += 2)
                AddTone(s, at + b * beat, beat * 1.6f, Note(roots[c]), Osc.Sine, 0.32f, 0.02f, 0.3f, wrap: true);
            // A soft arpeggio of the chord on eighths.
            for (int e = 0; e < 16; e++)
            {
                int m = chords[c][e % 3] + 12 * (e % 6 < 3 ? 0 : 1);
                AddTone(s, at + e * beat / 2f, 0.05f, Note(m), Osc.Sine, 0.07f, 0.005f, 0.25f, wrap: true);
            }
        }
        for (int n = 0; n < melody.Length; n++)
        {
            if (melody[n] < 0) continue;
            AddTone(s, n * beat / 2f, beat * 0.45f, Note(melody[n]), Osc.Triangle, 0.2f, 0.01f, 0.35f, wrap: true, vibrato: 0.003f);
        }
        LowpassLoop(s, 5000f);
    }

    private static void BattleLoop(Span<float> s)
    {
        const float bpm = 132f;
        float beat = 60f / bpm;
        int bars = 8;
        var noise = new Noise(101);
        // A minor, F, G, E minor, twice.
        int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 55, 59]];
        int[] roots = [45, 41, 43, 40];
        int[] stab = [1, 0, 0, 1, 0, 0, 1, 0];
        for (int bar = 0; bar < bars; bar++)
        {
            int c = bar % 4;
            float at = bar * 4 * beat;
            for (int e = 0; e < 8; e++)
            {
                float t = at + e * beat / 2f;
                int bassNote = roots[c] - 12 + (e == 3 || e == 7 ? 12 : 0);
                AddTone(s, t, beat * 0.35f, Note(bassNote), Osc.Saw, 0.3f, 0.005f, 0.05f, wrap: true);
                AddHat(s, t, e % 2 == 0 ? 0.12f : 0.2f, ref noise);
                if (stab[e] == 1)
                    foreach (int m in chords[c])
                        AddTone(s, t, beat * 0.3f, Note(m + 12), Osc.Square, 0.06f, 0.005f, 0.08f, wrap: true);
            }
            AddDrum(s, at, kick: true, ref noise);
            AddDrum(s, at + 1.5f * beat, kick: true, ref noise);
            AddDrum(s, at + 2f * beat, kick: true, ref noise);
            AddDrum(s, at + beat, kick: false, ref noise);
            AddDrum(s, at + 3 * beat, kick: false, ref noise);
            // A heroic line on the second half of the loop.
            if (bar >= 4)
            {
                int top = chords[c][2] + 12;
                AddTone(s, at, beat * 1.5f, Note(top), Osc.Saw, 0.1f, 0.02f, 0.15f, wrap: true, vibrato: 0.004f);
                AddTone(s, at + 2 * beat, beat * 1.5f, Note(chords[c][1] + 12), Osc.Saw, 0.1f, 0.02f, 0.15f, wrap: true, vibrato: 0.004f);
            }
        }
        LowpassLoop(s, 4200f);
    }

    /// <summary>A low-pass run twice round the loop so its state at the seam matches.</summary>
    private static void LowpassLoop(Span<float> s, float hz)
    {
        float c = 1f - MathF.Exp(-MathF.Tau * hz / Rate);
        float y = 0f;
        for (int i = 0; i < s.Length; i++) y += (s[i] - y) * c;
        for (int i = 0; i < s.Length; i++)
        {
            y += (s[i] - y) * c;
            s[i] = y;
        }
    }

    /// <summary>
    /// A music loop, made at the full rate and kept at half of it in 16 bits. The float samples live outside the
    /// collected heap and are handed back as soon as they are stored: as arrays they would linger as garbage three
    /// times the size of what is kept.
    /// </summary>
    private static unsafe short[] MakeLoop(string name)
    {
        int frames = FramesOf(name) * 2;
        var p = (float*)NativeMemory.AllocZeroed((nuint)(frames + frames / 2), sizeof(float));
        try
        {
            var s = new Span<float>(p, frames);
            var half = new Span<float>(p + frames, frames / 2);
            if (name == "music_home") HomeLoop(s);
            else BattleLoop(s);
            HalveLoop(s, half);
            Normalize(half, 0.55f, fadeIn: false);
            return AudioClip.ToPcm16(half);
        }
        finally
        {
            NativeMemory.Free(p);
        }
    }

    // A half-band low-pass under a Kaiser window: flat to 10 kHz, at least 80 dB down from 12.6 kHz, so that nothing
    // the dropped samples leave above the new 11 kHz limit folds back into what is heard. Only the centre and the odd
    // taps are non-zero; these are the odd ones, nearest first.
    private static readonly float[] HalfBand = MakeHalfBand(39, 7.86);

    private static float[] MakeHalfBand(int reach, double beta)
    {
        var taps = new float[(reach + 1) / 2];
        double sum = 0;
        for (int k = 0; k < taps.Length; k++)
        {
            int n = 2 * k + 1;
            double x = n / (double)(reach + 1);
            double window = BesselI0(beta * Math.Sqrt(1 - x * x)) / BesselI0(beta);
            taps[k] = (float)(Math.Sin(Math.PI * n / 2) / (Math.PI * n) * window);
            sum += 2 * taps[k];
        }
        // The odd taps carry half the gain and the centre the other half, so a steady level passes unchanged.
        for (int k = 0; k < taps.Length; k++) taps[k] = (float)(taps[k] * 0.5 / sum);
        return taps;
    }

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1;
        for (int k = 1; term > 1e-12 * sum; k++)
        {
            term *= x / (2 * k) * (x / (2 * k));
            sum += term;
        }
        return sum;
    }

    /// <summary>
    /// A loop at <see cref="LoopRate"/>: the half-band low-pass, taken round the loop so that its seam stays whole,
    /// keeps every other sample. A slight lift of the highs then makes up for the mixer, whose straight-line
    /// interpolation between the halved samples dulls them (by about 1 dB at 5 kHz, a quarter of that after this).
    /// </summary>
    internal static float[] HalveLoop(ReadOnlySpan<float> s)
    {
        var half = new float[s.Length / 2];
        HalveLoop(s, half);
        return half;
    }

    private static void HalveLoop(ReadOnlySpan<float> s, Span<float> half)
    {
        int n = s.Length;
        if (n < 2 || n % 2 != 0) throw new ArgumentException("A loop halves from an even number of samples.", nameof(s));
        var taps = HalfBand;
        int reach = 2 * taps.Length - 1;
        for (int k = 0; k < half.Length; k++)
        {
            int at = 2 * k;
            double v = 0.5 * s[at];
            if (at >= reach && at + reach < n)
            {
                for (int j = 0; j < taps.Length; j++)
                    v += taps[j] * (s[at - 2 * j - 1] + s[at + 2 * j + 1]);
            }
            else
            {
                for (int j = 0; j < taps.Length; j++)
                {
                    int d = 2 * j + 1;
                    v += taps[j] * (s[((at - d) % n + n) % n] + s[(at + d) % n]);
                }
            }
            half[k] = (float)v;
        }
        const float lift = 1f / 16f;
        int m = half.Length;
        float first = half[0], prev = half[m - 1];
        for (int k = 0; k < m; k++)
        {
            float here = half[k], next = k + 1 < m ? half[k + 1] : first;
            half[k] = (1f + 2f * lift) * here - lift * (prev + next);
            prev = here;
        }
    }
}
