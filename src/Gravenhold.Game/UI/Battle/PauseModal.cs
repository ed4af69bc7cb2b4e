using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Battle;

/// <summary>
/// The pause popup of a battle (the pause button or the back key): the music and sound switches, continue and quit.
/// The battle stands still (time scale 0) from the start of its appear tween to the end of its close tween; quitting
/// ends auto battle and hands the battle to the defeat path once the popup has closed.
/// </summary>
public sealed class PauseModal : BaseBox
{
    public Toggle? m_SoundToggle;
    public Toggle? m_MusicToggle;
    [NonSerialized] public float m_InitialMusicVolume;
    [NonSerialized] public float m_InitialSoundVolume;

    /// <summary>The popup closes because the player quits the battle.</summary>
    [NonSerialized] public bool isQuit;

    protected override void Awake()
    {
        base.Awake();
        m_MusicToggle?.OnValueChanged.AddListener(OnMusicValueChanged);
        m_SoundToggle?.OnValueChanged.AddListener(OnSoundValueChanged);
    }

    public override void Show()
    {
        base.Show();
        LoadConfigSfx();
        if (m_MusicToggle != null) m_MusicToggle.IsOn = m_InitialMusicVolume == 1f;
        if (m_SoundToggle != null) m_SoundToggle.IsOn = m_InitialSoundVolume == 1f;
    }

    /// <summary>Reads the two stored switches (on when missing).</summary>
    public void LoadConfigSfx()
    {
        var settings = GameSettings.For(World);
        m_InitialMusicVolume = settings.Music;
        m_InitialSoundVolume = settings.Sound;
    }

    public override void ActionBeforeDoAppear()
    {
        base.ActionBeforeDoAppear();
        TimeScaleOwner.For(World).Hold(this);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
        isQuit = false;
    }

    /// <summary>Music on restarts the battle music from its beginning; off stops it.</summary>
    public void OnMusicValueChanged(bool isOn)
    {
        m_MusicToggle?.SetIsOnWithoutNotify(isOn);
        GameSettings.For(World).SetMusic(isOn);
        var audio = this.Game.Manager?.audioManager;
        audio?.UpdateConfigSfx();
        audio?.NormalButtonClick();
        if (isOn) audio?.PlayInGameSound();
        else audio?.StopMuicBackground();
    }

    public void OnSoundValueChanged(bool isOn)
    {
        m_SoundToggle?.SetIsOnWithoutNotify(isOn);
        GameSettings.For(World).SetSound(isOn);
        var audio = this.Game.Manager?.audioManager;
        audio?.UpdateConfigSfx();
        audio?.NormalButtonClick();
    }

    /// <summary>The continue button: the battle goes on at its speed once the popup has closed.</summary>
    public void Continue()
    {
        this.Game.Manager?.audioManager?.NormalButtonClick();
        backObj?.DoOff();
    }

    /// <summary>The quit button: auto battle ends and the battle is lost once the popup has closed.</summary>
    public void OnQuit()
    {
        var gm = this.Game.Manager;
        gm?.audioManager?.NormalButtonClick();
        backObj?.DoOff();
        isQuit = true;
        if (gm != null) gm.isAutoPlay = false;
    }

    public override void ActionLateDoOff()
    {
        base.ActionLateDoOff();
        TimeScaleOwner.For(World).Release(this);
        if (isQuit) this.Game.Manager?.EndBattleLose();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (WorldOrNull is { } world) TimeScaleOwner.For(world).Release(this);
    }
}
