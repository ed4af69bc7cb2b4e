using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Heroes;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Tutorial;

/// <summary>
/// The tutorial: one step at a time, saved by name under "TUTORIAL_STATE". It decides whether the stored step may
/// show now (the show gate), turns that step's panel on, and saves the next step when the player has used the
/// control under the panel's hole. The steps follow one chain: (first run) → UsingSkill → UsingSkillStep2 →
/// UpgradeCastle → BuyHero → UsingHP → UsingMP → UsingSpeed → UpgradeCastleSkill → EndTutorial.
/// <para>
/// Wiring: at the first still home frame of a first run the guide's welcome speech appears, and its full appearance
/// runs the gate. From then on the gate is tried twice a second (real time) whenever no step and no speech is on
/// screen: at home when the home screen is up with no popup open, in a battle for the battle steps. A tap in a
/// step's hole ends the step through its close handler. Home steps limit the home buttons while they show and free
/// them when they end; the pausing steps hold the time scale and give it back when they end, and a skip does both.
/// </para>
/// </summary>
public sealed class TutorialManager : Behaviour
{
    /// <summary>The running world's tutorial.</summary>
    public static TutorialManager? Instance
    {
        get => WorldSlot<TutorialManager>.Current;
        private set => WorldSlot<TutorialManager>.Current = value;
    }

    /// <summary>The step panels by index (see <see cref="ConvertStateToIndex"/>); index 7 is left empty.</summary>
    public List<TutorialBase?> m_ListCanvasGroupChild = new();

    public TutorialShowCharacterNotice? m_TutorialShowCharacterNotice;
    public CanvasGroup? m_ButtonSkip;
    public List<string> _welcome = new();
    [NonSerialized] public HeroSlotManagerUI? m_HeroSlotManagerUI;

    /// <summary>Real seconds between two tries of the gate.</summary>
    public float gateSeconds = 0.5f;

    [NonSerialized] private float _nextGate;
    [NonSerialized] private bool _welcomeShown;
    [NonSerialized] private bool _homeLimited;

    /// <summary>The step on screen now, null between steps.</summary>
    [NonSerialized] public TutorialState? shownState;

    protected override void Awake()
    {
        Instance ??= this;
        _welcome.Add(StringConstant.s_TutLetBattle);
        m_TutorialShowCharacterNotice?.m_AllActionComplete.AddListener(IsShowAllText);
        foreach (var panel in m_ListCanvasGroupChild) panel?.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        if (HeroSlotManagerUI.s_Instance is { } bar) m_HeroSlotManagerUI = bar;
        if (m_ButtonSkip != null) SetSkip(0f);
        for (int i = 0; i < m_ListCanvasGroupChild.Count; i++)
        {
            var panel = m_ListCanvasGroupChild[i];
            if (panel == null) continue;
            int index = i;
            foreach (var hole in panel.SceneObject.GetComponentsInChildren<TutorialHole>(includeInactive: true))
            {
                var h = hole;
                h.onHoleTapped = () => OnHoleTapped(index, h);
            }
        }
    }

    // ---------------------------------------------------------------- stored state

    public string GetState() => World.Store.GetString(Constant.TUTORIAL_STATE, "");

    public void SetStateTutorial(TutorialState state)
    {
        if (state == TutorialState.EndTutorial) BaseScenes.isLockEscape = false;
        World.Store.SetString(Constant.TUTORIAL_STATE, state.ToString());
        World.Store.Flush();
    }

    /// <summary>
    /// The step a stored name shows. The second half of the skill step resumes at its first half (its panel cannot
    /// start half-way); anything unknown, the empty text included, is a first run.
    /// </summary>
    public static TutorialState ConvertStringToState(string? text) => text switch
    {
        "BuyHero" => TutorialState.BuyHero,
        "ChooseHero" => TutorialState.ChooseHero,
        "StartBattle" => TutorialState.StartBattle,
        "UsingSkill" or "UsingSkillStep2" => TutorialState.UsingSkill,
        "UsingSkillTrollMen" => TutorialState.UsingSkillTrollMen,
        "UpgradeArcher" => TutorialState.UpgradeArcher,
        "UpgradeCastle" => TutorialState.UpgradeCastle,
        "UpgradeCastleSkill" => TutorialState.UpgradeCastleSkill,
        "UsingHP" => TutorialState.UsingHP,
        "UsingMP" => TutorialState.UsingMP,
        "UsingSpeed" => TutorialState.UsingSpeed,
        _ => TutorialState.FirstTime,
    };

