using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Audio;

/// <summary>
/// The world's sound: the mixer, the clip library, a fixed set of voices and the device they are mixed into.
/// Runs at the end of each frame (<see cref="Tick"/>) on the main thread, on the real clock. Without a device
/// attached by the backend the silent device is used: positions still advance in real time, nothing is heard.
/// The audio clock (<see cref="DspTime"/>) counts the sound the device has taken; a source can be started on it to
/// the sample (<see cref="AudioSource.PlayScheduled"/>).
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>How many sounds may play at once; a new one-shot beyond that replaces the oldest one-shot.</summary>
    public const int MaxVoices = 48;

    private readonly World _world;
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private float[] _mix = new float[4096 * 2];
    private long _voiceSerial;
    private IAudioDevice _device = new SilentAudioDevice();

    // The audio clock: the frames the current device has taken, and the seconds the devices before it took.
    private long _deviceFrames;
    private double _clockBefore;

    internal AudioSystem(World world)
    {
        _world = world;
        Mixer = new AudioMixer("Master");
        MusicGroup = Mixer.AddGroup("Music");
        SfxGroup = Mixer.AddGroup("Sfx");
        Mixer.ExposeVolume("volMaster", Mixer.Master);
        Mixer.ExposeVolume("volMusic", MusicGroup);
        Mixer.ExposeVolume("volSfx", SfxGroup);
        for (int i = 0; i < _voices.Length; i++) _voices[i] = new Voice();
    }

    /// <summary>The game's mixer: groups Master, Music and Sfx; exposed "volMaster", "volMusic" and "volSfx" in decibels.</summary>
    public AudioMixer Mixer { get; }

    public AudioMixerGroup MusicGroup { get; }

    public AudioMixerGroup SfxGroup { get; }

    public IAudioDevice Device => _device;

    /// <summary>
    /// The audio clock: seconds of sound the world has mixed (or, on a silent device, let pass) since it began. It
    /// moves on when the device takes frames, at the end of each frame, so within a frame it reads the end of what
    /// is already mixed; it is carried on when the device changes and never goes back.
    /// </summary>
    public double DspTime => _clockBefore + _deviceFrames / (double)_device.SampleRate;

    /// <summary>How many voices are sounding now (the sources' clips and one-shots).</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            foreach (var v in _voices)
                if (v.Active) n++;
            return n;
        }
    }

    /// <summary>Attaches the device sound goes to (the backend's); the previous one is disposed.</summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, _device)) return;
        _device.Dispose();
        SwitchDevice(device);
    }

    // ---------------------------------------------------------------- clips

    /// <summary>Makes a clip findable by its name (synthesised or loaded by the game).</summary>
    public void RegisterClip(AudioClip clip) => _clips[clip.Name] = clip;

    /// <summary>Where sounds without a file come from: the game sets its own sounds, made in code.</summary>
    public Func<string, AudioClip?>? ClipSource { get; set; }

    /// <summary>
    /// The clip of a name: a registered one, else "Audio/{name}.wav" under the assets folder, else the clip source's
    /// sound of that name; null (logged once) when none exists.
    /// </summary>
    public AudioClip? GetClip(string name)

    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_clips.TryGetValue(name, out var known)) return known;
        AudioClip? clip = null;
        var path = _world.Resources.ResolvePath("Audio/" + name + ".wav");
        if (path != null && File.Exists(path))
        {
            try
            {
                clip = AudioClip.FromWav(name, File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                _world.Log.Error($"Sound '{name}' unreadable: {e.Message}");
            }
        }
        clip ??= ClipSource?.Invoke(name);
        if (clip == null) _world.Log.Warning($"No sound named '{name}'.");
        _clips[name] = clip;
        return clip;
    }

    /// <summary>Plays a clip once into a group (the effects group when null) without any source.</summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f, AudioMixerGroup? group = null)
    {
        if (clip == null) return;
        int i = StartVoice(clip, null, volume, loop: false, main: false);
        if (i >= 0) _voices[i].Group = group ?? SfxGroup;
    }

    // ---------------------------------------------------------------- voices

    internal void PlayMain(AudioSource source) => PlayMain(source, 0.0);

    /// <summary>Starts a source's own clip at a time of the audio clock (at once when that has passed).</summary>
    internal void PlayMain(AudioSource source, double time)
    {
        StopMain(source);
        if (source.Clip == null) return;
        source.MainVoice = StartVoice(source.Clip, source, 1f, source.Loop, main: true);
        if (source.MainVoice >= 0 && time > DspTime) _voices[source.MainVoice].StartAt = time;
    }

    private void SwitchDevice(IAudioDevice device)
    {
        _clockBefore = DspTime;
        _deviceFrames = 0;
        _device = device;
    }

    internal bool IsMainPlaying(AudioSource source) =>
        source.MainVoice >= 0 && _voices[source.MainVoice].Active && ReferenceEquals(_voices[source.MainVoice].Source, source);

    internal float MainPosition(AudioSource source)
    {
        if (!IsMainPlaying(source)) return 0f;
        var v = _voices[source.MainVoice];
        return (float)(v.Position / v.Clip!.SampleRate);
    }

    private void StopMain(AudioSource source)
    {
        if (IsMainPlaying(source)) _voices[source.MainVoice].Clear();
        source.MainVoice = -1;
    }

    internal void StopSource(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.Active && ReferenceEquals(v.Source, source)) v.Clear();
        source.MainVoice = -1;
    }

    internal int StartVoice(AudioClip clip, AudioSource? source, float volume, bool loop, bool main)
    {
        int slot = -1;
        long oldest = long.MaxValue;
        int oldestSlot = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            var v = _voices[i];
            if (!v.Active)
            {
                slot = i;
                break;
            }
            if (!v.Main && v.Serial < oldest)
            {
                oldest = v.Serial;
                oldestSlot = i;
            }
        }
        if (slot < 0) slot = oldestSlot;
        if (slot < 0) return -1;
        var voice = _voices[slot];
        voice.Clear();
        voice.Active = true;
        voice.Clip = clip;
        voice.Source = source;
        voice.Volume = volume;
        voice.Loop = loop;
        voice.Main = main;
        voice.Serial = ++_voiceSerial;
        voice.Group = null;
        return slot;
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Mixes (or, on a silent device, only advances) every voice by what the device takes this frame.</summary>
    internal void Tick()
    {
        double dt = _world.Time.UnscaledDeltaTime;
        for (int round = 0; round < 4; round++)
        {
            int frames;
            try
            {
                frames = _device.Request(round == 0 ? dt : 0);
            }
            catch (Exception e)
            {
                _world.Log.Error($"Audio device failed, sound is off: {e.Message}");
                SwitchDevice(new SilentAudioDevice(_device.SampleRate));
                return;
            }
            if (frames <= 0) return;
            if (_device.Audible) MixInto(frames);
            else Advance(frames);
            _deviceFrames += frames;
        }
    }

    private void Advance(int frames)
    {
        int rate = _device.SampleRate;
        foreach (var v in _voices)
        {
            if (!v.Active) continue;
            int wait = Waiting(v, frames, rate);
            if (wait >= frames) continue;
            var clip = v.Clip!;
            v.Position += (frames - wait) * Step(v, clip, rate);
            if (v.Position >= clip.Frames)
            {
                if (Loops(v) && clip.Frames > 0) v.Position %= clip.Frames;
                else v.Clear();
            }
        }
    }

    /// <summary>
    /// How many of the next <paramref name="frames"/> a voice started on the audio clock still waits; from the frame
    /// its time falls on it plays like any other.
    /// </summary>
    private int Waiting(Voice v, int frames, int rate)
    {
        if (v.StartAt <= 0.0) return 0;
        double ahead = (v.StartAt - DspTime) * rate;
        if (ahead >= frames) return frames;
        v.StartAt = 0.0;
        return ahead <= 0.0 ? 0 : (int)Math.Round(ahead);
    }

    /// <summary>A source's own clip follows its looping flag live; one-shots never loop.</summary>
    private static bool Loops(Voice v) => v.Main && v.Source != null ? v.Source.Loop : v.Loop;

    private static double Step(Voice v, AudioClip clip, int rate)
    {
        float pitch = v.Source?.Pitch ?? 1f;
        if (!(pitch > 0.01f)) pitch = 0.01f;
        return clip.SampleRate / (double)rate * pitch;
    }

    private void MixInto(int frames)
    {
        if (_mix.Length < frames * 2) _mix = new float[frames * 2];
        var mix = _mix.AsSpan(0, frames * 2);
        mix.Clear();
        int rate = _device.SampleRate;
        foreach (var v in _voices)
        {
            if (!v.Active) continue;
            int wait = Waiting(v, frames, rate);
            if (wait >= frames) continue;
            var clip = v.Clip!;
            float gain = v.Volume;
            var src = v.Source;
            if (src != null) gain *= src.Mute ? 0f : Math.Clamp(src.Volume, 0f, 1f);
            var group = v.Group ?? src?.OutputGroup ?? Mixer.Master;
            gain *= group.EffectiveGain;
            // Stored samples are 16-bit: full scale is one.
            gain *= 1f / AudioClip.Pcm16Scale;
            double step = Step(v, clip, rate);
            var data = clip.SampleArray;
            int n = clip.Frames;
            int ch = clip.Channels;
            double pos = v.Position;
            bool loop = Loops(v);
            for (int f = wait; f < frames; f++)
            {
                if (pos >= n)
                {
                    if (loop && n > 0) pos %= n;
                    else
                    {
                        v.Clear();
                        break;
                    }
                }
                int i0 = (int)pos;
                float t = (float)(pos - i0);
                int i1 = i0 + 1 < n ? i0 + 1 : loop ? 0 : i0;
                if (gain > 0f)
                {
                    if (ch == 1)
                    {
                        float s0 = data[i0];
                        float s = (s0 + (data[i1] - s0) * t) * gain;
                        mix[f * 2] += s;
                        mix[f * 2 + 1] += s;
                    }
                    else
                    {
                        float l0 = data[i0 * 2], r0 = data[i0 * 2 + 1];
                        mix[f * 2] += (l0 + (data[i1 * 2] - l0) * t) * gain;
                        mix[f * 2 + 1] += (r0 + (data[i1 * 2 + 1] - r0) * t) * gain;
                    }
                }
                pos += step;
            }
            if (v.Active) v.Position = pos;
        }
        for (int i = 0; i < mix.Length; i++)
        {
            // A soft knee instead of hard clipping when many effects land together.
            float s = mix[i];
            if (s > 0.8f) s = 0.8f + (s - 0.8f) / (1f + (s - 0.8f) * 5f);
            else if (s < -0.8f) s = -0.8f + (s + 0.8f) / (1f - (s + 0.8f) * 5f);
            mix[i] = s;
        }
        try
        {
            _device.Submit(mix);
        }
        catch (Exception e)
        {
            _world.Log.Error($"Audio device failed, sound is off: {e.Message}");
            SwitchDevice(new SilentAudioDevice(_device.SampleRate));
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Clear();
        try { _device.Dispose(); }
        catch (Exception e) { _world.Log.Warning($"Audio device did not close cleanly: {e.Message}"); }
        SwitchDevice(new SilentAudioDevice());
    }

    private sealed class Voice
    {
        public bool Active;
        public AudioClip? Clip;
        public AudioSource? Source;
        public AudioMixerGroup? Group;
        public double Position;
        public float Volume;
        public bool Loop;
        public bool Main;
        public long Serial;

        /// <summary>The audio-clock time the voice starts at; 0 once it plays.</summary>
        public double StartAt;

        public void Clear()
        {
            Active = false;
            Clip = null;
            Source = null;
            Group = null;
            Position = 0;
            StartAt = 0;
        }
    }
}
