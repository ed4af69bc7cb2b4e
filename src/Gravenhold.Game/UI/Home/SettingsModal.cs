using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Home;

/// <summary>
/// The settings popup of the home screen: the music and sound switches; feedback (where the log and the save are),
/// the credits, the terms and the privacy note, each a page over the settings; and a quit button that opens the
/// quit confirmation on top.
/// </summary>
public sealed class SettingsModal : BaseBox
{
    public Toggle? m_Music;
    public Toggle? m_Sound;
    public Button? m_ButtonFeedBack;
    public Button? m_ButtonCredit;
    public Button? m_TermOfService;
    public Button? m_PrivacyPolicy;

    /// <summary>The page the four links open.</summary>
    public SettingsInfoModal? m_InfoModal;
    [NonSerialized] public float m_InitialMusicVolume;
    [NonSerialized] public float m_InitialSoundVolume;

    protected override void Awake()
    {
        base.Awake();
        m_Music?.OnValueChanged.AddListener(OnMusicValueChanged);
        m_Sound?.OnValueChanged.AddListener(OnSoundValueChanged);
    }

    public override void Show()
    {
        base.Show();
        var settings = GameSettings.For(World);
        m_InitialMusicVolume = settings.Music;
        m_InitialSoundVolume = settings.Sound;
        if (m_Music != null) m_Music.IsOn = m_InitialMusicVolume == 1f;
        if (m_Sound != null) m_Sound.IsOn = m_InitialSoundVolume == 1f;
        BaseScenes.host?.ActiveHero(this);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
    }

    /// <summary>Music on restarts the home music from its beginning; off stops it.</summary>
    public void OnMusicValueChanged(bool isOn)
    {
        m_Music?.SetIsOnWithoutNotify(isOn);
        GameSettings.For(World).SetMusic(isOn);
        var audio = this.Game.Manager?.audioManager;
        audio?.UpdateConfigSfx();
        audio?.NormalButtonClick();
        if (isOn) audio?.PlayMenuSound();
        else audio?.StopMuicBackground();
    }

    public void OnSoundValueChanged(bool isOn)
    {
        m_Sound?.SetIsOnWithoutNotify(isOn);
        GameSettings.For(World).SetSound(isOn);
        var audio = this.Game.Manager?.audioManager;
        audio?.UpdateConfigSfx();
        audio?.NormalButtonClick();
    }

    public void OnFeedBackButtonClick() => Open(StringConstant.s_U_FeedBack, SettingsPages.Feedback(World.Options.DataDirectory));

    public void OnCreditButtonClick() =>
        Open(StringConstant.s_U_Credit, SettingsPages.Credits(World.Resources, SettingsPages.RunningPackages(), SettingsPages.RuntimeVersion));

    public void OnTermOfServiceClick() => Open(StringConstant.s_U_TermOfService, SettingsPages.Terms(World.Options.DataDirectory));

    public void OnPrivacyPolicyClick() => Open(StringConstant.s_U_PrivacyPolicy, SettingsPages.Privacy(World.Options.DataDirectory));

    /// <summary>A link's page opens over the settings, which stay open beneath it.</summary>
    private void Open(string title, string body)
    {
        this.Game.Manager?.audioManager?.NormalButtonClick();
        m_InfoModal?.ShowPage(title, body);
    }

    /// <summary>The quit button: the quit confirmation opens over the settings.</summary>
    public void OnQuitButtonClick()
    {
        this.Game.Manager?.audioManager?.NormalButtonClick();
        this.Game.Home?.ShowConfirmQuit();
    }
}