    public static int ConvertStateToIndex(TutorialState state) => state switch
    {
        TutorialState.BuyHero => 0,
        TutorialState.ChooseHero => 1,
        TutorialState.UsingSkill => 3,
        TutorialState.UpgradeArcher => 4,
        TutorialState.UpgradeCastle => 5,
        TutorialState.UpgradeCastleSkill => 6,
        TutorialState.UsingHP => 8,
        TutorialState.UsingMP => 9,
        TutorialState.UsingSpeed => 10,
        TutorialState.UsingSkillTrollMen => 11,
        _ => 2,
    };

    public bool IsEnded => GetState() == "EndTutorial";

    // ---------------------------------------------------------------- speech

    public void ShowTutorialCharacterNotice(List<string>? content)
    {
        // The panel clears the list it is given when the speech ends: it gets a copy, so the welcome stays.
        var pages = content ?? _welcome;
        m_TutorialShowCharacterNotice?.ShowCharacterNotice(new List<string>(pages));
    }

    public void IsShowAllText()
    {
        if (m_TutorialShowCharacterNotice != null && m_TutorialShowCharacterNotice.IsShow()) OnCompleteShowTextAction();
    }

    public void CloseCharacterNotice() => m_TutorialShowCharacterNotice?.CloseBySkip();

    public bool CompleteAction() => m_TutorialShowCharacterNotice?.IsComplete() ?? false;

    // ---------------------------------------------------------------- the gate

    /// <summary>Shows the stored step when it may show now.</summary>
    public void OnCompleteShowTextAction()
    {
        if (ShouldShow()) InitializedByState(ConvertStringToState(GetState()));
    }

    /// <summary>Whether the stored step may show now, by where the player is (home or battle), the wave and the castle.</summary>
    public bool ShouldShow()
    {
        string s = GetState();
        if (s == "EndTutorial") return false;
        var gm = GameManager.instance;
        if (gm == null) return false;
        if (gm.testMode || gm.currentGameMode != GameManager.GameMode.DEFEND) return false;
        bool p = gm.isPlaying;
        int w = gm.GetCurrentPlayerData()?.Wave ?? 1;
        var modal = MainMenuUI.instance?.m_MainMenuModal;
        var castle = Castle.instance;
        // The first step leads to the battle button, which a battle hides: a first run's step waits for home.
        if (p && s is "" or "StartBattle" or "BuyHero" or "UpgradeArcher") return false;
        if (s == "UpgradeArcher" && w < 2) return false;
        if (p && s == "UpgradeCastle") return false;
        if (w <= 2 && s == "UpgradeCastle") return false;
        if (!p && s == "UsingHP") return false;
        if (p && s == "UsingHP" && castle != null && castle.GetCurHP() >= castle.GetMaxHP()) return false;
        if (w < (modal?.m_LevelUnlockHP ?? 3) && s == "UsingHP") return false;
        if (p && s == "UsingMP" && castle != null && castle.GetMp() >= castle.GetMaxMP()) return false;
        if (w < (modal?.m_LevelUnlockMP ?? 3) && s == "UsingMP") return false;
        if (w < (modal?.m_LevelUnlockSpeed ?? 3) && s == "UsingSpeed") return false;
        if (!p && s is "UsingSpeed" or "UsingSkill" or "UsingSkillStep2") return false;
        if (p && s == "ChooseHero") return false;
        if (!p && s == "UsingSkillTrollMen" && w != 1) return false;
        if (w <= 5 && s == "UpgradeCastleSkill") return false;
        if (!p && s == "UpgradeCastleSkill" && (gm.GetCurrentPlayerData()?.available_SkillPoint ?? 0) <= 0) return false;
        return true;
    }

    public void InitializedByState(TutorialState state)
    {
        int index = ConvertStateToIndex(state);
        SetPanel(index, true);
        shownState = state;
        Initialized(state);
        EnableInteractiveSkipButton(1);
    }

