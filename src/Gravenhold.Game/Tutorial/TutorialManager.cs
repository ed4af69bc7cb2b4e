using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Heroes;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Tutorial;

/// <summary>
/// The tutorial: one step at a time, saved by name under "TUTORIAL_STATE". It decides whether the stored step may
/// show now (the show gate), turns that step's panel on, and saves the next step when the player has done what the
/// step asks. The steps follow one chain: (first run) → UsingSkill → UsingSkillStep2 → UpgradeCastle → BuyHero →
/// UsingHP → UsingMP → UsingSpeed → UpgradeCastleSkill → EndTutorial.
/// <para>
/// Wiring: at the first still home frame of a first run the guide's welcome speech appears, and its full appearance
/// runs the gate. From then on the gate is tried twice a second (real time) whenever no step and no speech is on
/// screen: at home when the home screen is up with no popup open, in a battle for the battle steps. A tap in a
/// step's hole uses the control beneath and moves the step on. Two steps go on inside a screen: the buy-hero step
/// leads from its team slot into the heroes screen (choose the hero, buy it — the purchase ends the step — and go
/// back home), the castle-skill step from the home button into the castle skill screen (a skill, then its level-up
/// — the level bought ends the step); leaving the screen half-way goes back to the step's first hole. Home steps
/// limit the home buttons while they show and free them when they end; the pausing steps hold the time scale and
/// give it back when they end, and a skip does both.
/// </para>
/// </summary>
public sealed class TutorialManager : Behaviour
{
    /// <summary>The thread's world's TutorialManager, for callers outside the world's objects; a behaviour reads it through its own world.</summary>
    public static TutorialManager? Instance => WorldSlot<TutorialManager>.Current;

    /// <summary>The step panels by index (see <see cref="ConvertStateToIndex"/>); no step leads to index 7.</summary>
    public List<SceneObject?> m_ListCanvasGroupChild = new();

    public TutorialShowCharacterNotice? m_TutorialShowCharacterNotice;
    public TutorialBuyHero? m_TutorialBuyHero;
    public TutorialChooseHero? m_TutorialChooseHero;
    public TutorialStartBattle? m_TutorialStartBattle;
    public TutorialUpgradeArcher? m_TutorialUpgradeArcher;
    public TutorialUpgradeCastle? m_TutorialUpgradeCastle;
    public TutorialCastleSkill? m_TutorialCastleSkill;
    public TutorialUsingSkill? m_TutorialUsingSkill;
    public TutorialUsingHP? m_TutorialUsingHP;
    public TutorialUsingMP? m_TutorialUsingMP;
    public TutorialUsingSpeed? m_TutorialUsingSpeed;
    public TutorialEquipNewHero? m_TutorialEquipNewHero;
    public TutorialUsingSkillTroll? m_TutorialUsingSkillTroll;
    public CanvasGroup? m_ButtonSkip;
    public List<string> _welcome = new();
    [NonSerialized] public HeroSlotManagerUI? m_HeroSlotManagerUI;

    /// <summary>Real seconds between two tries of the gate.</summary>
    public float gateSeconds = 0.5f;

    /// <summary>Real seconds the buy-hero step waits for its heroes screen to open before going back to the slot.</summary>
    public float screenWaitSeconds = 1.5f;

    [NonSerialized] private float _nextGate;
    [NonSerialized] private bool _welcomeShown;
    [NonSerialized] private bool _homeLimited;

    /// <summary>The step on screen now, null between steps.</summary>
    [NonSerialized] public TutorialState? shownState;

    /// <summary>Where the buy-hero step is: at its team slot, waiting for the heroes screen, or in the screen's sub-steps.</summary>
    [NonSerialized] public BuyStage buyStage;

    /// <summary>Whether the heroes screen's sub-steps are on screen (they outlive the buy-hero step by the way home).</summary>
    [NonSerialized] public bool choosing;

    public enum BuyStage { Slot, Opening, Screen }

    // The parts of the tutorial's behaviour behind the operations below; made on first use, never copied into a clone.
    [NonSerialized] private TutorialShowGate? _gate;
    [NonSerialized] private TutorialScreenSteps? _screens;

    private TutorialShowGate Gate => _gate ??= new TutorialShowGate(this);
    private TutorialScreenSteps Screens => _screens ??= new TutorialScreenSteps(this);

