using System.Buffers.Binary;

namespace Gravenhold.Engine.Audio;

/// <summary>
/// A sound held in memory as 16-bit samples, mono or interleaved stereo, at its own sample rate (half the memory of
/// float samples, and finer than anything the game's sounds need).
/// Clips are immutable once made and shared by every source that plays them. A clip may be made from a renderer
/// instead of samples: it renders on first use (its length, its samples), so sounds made in code cost nothing
/// until they are played.
/// </summary>
public sealed class AudioClip
{
    private short[]? _samples;
    private Func<short[]>? _render;
    private readonly object _renderGate = new();

    /// <summary>A clip of float samples, kept as 16-bit ones (see <see cref="ToPcm16(float)"/>).</summary>
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
        : this(name, ToPcm16(samples ?? throw new ArgumentNullException(nameof(samples))), sampleRate, channels)
    {
    }

    private AudioClip(string name, short[] samples, int sampleRate, int channels)
    {
        Check(sampleRate, channels);
        if (samples.Length % channels != 0) throw new ArgumentException("Stereo samples come in pairs.", nameof(samples));
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>
    /// A clip whose samples <paramref name="render"/> makes on first use. When its length in sample frames is given,
    /// measuring it renders nothing (a silent device only counts frames), and the rendering must match it.
    /// </summary>
    public AudioClip(string name, Func<float[]> render, int sampleRate, int channels = 1, int? frames = null)
        : this(name, sampleRate, channels, frames, render == null ? null : () => ToPcm16(render()))
    {
    }

    private AudioClip(string name, int sampleRate, int channels, int? frames, Func<short[]>? render)
    {
        ArgumentNullException.ThrowIfNull(render);
        Check(sampleRate, channels);
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames));
        Name = name;
        _render = render;
        _frames = frames ?? -1;
        SampleRate = sampleRate;
        Channels = channels;
    }

    // The length promised by a renderer (-1: known once rendered).
    private readonly int _frames = -1;

    private static void Check(int sampleRate, int channels)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        if (sampleRate < 1000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
    }

    /// <summary>True once the samples exist (always for a clip made from samples).</summary>
    public bool IsRendered => Volatile.Read(ref _samples) != null;

    private short[] Data => Volatile.Read(ref _samples) ?? Render();

    /// <summary>
    /// Starts rendering a clip made from a renderer on a worker thread, so that its first use need not wait for all
    /// of it (a use that comes before the worker is done waits for the rest). A renderer that fails there is run
    /// again at the clip's first use, which reports the failure.
    /// </summary>
    public void RenderAhead()
    {
        if (IsRendered) return;
        ThreadPool.QueueUserWorkItem(static clip =>
        {
            try
            {
                _ = clip.Data;
            }
            catch (Exception)
            {
                // Left for the clip's first use to render and report.
            }
        }, this, preferLocal: false);
    }

    private short[] Render()
    {
        lock (_renderGate)
        {
            if (_samples != null) return _samples;
            var samples = _render!();
            if (samples.Length % Channels != 0) throw new InvalidOperationException($"Clip '{Name}': stereo samples come in pairs.");
            if (_frames >= 0 && samples.Length / Channels != _frames)
                throw new InvalidOperationException($"Clip '{Name}' rendered {samples.Length / Channels} frames, not the {_frames} it promised.");
            _render = null;
            Volatile.Write(ref _samples, samples);
            return samples;
        }
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => _frames >= 0 ? _frames : Data.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    /// <summary>The samples as floats, decoded afresh on each call (for tools and tests; the mixer reads the stored ones).</summary>
    public ReadOnlySpan<float> Samples
    {
        get
        {
            var data = Data;
            var floats = new float[data.Length];
            for (int i = 0; i < data.Length; i++) floats[i] = data[i] / Pcm16Scale;
            return floats;
        }
    }

    /// <summary>The stored samples: <see cref="Pcm16Scale"/> is full scale.</summary>
    internal short[] SampleArray => Data;

    /// <summary>What a stored sample of full scale is (so 32767 is 1 and -32767 is -1).</summary>
    public const float Pcm16Scale = 32767f;

    /// <summary>
    /// A float sample as a stored one, rounded. Anything beyond full scale is clamped to it: the game's sounds are
    /// made well within it (peaks of 0.55 and 0.75), but a float WAVE file louder than 1 is cut off at 1 here.
    /// </summary>
    public static short ToPcm16(float sample) =>
        (short)MathF.Round(float.IsNaN(sample) ? 0f : Math.Clamp(sample, -1f, 1f) * Pcm16Scale);

    /// <summary>Float samples as stored ones (see <see cref="ToPcm16(float)"/>).</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = ToPcm16(samples[i]);
        return pcm;
    }

    /// <summary>
    /// A clip whose 16-bit samples <paramref name="render"/> makes on first use, for a sound made straight into the
    /// stored form; otherwise as the constructor with a float renderer.
    /// </summary>
    public static AudioClip FromPcm16(string name, Func<short[]> render, int sampleRate, int channels = 1, int? frames = null) =>
        new(name, sampleRate, channels, frames, render);

    /// <summary>Reads a RIFF/WAVE file of 8-, 16- or 24-bit integer or 32-bit float PCM, mono or stereo.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new FormatException("Not a WAVE file.");
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveFmt = false, haveData = false;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4)), (uint)(data.Length - pos - 8));
            var body = data.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = body;
                haveData = true;
            }
            pos += 8 + size + (size & 1);
        }
        if (!haveFmt || !haveData) throw new FormatException("WAVE file without format or data.");
        if (channels is not (1 or 2)) throw new FormatException($"WAVE file with {channels} channels.");
        if (rate < 1000 || rate > 192000) throw new FormatException($"WAVE sample rate {rate}.");

        int bytesPer = bits / 8;
        bool isFloat = format == 3 && bits == 32;
        if (!(format == 1 && bits is 8 or 16 or 24) && !isFloat) throw new FormatException($"WAVE encoding {format}/{bits} bits is not read.");
        int count = pcm.Length / bytesPer / channels * channels;
        var samples = new short[count];
        for (int i = 0; i < count; i++)
        {
            var s = pcm.Slice(i * bytesPer, bytesPer);
            samples[i] = bits switch
            {
                8 => ToPcm16((s[0] - 128) / 128f),
                16 => BinaryPrimitives.ReadInt16LittleEndian(s),
                24 => ToPcm16(((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f),
                _ => ToPcm16(BinaryPrimitives.ReadSingleLittleEndian(s)),
            };
        }
        return new AudioClip(name, samples, rate, channels);
    }

    /// <summary>Writes the clip as a 16-bit PCM WAVE file (for tools and for listening to synthesised sounds).</summary>
    public byte[] ToWav()
    {
        var data = Data;
        int dataBytes = data.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < data.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], data[i]);
        return bytes;
    }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}