    public void Initialized(TutorialState state)
    {
        var panel = Panel(ConvertStateToIndex(state));
        var modal = MainMenuUI.instance?.m_MainMenuModal;
        panel?.ResetLook();
        switch (state)
        {
            case TutorialState.FirstTime:
            case TutorialState.StartBattle:
                LimitHome(modal, state);
                modal?.DisableButtonBattle(true);
                panel?.ZoomScaleIcon();
                break;
            case TutorialState.BuyHero:
                LimitHome(modal, state);
                World.Log.Info("TutorialBuyHero");
                if (panel?.m_UnmaskButton != null) panel.m_UnmaskButton.target = BuyHeroSlot()?.SceneObject.Rect();
                if (panel?.m_UnmaskButton?.target == null)
                {
                    // No team slot is open to buy a hero for: the step cannot be done, so it is passed over.
                    CloseBuyHeroTutorial();
                    return;
                }
                panel.ZoomScaleIcon();
                break;
            case TutorialState.UpgradeArcher:
                LimitHome(modal, state);
                MainMenuUI.instance?.ShowCastleButton(0);
                panel?.ZoomScaleIcon();
                break;
            case TutorialState.UpgradeCastle:
                LimitHome(modal, state);
                MainMenuUI.instance?.ShowArcherButton(0);
                panel?.ZoomScaleIcon();
                break;
            case TutorialState.UpgradeCastleSkill:
                LimitHome(modal, state);
                panel?.ZoomScaleIcon();
                break;
            case TutorialState.UsingSkill:
            case TutorialState.UsingSkillTrollMen:
                if (panel != null) panel.StartRoutine(SkillStep(panel, state));
                break;
            case TutorialState.UsingHP:
            case TutorialState.UsingMP:
            case TutorialState.UsingSpeed:
                if (panel != null) PotionStep(panel, state, modal);
                break;
        }
    }

    private System.Collections.IEnumerator SkillStep(TutorialBase panel, TutorialState state)
    {
        panel.isShow = true;
        // The hole stands over the first hero's skill button.
        if (panel.m_UnmaskButton != null && FirstSkillButton() is { } button) panel.m_UnmaskButton.target = button;
        float wait = 2f;
        while ((wait -= Time.DeltaTime) > 0f) yield return null;
        panel.ZoomScaleIcon();
        Pause();
        panel.ShowText(state == TutorialState.UsingSkill ? StringConstant.s_TutActiveSkillHero : StringConstant.s_TutTouchSkillHero, realTime: true);
    }

    private void PotionStep(TutorialBase panel, TutorialState state, MainMenuModal? modal)
    {
        panel.isShow = true;
        modal?.DisableButtonForTutorialByState(state);
        var buttons = modal?.m_UIButtonInGameManager;
        Component? target = state switch
        {
            TutorialState.UsingHP => buttons?.m_ButtonHealth,
            TutorialState.UsingMP => buttons?.m_ButtonMP,
            _ => buttons?.m_ButtonSpeed,
        };
        if (panel.m_UnmaskButton != null && target != null) panel.m_UnmaskButton.target = target.SceneObject.Rect();
        if (state == TutorialState.UsingSpeed) panel.ZoomScaleIcon();
        string text = state switch
        {
            TutorialState.UsingHP => StringConstant.s_TutHP,
            TutorialState.UsingMP => StringConstant.s_TutMP,
            _ => StringConstant.s_TutGameSpeed,
        };
        float pauseAfter = state == TutorialState.UsingSpeed ? 0.5f : 0.2f;
        panel.ShowText(text, then: () => panel.Invoke(() =>
        {
            Pause();
            if (state != TutorialState.UsingSpeed) panel.m_HandGuide?.SetActive(true);
        }, pauseAfter));
    }

    /// <summary>The fourth team slot, or the first open one when the fourth is not open yet.</summary>
    private HeroSlotIndex? BuyHeroSlot()
    {
        var bar = m_HeroSlotManagerUI ?? HeroSlotManagerUI.s_Instance;
        if (bar == null) return null;
        if (bar.GetHeroSlotByIndex(3) is { } fourth && fourth.SceneObject.ActiveInHierarchy && !fourth.IsLock()) return fourth;
        foreach (var slot in bar.m_ListHeroSlotIndex)
            if (slot.SceneObject.ActiveInHierarchy && !slot.IsLock()) return slot;
        return null;
    }

