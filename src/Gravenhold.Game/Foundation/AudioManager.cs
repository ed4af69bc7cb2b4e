using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Foundation;

/// <summary>
/// Music and sound effects through two sources and the world mixer's "volMusic" and "volSfx" levels. The
/// player's two switches are kept by <see cref="GameSettings"/> (1 on, 0 off, missing means on);
/// <see cref="UpdateConfigSfx"/> applies them: on is full level (0 dB) and off is silent, for both.
/// Reached through the battle controller's field; it has no static instance.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public AudioSource? _bgSource;
    public AudioSource? sfxSource;
    public AudioClip? normalBtnSound;
    public AudioClip? specialBtnSound;
    public AudioClip? goldBtnSound;

    /// <summary>0 the home music, 1 the battle music.</summary>
    public AudioClip?[] gameMusics = [];

    /// <summary>Numbered effects: 0 castle-skill cell, 1 health potion, 2 mana potion, 4 meteor, 5 spin tick, 6 reward.</summary>
    public AudioClip?[] gameSounds = [];

    public AudioClip?[] winSfxs = [];
    public AudioClip?[] loseSfxs = [];
    public AudioMixer? masterAudio;

    /// <summary>The mixer level of a switch that is on, in decibels.</summary>
    public float onVolume;

    /// <summary>The mixer level of a switch that is off: silent.</summary>
    public float offVolume = AudioMixer.SilentDb;

    [NonSerialized] public float m_InitialMusicVolume = 1f;
    [NonSerialized] public float m_InitialSoundVolume = 1f;

    protected override void Awake()
    {
        _bgSource = GetComponent<AudioSource>() ?? _bgSource;
        masterAudio ??= World.Audio.Mixer;
        UpdateConfigSfx();
    }

    /// <summary>Reads the two switches and sets the mixer; the screens call it after each change.</summary>
    public void UpdateConfigSfx()
    {
        var settings = GameSettings.For(World);
        m_InitialMusicVolume = settings.Music;
        m_InitialSoundVolume = settings.Sound;
        masterAudio?.SetFloat("volMusic", m_InitialMusicVolume == 1f ? onVolume : offVolume);
        masterAudio?.SetFloat("volSfx", m_InitialSoundVolume == 1f ? onVolume : offVolume);
    }

    /// <summary>The home music, looping.</summary>
    public void PlayMenuSound()
    {
        if (_bgSource == null) return;
        _bgSource.Volume = 0.6f;
        _bgSource.Stop();
        _bgSource.Clip = Clip(gameMusics, 0);
        _bgSource.Loop = true;
        _bgSource.Play();
    }

    /// <summary>The battle music; the looping flag stays as it is.</summary>
    public void PlayInGameSound()
    {
        if (_bgSource == null) return;
        _bgSource.Volume = 0.6f;
        _bgSource.Stop();
        _bgSource.Clip = Clip(gameMusics, 1);
        _bgSource.Play();
    }

    public void StopMuicBackground() => _bgSource?.Stop();

    public void PlayOneShot(AudioClip? _clip)
    {
        if (_clip != null) sfxSource?.PlayOneShot(_clip);
    }

    public void PlayWinSound()
    {
        foreach (var clip in winSfxs) PlayOneShot(clip);
    }

    public void PlayLoseSound()
    {
        foreach (var clip in loseSfxs) PlayOneShot(clip);
    }

    public void NormalButtonClick() => PlayOneShot(normalBtnSound);

    public void SpecialButtonClick() => PlayOneShot(specialBtnSound);

    public void CloseBoxButtonClick() => PlayOneShot(normalBtnSound);

    public void SoundButtonClick(int index) => PlayOneShot(Clip(gameSounds, index));

    /// <summary>The gold sound plays only while the sound switch is on; other effects are silenced by the mixer.</summary>
    public void UsingGoldButtonClick()
    {
        if (m_InitialSoundVolume == 1f) PlayOneShot(goldBtnSound);
    }

    private static AudioClip? Clip(AudioClip?[] clips, int index) => index >= 0 && index < clips.Length ? clips[index] : null;
}