    protected override void Awake()
    {
        if (WorldSlot<TutorialManager>.In(World) == null) WorldSlot<TutorialManager>.Set(World, this);
        _welcome.Add(StringConstant.s_TutLetBattle);
        m_TutorialShowCharacterNotice?.m_AllActionComplete.AddListener(IsShowAllText);
        foreach (var panel in m_ListCanvasGroupChild) panel?.SetActive(false);
        foreach (var step in Steps) step.pauseHolder = this;
    }

    protected override void OnDestroy()
    {
        WorldSlot<TutorialManager>.Release(WorldOrNull, this);
    }

    protected override void Start()
    {
        if (this.Game.SlotBar is { } bar) m_HeroSlotManagerUI = bar;
        if (m_ButtonSkip != null) SetSkip(0f);
        foreach (var panel in m_ListCanvasGroupChild)
        {
            if (panel == null) continue;
            foreach (var hole in panel.GetComponentsInChildren<TutorialHole>(includeInactive: true))
            {
                var h = hole;
                h.onHoleTapped = () => OnHoleTapped(h);
            }
        }
        // The two steps that go on inside a screen end on what the player does there: the purchase, the level bought.
        if (HeroesScreen is { } heroes)
        {
            if (heroes.m_HeroScrollListUI is { } list) list.onHeroBought += _ => Screens.OnHeroBought();
            if (m_TutorialChooseHero != null) m_TutorialChooseHero.m_HeroManagerButtonPanelUI ??= heroes.m_HeroButtonManagerUI;
        }
        if (CastleSkillScreen is { } skills) skills.onSkillLevelUp += _ => Screens.OnCastleSkillLevelled();
        // The speech's tap catcher leaves the hole of a step shown under it open: a tap there turns the page and
        // reaches the step's control in one.
        if (m_TutorialShowCharacterNotice is { } notice && notice.SceneObject.GetComponentInChildren<TutorialHole>(includeInactive: true) is { } open)
        {
            open.findTarget = () => ActiveHole is { HasTarget: true } hole ? hole.target : null;
            open.onHoleTapped = () =>
            {
                if (notice.IsShow()) notice.Close();
            };
        }
    }

    private IEnumerable<TutorialBase> Steps
    {
        get
        {
            foreach (var panel in m_ListCanvasGroupChild)
                if (panel?.GetComponent<TutorialBase>() is { } step) yield return step;
        }
    }

    internal HeroesModal? HeroesScreen => this.Game.Home?.m_HeroesModal as HeroesModal;

    internal CastleSkillModal? CastleSkillScreen => this.Game.Home?.m_CastleSkillModal as CastleSkillModal;

    // ---------------------------------------------------------------- stored state

    public string GetState() => TutorialProgress.For(World).State;