    private RectTransform? FirstSkillButton()
    {
        var parent = HeroesManager.instance?.skillBtnParent;
        if (parent == null) return null;
        foreach (var child in parent.Children)
            if (child.SceneObject.ActiveInHierarchy && child is RectTransform rect) return rect;
        return null;
    }

    // ---------------------------------------------------------------- battle-time triggers

    public void ShowTutorialUsingSkillStep1()
    {
        string s = GetState();
        if (s is not ("" or "UsingSkill" or "UsingSkillStep2")) return;
        MainMenuUI.instance?.m_MainMenuModal?.ButtonEnableInteractive(false);
        OnCompleteShowTextAction();
    }

    public void ShowUsingSkillTrollMen()
    {
        if (GetState() != "UsingSkillTrollMen") return;
        MainMenuUI.instance?.m_MainMenuModal?.ButtonEnableInteractive(false);
        OnCompleteShowTextAction();
    }

    public void ShowTutorialUsingMP()
    {
        var gm = GameManager.instance;
        var castle = Castle.instance;
        if (gm == null || castle == null) return;
        if (castle.GetCurHP() > 400 && !gm.CheckingEndBattle() && gm.CheckEnemyCount() > 3) OnCompleteShowTextAction();
    }

    public void ShowTutorialUsingSkillStep2()
    {
        SetStateTutorial(TutorialState.UsingSkillStep2);
        Panel(3)?.ShowStep2(StringConstant.s_TutTouchSkillHero);
    }

    // ---------------------------------------------------------------- close handlers

    public void CloseStartBattle()
    {
        SetPanel(2, false);
        EnableInteractiveSkipButton(0);
        SetStateTutorial(TutorialState.UsingSkill);
        Panel(2)?.KillAnimation();
        FreeHome();
    }

    public void CloseUsingSkill()
    {
        var modal = MainMenuUI.instance?.m_MainMenuModal;
        modal?.ButtonEnableInteractive(true);
        SetPanel(3, false);
        EnableInteractiveSkipButton(0);
        SetStateTutorial(TutorialState.UpgradeCastle);
        modal?.ButtonEnableInteractive(true);
        Resume();
    }

    public void CloseAllUsingSkill()
    {
        SetPanel(3, false);
        MainMenuUI.instance?.m_MainMenuModal?.ButtonEnableInteractive(true);
        if (Panel(8) is { } hp) hp.isShow = false;
        Resume();
    }

    public void CloseTutorialUpgradeCastle()
    {
        SetPanel(5, false);
        EnableInteractiveSkipButton(0);
        SetStateTutorial(TutorialState.BuyHero);
        FreeHome();
        OnCompleteShowTextAction();
    }

    public void CloseBuyHeroTutorial()
    {
        SetStateTutorial(TutorialState.UsingHP);
        SetPanel(0, false);
        EnableInteractiveSkipButton(0);
        m_HeroSlotManagerUI?.DisableButtonByIndexTut(true, -1);
        Panel(0)?.KillAnimation();
        FreeHome();
    }

    public void CloseTutorialUsingHP()
    {
        if (Panel(8) is { } p) p.isShow = false;
        SetPanel(8, false);
        EnableInteractiveSkipButton(0);
        SetStateTutorial(TutorialState.UsingMP);
        MainMenuUI.instance?.m_MainMenuModal?.EnableButtonInGame();
        Resume();
    }

    public void CloseTutorialUsingMP()
    {
        if (Panel(9) is { } p) p.isShow = false;
        SetPanel(9, false);
        EnableInteractiveSkipButton(0);
        SetStateTutorial(TutorialState.UsingSpeed);
        MainMenuUI.instance?.m_MainMenuModal?.EnableButtonInGame();
        Resume();
        OnCompleteShowTextAction();
    }

    public void CloseTutorialUsingSpeed()
    {
        if (Panel(10) is { } p) p.isShow = false;
        SetPanel(10, false);
        EnableInteractiveSkipButton(0);
        SetStateTutorial(TutorialState.UpgradeCastleSkill);
        MainMenuUI.instance?.m_MainMenuModal?.EnableButtonInGame();
        Resume();
    }

