using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Audio;

/// <summary>
/// Plays a clip (music, a loop) and any number of overlapping one-shots into a mixer group. Playback runs on the
/// real clock: the battle speed and the pause do not change it. Deactivating the object stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    /// <summary>0 to 1, applied live to everything this source plays.</summary>
    public float Volume = 1f;

    /// <summary>Playback speed and pitch of the clip (1 is as recorded).</summary>
    public float Pitch = 1f;

    public bool Loop;

    public bool Mute;

    /// <summary>Start the clip whenever the source becomes active.</summary>
    public bool PlayOnAwake;

    /// <summary>The group this source plays into; the world mixer's master group when null.</summary>
    public AudioMixerGroup? OutputGroup;

    [NonSerialized] internal int MainVoice = -1;

    /// <summary>True while the source's own clip plays, or waits for its time on the audio clock (one-shots are not counted).</summary>
    public bool IsPlaying => WorldOrNull?.Audio.IsMainPlaying(this) ?? false;

    /// <summary>The position of the source's own clip in seconds (0 when stopped).</summary>
    public float PlaybackTime => WorldOrNull?.Audio.MainPosition(this) ?? 0f;

    /// <summary>Plays <see cref="Clip"/> from the start, replacing what the source's own clip was doing.</summary>
    public void Play()
    {
        var world = WorldOrNull;
        if (world == null || !IsActiveAndEnabled)
        {
            world?.Log.Warning($"Audio source on '{Name}' is inactive: Play ignored.");
            return;
        }
        world.Audio.PlayMain(this);
    }

    /// <summary>
    /// Plays <see cref="Clip"/> from the start at a time of the audio clock (<see cref="AudioSystem.DspTime"/>), to the
    /// sample, replacing what the source's own clip was doing; at once when that time has passed.
    /// </summary>
    public void PlayScheduled(double time)
    {
        var world = WorldOrNull;
        if (world == null || !IsActiveAndEnabled)
        {
            world?.Log.Warning($"Audio source on '{Name}' is inactive: PlayScheduled ignored.");
            return;
        }
        world.Audio.PlayMain(this, time);
    }

    /// <summary>Stops the source's own clip and its one-shots.</summary>
    public void Stop() => WorldOrNull?.Audio.StopSource(this);

    /// <summary>Plays a clip once on top of whatever this source plays; overlapping calls all sound.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        var world = WorldOrNull;
        if (world == null || !IsActiveAndEnabled) return;
        world.Audio.StartVoice(clip, this, volumeScale, loop: false, main: false);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) World.Audio.PlayMain(this);
    }

    protected internal override void OnDisable() => World.Audio.StopSource(this);
}