    public void SetStateTutorial(TutorialState state)
    {
        if (state == TutorialState.EndTutorial) BaseScenes.isLockEscape = false;
        TutorialProgress.For(World).Save(state);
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

    /// <summary>Whether a skill step is on screen, which the player follows by casting a hero's skill by hand.</summary>
    public bool IsSkillStepShown => shownState is TutorialState.UsingSkill or TutorialState.UsingSkillTrollMen;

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
    public bool ShouldShow() => Gate.Allows();

    /// <summary>The share of a bar a potion step waits to see missing, so that the potion visibly fills it.</summary>
    public const float PotionStepBelow = 0.9f;

    public void InitializedByState(TutorialState state)
    {
        // The heroes screen's sub-steps belong to buying a hero: a stored choose-hero step is led as that step, from
        // its team slot, so that it ends (nothing would save past it on its own).
        if (state == TutorialState.ChooseHero) state = TutorialState.BuyHero;
        SetPanel(ConvertStateToIndex(state), true);
        shownState = state;
        Initialized(state);
        if (shownState != null) EnableInteractiveSkipButton(1);
    }

    public void Initialized(TutorialState state)
    {
        var modal = this.Game.Home?.m_MainMenuModal;
        switch (state)
        {
            case TutorialState.FirstTime:
            case TutorialState.StartBattle:
                LimitHome(modal, state);
                m_TutorialStartBattle?.ResetLook();
                m_TutorialStartBattle?.InitializedButtonStartBattle();
                break;
            case TutorialState.BuyHero:
                LimitHome(modal, state);
                buyStage = BuyStage.Slot;
                m_TutorialBuyHero?.ResetLook();
                var slot = BuyHeroSlot();
                if (slot == null || m_TutorialBuyHero == null)
                {
                    // No team slot is open to buy a hero for: the step cannot be done, so it is passed over.
                    CloseBuyHeroTutorial();
                    return;
                }
                m_HeroSlotManagerUI?.DisableButtonByIndexTut(true, m_HeroSlotManagerUI.m_ListHeroSlotIndex.IndexOf(slot));
                m_TutorialBuyHero.InitializedButtonBuyHero(slot.SceneObject.Rect());
                break;
            case TutorialState.ChooseHero:
                if (m_TutorialChooseHero is { } choose) ShowStep(choose.GetCurrentStep() == 0 ? 1 : choose.GetCurrentStep() == 1 ? 2 : 3);
                break;
            case TutorialState.UpgradeArcher:
                LimitHome(modal, state);
                m_TutorialUpgradeArcher?.ResetLook();
                m_TutorialUpgradeArcher?.Initialized();
                break;
            case TutorialState.UpgradeCastle:
                LimitHome(modal, state);
                m_TutorialUpgradeCastle?.ResetLook();
                m_TutorialUpgradeCastle?.ShowTutsUpgradeCastle();
                break;
            case TutorialState.UpgradeCastleSkill:
                LimitHome(modal, state);
                if (m_TutorialCastleSkill is { } castle)
                {
                    castle.ResetLook();
                    if (castle.isShowUsingSkillStep1Done) castle.RewindToStep1();
                    else castle.ShowTutorialUpgradeCastleSkill();
                }
                break;
            case TutorialState.UsingSkill:
                if (m_TutorialUsingSkill is { } skill)
                {
                    skill.ResetLook();
                    // The hole stands over the first hero's skill button.
                    if (skill.m_Unmask != null) skill.m_Unmask.findTarget = FirstSkillButton;
                    skill.ShowUsingSkillTutorial();
                }
                break;
            case TutorialState.UsingSkillTrollMen:
                if (m_TutorialUsingSkillTroll is { } troll)
                {
                    troll.ResetLook();
                    if (troll.m_UnmaskButton != null) troll.m_UnmaskButton.findTarget = FirstSkillButton;
                    troll.ShowUsingSkillTutorial();
                }
                break;
            case TutorialState.UsingHP:
                if (m_TutorialUsingHP is { } hp)
                {
                    hp.ResetLook();
                    Aim(hp, modal?.m_UIButtonInGameManager?.m_ButtonHealth);
                    hp.ShowTutorialUsingHP();
                }
                break;
            case TutorialState.UsingMP:
                if (m_TutorialUsingMP is { } mp)
                {
                    mp.ResetLook();
                    Aim(mp, modal?.m_UIButtonInGameManager?.m_ButtonMP);
                    mp.ShowTutorialUsingMP();
                }
                break;
            case TutorialState.UsingSpeed:
                if (modal?.m_UIButtonInGameManager?.m_ButtonSpeed is { } speedButton && speedButton.NextLevel() <= speedButton.Level)
                {
                    // The player has already raised the speed to the top, where a tap would slow it down: the step
                    // has nothing to show, so it is passed over.
                    CloseTutorialUsingSpeed();
                    return;
                }
                if (m_TutorialUsingSpeed is { } speed)
                {
                    speed.ResetLook();
                    Aim(speed, modal?.m_UIButtonInGameManager?.m_ButtonSpeed);
                    speed.ShowTutorialUsingSpeedStep1();
                }
                break;
        }
    }

    private static void Aim(TutorialBase step, Component? control)
    {
        if (step.m_UnmaskButton != null && control != null) step.m_UnmaskButton.target = control.SceneObject.Rect();
    }

    /// <summary>The fourth team slot, or the first open one when the fourth is not open yet.</summary>
    internal HeroSlotIndex? BuyHeroSlot()
    {
        var bar = m_HeroSlotManagerUI ?? this.Game.SlotBar;
        if (bar == null) return null;
        if (bar.GetHeroSlotByIndex(3) is { } fourth && fourth.SceneObject.ActiveInHierarchy && !fourth.IsLock()) return fourth;
        foreach (var slot in bar.m_ListHeroSlotIndex)
            if (slot.SceneObject.ActiveInHierarchy && !slot.IsLock()) return slot;
        return null;
    }

    private RectTransform? FirstSkillButton()
    {
        var parent = this.Game.Heroes?.skillBtnParent;
        if (parent == null) return null;
        foreach (var child in parent.Children)
            if (child.SceneObject.ActiveInHierarchy && child is RectTransform rect) return rect;
        return null;
    }

    // ---------------------------------------------------------------- sub-steps

    /// <summary>Starts the heroes screen's first, second or third sub-step; other values do nothing.</summary>
    public void ShowStep(int index)
    {
        if (m_TutorialChooseHero is not { } choose || index is < 1 or > 3) return;
        SetPanel(1, true, closeSpeech: false);
        choosing = true;
        switch (index)
        {
            case 1: choose.ShowStep1(); break;
            case 2: choose.ShowStep2(); break;
            default: choose.ShowStep3(); break;
        }
    }

    /// <summary>The castle skill screen is open: its skill to pick.</summary>
    public void ShowStep2()
    {
        CloseCharacterNotice();
        m_TutorialCastleSkill?.ShowStep2();
    }

    /// <summary>The skill is picked: the level-up button.</summary>
    public void ShowStep3() => m_TutorialCastleSkill?.ShowStep3();

    public void OnCompleteStepChooseHero() => m_TutorialChooseHero?.DisableAll();

    public void HideStepByIndex(int index) => m_TutorialChooseHero?.HideStepByIndex(index);

    public void ResetStepChooseHero()
    {
        SetPanel(1, false);
        choosing = false;
        m_TutorialChooseHero?.ResetStep();
    }

    public bool IsCompleteChooseHero() => m_TutorialChooseHero?.IsComplete() ?? false;

    // ---------------------------------------------------------------- battle-time triggers

    public void ShowTutorialUsingSkillStep1()
    {
        string s = GetState();
        if (s is not ("" or "UsingSkill" or "UsingSkillStep2")) return;
        // A team whose heroes have no skill to cast (a crystal machine alone) has no button to show: the step waits
        // for a battle that has one.
        if (FirstSkillButton() == null) return;
        this.Game.Home?.m_MainMenuModal?.ButtonEnableInteractive(false);
        OnCompleteShowTextAction();
    }

    public void ShowUsingSkillTrollMen()
    {
        if (GetState() != "UsingSkillTrollMen" || FirstSkillButton() == null) return;
        this.Game.Home?.m_MainMenuModal?.ButtonEnableInteractive(false);
        OnCompleteShowTextAction();
    }

    public void ShowTutorialUsingMP()
    {
        var gm = this.Game.Manager;
        var castle = this.Game.Castle;
        if (gm == null || castle == null) return;
        if (castle.GetCurHP() > 400 && !gm.CheckingEndBattle() && gm.CheckEnemyCount() > 3) OnCompleteShowTextAction();
    }

    public void ShowTutorialUsingSkillStep2()
    {
        SetStateTutorial(TutorialState.UsingSkillStep2);
        m_TutorialUsingSkill?.ShowStep2();
    }

    // ---------------------------------------------------------------- close handlers

    public void CloseStartBattle()
    {
        SetPanel(2, false);
        EnableInteractiveSkipButton(0);
        SetStateTutorial(TutorialState.UsingSkill);
        m_TutorialStartBattle?.KillAnimation();
        FreeHome();
    }

    public void CloseUsingSkill()
    {
        var modal = this.Game.Home?.m_MainMenuModal;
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
        this.Game.Home?.m_MainMenuModal?.ButtonEnableInteractive(true);
        if (m_TutorialUsingHP != null) m_TutorialUsingHP.isShow = false;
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
        m_TutorialBuyHero?.KillAnimation();
        buyStage = BuyStage.Slot;
        FreeHome();
    }

    public void CloseTutorialUsingHP()
    {
        if (m_TutorialUsingHP != null) m_TutorialUsingHP.isShow = false;
        SetPanel(8, false);
        EnableInteractiveSkipButton(0);
        SetStateTutorial(TutorialState.UsingMP);
        this.Game.Home?.m_MainMenuModal?.EnableButtonInGame();
        Resume();
    }

    public void CloseTutorialUsingMP()
    {
        if (m_TutorialUsingMP != null) m_TutorialUsingMP.m_IsShow = false;
        SetPanel(9, false);
        EnableInteractiveSkipButton(0);
        SetStateTutorial(TutorialState.UsingSpeed);
        this.Game.Home?.m_MainMenuModal?.EnableButtonInGame();
        Resume();
        OnCompleteShowTextAction();
    }

    public void CloseTutorialUsingSpeed()
    {
        if (m_TutorialUsingSpeed != null) m_TutorialUsingSpeed.m_IsShow = false;
        SetPanel(10, false);
        EnableInteractiveSkipButton(0);
        SetStateTutorial(TutorialState.UpgradeCastleSkill);
        this.Game.Home?.m_MainMenuModal?.EnableButtonInGame();
        Resume();
    }

    public void CloseTutorialUsingCastleSkill()
    {
        SetPanel(6, false);
        EnableInteractiveSkipButton(0);
        SetStateTutorial(TutorialState.EndTutorial);
        FreeHome();
        this.Game.Home?.ShowLuckySpinButton();
        this.Game.Home?.ShowHonorButton();
    }

    public void CloseUsingSkillTrollMen()
    {
        var modal = this.Game.Home?.m_MainMenuModal;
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
        choosing = false;
        m_TutorialChooseHero?.ResetStep();
        buyStage = BuyStage.Slot;
        Resume();
        var modal = this.Game.Home?.m_MainMenuModal;
        modal?.ButtonEnableInteractive(true);
        if (this.Game.Manager is { isPlaying: true }) modal?.EnableButtonInGame();
        m_HeroSlotManagerUI?.DisableButtonByIndexTut(true, -1);
        FreeHome(force: true);
        this.Game.Home?.ShowLuckySpinButton();
        this.Game.Home?.ShowHonorButton();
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
    internal void SetPanel(int index, bool on, bool closeSpeech = true)
    {
        var panel = Panel(index);
        if (panel == null) return;
        panel.SetActive(on);
        if (!on)
        {
            if (closeSpeech) CloseCharacterNotice();
            if (shownState is { } s && ConvertStateToIndex(s) == index) shownState = null;
        }
    }

    private SceneObject? Panel(int index) => index >= 0 && index < m_ListCanvasGroupChild.Count ? m_ListCanvasGroupChild[index] : null;

    // ---------------------------------------------------------------- queries

    public bool IsShowUingHP() => m_TutorialUsingHP?.isShow ?? false;
    public bool IsShowUingMP() => m_TutorialUsingMP?.m_IsShow ?? false;
    public bool IsShowUingSpeed() => m_TutorialUsingSpeed?.m_IsShow ?? false;

    public bool IsShowUsingSkill() => GetState() switch
    {
        "UsingSkillTrollMen" => m_TutorialUsingSkillTroll?.GetShowTuts() ?? false,
        "UsingSkill" => m_TutorialUsingSkill?.GetShowTuts() ?? false,
        "UsingHP" => IsShowUingHP(),
        "UsingMP" => IsShowUingMP(),
        "UsingSpeed" => IsShowUingSpeed(),
        _ => false,
    };

    /// <summary>The step panel on screen with the hole the player should tap now, or null.</summary>
    public TutorialHole? ActiveHole
    {
        get
        {
            if (choosing) return m_TutorialChooseHero is { } c && c.SceneObject.ActiveInHierarchy ? c.ActiveHole : null;
            if (shownState is not { } s || Panel(ConvertStateToIndex(s)) is not { ActiveInHierarchy: true } panel) return null;
            return panel.GetComponent<TutorialBase>()?.ActiveHole is { } hole && Counts(s, hole) ? hole : null;
        }
    }

    /// <summary>
    /// Whether a tap in the step's hole moves the step on now. The skill button's hole and the potion and speed
    /// holes count once their step has stopped the game to explain its button; a tap before that is the battle's
    /// own (the skill cast or the potion drunk without the tutorial).
    /// </summary>
    private bool Counts(TutorialState state, TutorialHole hole) => state switch
    {
        TutorialState.UsingSkill => !ReferenceEquals(hole, m_TutorialUsingSkill?.m_Unmask) || (m_TutorialUsingSkill!.GetShowTuts() && HoldsGame),
        TutorialState.UsingHP or TutorialState.UsingMP or TutorialState.UsingSpeed => HoldsGame,
        _ => true,
    };

    /// <summary>Whether a step of the tutorial holds the game still now.</summary>
    private bool HoldsGame => TimeScaleOwner.For(World).IsHeldBy(this);

    /// <summary>Whether a step is on screen, its hole showing or on its way (a screen opening, a sub-step fading in).</summary>
    public bool IsStepInProgress => shownState != null || choosing;

    /// <summary>Whether the guide's speech is fully on screen, waiting for a tap.</summary>
    public bool IsSpeechShown => m_TutorialShowCharacterNotice is { } n && n.IsShow() && !n.IsShowAllTextDone();

    // ---------------------------------------------------------------- wiring

    /// <summary>A tap landed in a step's hole (and reaches the control beneath): the step moves on.</summary>
    private void OnHoleTapped(TutorialHole hole)
    {
        if (!ReferenceEquals(hole, ActiveHole)) return;
        if (choosing)
        {
            Screens.OnChooseHeroTapped();
            return;
        }
        if (shownState is not { } state) return;
        switch (state)
        {
            case TutorialState.FirstTime:
            case TutorialState.StartBattle: CloseStartBattle(); break;
            case TutorialState.UsingSkill:
                if (m_TutorialUsingSkill is not { } skill) break;
                if (ReferenceEquals(hole, skill.m_Unmask)) ShowTutorialUsingSkillStep2();
                else CloseUsingSkill();
                break;
            case TutorialState.UsingSkillTrollMen: CloseUsingSkillTrollMen(); break;
            case TutorialState.UpgradeCastle: CloseTutorialUpgradeCastle(); break;
            case TutorialState.UpgradeArcher: CloseTutorialUpgradeArcher(); break;
            case TutorialState.BuyHero:
                // The slot opens its heroes screen; the step goes on there once the screen is up.
                Screens.SlotTapped();
                break;
            case TutorialState.UsingHP: CloseTutorialUsingHP(); break;
            case TutorialState.UsingMP: CloseTutorialUsingMP(); break;
            case TutorialState.UsingSpeed: CloseTutorialUsingSpeed(); break;
            case TutorialState.UpgradeCastleSkill:
                // On the level-up button it is the level bought that ends the step (a refused level-up leaves it waiting).
                int sub = m_TutorialCastleSkill?.CurrentSubStep ?? 0;
                if (sub == 1) Screens.EnterCastleSkillScreen();
                else if (sub == 2) ShowStep3();
                break;
        }
    }

    protected override void Update()
    {
        Screens.Follow();
        // Limits left from a step that ended as a battle started (or a skip in a battle) are lifted once home.
        if (_homeLimited && shownState == null && !choosing && this.Game.Manager is { isPlaying: false }) FreeHome();
        if ((_nextGate -= Time.UnscaledDeltaTime) > 0f) return;
        _nextGate = gateSeconds;
        if (IsEnded || shownState != null || choosing || IsSpeechShown) return;
        if (m_TutorialShowCharacterNotice is { } n && n.m_CanvasGroup is { } g && g.Alpha > 0f) return;
        var gm = this.Game.Manager;
        var hub = this.Game.Home;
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

    /// <summary>
    /// Frees the home buttons a step limited. The first step ends as its battle starts: the home is freed when the
    /// player is back, so the buttons the next home step points at take taps.
    /// </summary>
    internal void FreeHome(bool force = false)
    {
        if (!_homeLimited && !force) return;
        var modal = this.Game.Home?.m_MainMenuModal;
        if (modal == null || this.Game.Manager is not { } gm) return;
        if (gm.isPlaying)
        {
            _homeLimited = true;
            return;
        }
        _homeLimited = false;
        modal.EnableAllButtonForTutorial(true);
        // The upgrade steps faded one upgrade button out: the home's own rules for the wave say which show.
        gm.ActiveFeatureButton();
    }

    private void Resume() => TimeScaleOwner.For(World).Release(this);
}