    public void CloseTutorialUsingCastleSkill()
    {
        SetPanel(6, false);
        EnableInteractiveSkipButton(0);
        SetStateTutorial(TutorialState.EndTutorial);
        FreeHome();
        MainMenuUI.instance?.ShowLuckySpinButton();
        MainMenuUI.instance?.ShowHonorButton();
    }

    public void CloseUsingSkillTrollMen()
    {
        var modal = MainMenuUI.instance?.m_MainMenuModal;
        modal?.ButtonEnableInteractive(true);
        SetPanel(11, false);
        Resume();
        SetStateTutorial(TutorialState.UpgradeArcher);
        modal?.ButtonEnableInteractive(true);
    }

    public void CloseTutorialUpgradeArcher()
    {
        // The archer step saves nothing: it shows again on the next home visit until the tutorial is skipped.
        SetPanel(4, false);
        FreeHome();
    }

    // ---------------------------------------------------------------- skip and clean-up

    /// <summary>Ends the tutorial from any step: every panel closes, the game's speed comes back and the home buttons are freed.</summary>
    public void SkipTutorial()
    {
        SetStateTutorial(TutorialState.EndTutorial);
        CloseCharacterNotice();
        EnableInteractiveSkipButton(0);
        DeActiveAllTutorial();
        Resume();
        var modal = MainMenuUI.instance?.m_MainMenuModal;
        modal?.ButtonEnableInteractive(true);
        if (GameManager.instance is { isPlaying: true }) modal?.EnableButtonInGame();
        m_HeroSlotManagerUI?.DisableButtonByIndexTut(true, -1);
        FreeHome(force: true);
        MainMenuUI.instance?.ShowLuckySpinButton();
        MainMenuUI.instance?.ShowHonorButton();
    }

    public void DeActiveAllTutorial()
    {
        for (int i = 0; i < m_ListCanvasGroupChild.Count; i++) SetPanel(i, false);
    }

    public void EnableInteractiveSkipButton(int alpha) => SetSkip(alpha);

    private void SetSkip(float alpha)
    {
        if (m_ButtonSkip == null) return;
        bool on = alpha == 1f;
        m_ButtonSkip.Interactable = on;
        m_ButtonSkip.BlocksRaycasts = on;
        m_ButtonSkip.KillTweens();
        m_ButtonSkip.FadeTo(alpha, 0.3f);
    }

    /// <summary>Turns a panel on or off; off also closes the speech at once.</summary>
    private void SetPanel(int index, bool on)
    {
        var panel = Panel(index);
        if (panel == null) return;
        panel.SceneObject.SetActive(on);
        if (!on)
        {
            CloseCharacterNotice();
            if (shownState is { } s && ConvertStateToIndex(s) == index) shownState = null;
        }
    }

    private TutorialBase? Panel(int index) => index >= 0 && index < m_ListCanvasGroupChild.Count ? m_ListCanvasGroupChild[index] : null;

    // ---------------------------------------------------------------- queries

    public bool IsShowUingHP() => Panel(8)?.isShow ?? false;
    public bool IsShowUingMP() => Panel(9)?.isShow ?? false;
    public bool IsShowUingSpeed() => Panel(10)?.isShow ?? false;

    public bool IsShowUsingSkill() => GetState() switch
    {
        "UsingSkillTrollMen" => Panel(11)?.isShow ?? false,
        "UsingSkill" => Panel(3)?.isShow ?? false,
        "UsingHP" => IsShowUingHP(),
        "UsingMP" => IsShowUingMP(),
        "UsingSpeed" => IsShowUingSpeed(),
        _ => false,
    };

    /// <summary>The step panel on screen with the hole the player should tap now, or null.</summary>
    public TutorialHole? ActiveHole =>
        shownState is { } s && Panel(ConvertStateToIndex(s)) is { } p && p.SceneObject.ActiveInHierarchy ? p.ActiveHole : null;

    /// <summary>Whether the guide's speech is fully on screen, waiting for a tap.</summary>
    public bool IsSpeechShown => m_TutorialShowCharacterNotice is { } n && n.IsShow() && !n.IsShowAllTextDone();

    // ---------------------------------------------------------------- wiring

    /// <summary>A tap landed in a step's hole: the step's handler for that hole runs.</summary>
    private void OnHoleTapped(int index, TutorialHole hole)
    {
        if (shownState is not { } state || ConvertStateToIndex(state) != index || !hole.SceneObject.ActiveInHierarchy) return;
        // A hole over a control is used once it has its target and the step has settled.
        switch (state)
        {
            case TutorialState.FirstTime:
            case TutorialState.StartBattle: CloseStartBattle(); break;
            case TutorialState.UsingSkill:
                if (ReferenceEquals(hole, Panel(3)?.m_UnmaskButton))
                {
                    if (Panel(3)?.isShow == true && World.Time.TimeScale == 0f) ShowTutorialUsingSkillStep2();
                }
                else CloseUsingSkill();
                break;
            case TutorialState.UsingSkillTrollMen: CloseUsingSkillTrollMen(); break;
            case TutorialState.UpgradeCastle: CloseTutorialUpgradeCastle(); break;
            case TutorialState.UpgradeArcher: CloseTutorialUpgradeArcher(); break;
            case TutorialState.BuyHero: CloseBuyHeroTutorial(); break;
            case TutorialState.UsingHP: if (World.Time.TimeScale == 0f) CloseTutorialUsingHP(); break;
            case TutorialState.UsingMP: if (World.Time.TimeScale == 0f) CloseTutorialUsingMP(); break;
            case TutorialState.UsingSpeed: if (World.Time.TimeScale == 0f) CloseTutorialUsingSpeed(); break;
            case TutorialState.UpgradeCastleSkill: CloseTutorialUsingCastleSkill(); break;
        }
    }

    protected override void Update()
    {
        if ((_nextGate -= Time.UnscaledDeltaTime) > 0f) return;
        _nextGate = gateSeconds;
        if (IsEnded || shownState != null || IsSpeechShown) return;
        if (m_TutorialShowCharacterNotice is { } n && n.m_CanvasGroup is { } g && g.Alpha > 0f) return;
        var gm = GameManager.instance;
        var hub = MainMenuUI.instance;
        var modal = hub?.m_MainMenuModal;
        if (gm == null || hub == null || modal == null) return;
        if (gm.isPlaying)
        {
            if (gm.Speed.IsHeld) return;
            switch (GetState())
            {
                case "UsingSkill" or "UsingSkillStep2": ShowTutorialUsingSkillStep1(); break;
                case "UsingSkillTrollMen": ShowUsingSkillTrollMen(); break;
                case "UsingMP": ShowTutorialUsingMP(); break;
                case "UsingHP" or "UsingSpeed": OnCompleteShowTextAction(); break;
            }
            return;
        }
        bool homeStill = modal.IsHomeShown && BaseScenes.Count == 0 && !gm.IsCameraBusy() &&
            (hub.victoryPanel == null || hub.victoryPanel.GetCanvasGroupAlpha() == 0f) && gm.lose is not { ActiveSelf: true };
        if (!homeStill) return;
        if (GetState() == "" && !_welcomeShown)
        {
            // A first run: the guide greets the player, and the greeting's full appearance runs the gate.
            _welcomeShown = true;
            ShowTutorialCharacterNotice(null);
            return;
        }
        OnCompleteShowTextAction();
    }

    // ---------------------------------------------------------------- home limits and the pause

    private void LimitHome(MainMenuModal? modal, TutorialState state)
    {
        if (modal == null) return;
        modal.DisableButtonForTutorialByState(state);
        _homeLimited = true;
    }

    private void FreeHome(bool force = false)
    {
        if (!_homeLimited && !force) return;
        _homeLimited = false;
        var modal = MainMenuUI.instance?.m_MainMenuModal;
        if (modal == null || GameManager.instance is { isPlaying: true }) return;
        modal.EnableAllButtonForTutorial(true);
        MainMenuUI.instance?.ShowCastleButton(1);
        MainMenuUI.instance?.ShowArcherButton(1);
    }

    private void Pause() => TimeScaleOwner.For(World).Hold(this);

    private void Resume() => TimeScaleOwner.For(World).Release(this);
}
