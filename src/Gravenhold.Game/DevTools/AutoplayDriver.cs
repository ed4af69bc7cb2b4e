using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.DevTools;

/// <summary>The mode and level an autoplay run plays, written MODE or MODE:ID (ATTACK:2 is colony 2).</summary>
public readonly record struct AutoplayLevel(GameManager.GameMode Mode, int Id)
{
    public static AutoplayLevel Parse(string text)
    {
        var parts = text.Split(':');
        if (parts.Length > 2 || !Enum.TryParse(parts[0], ignoreCase: true, out GameManager.GameMode mode) || !Enum.IsDefined(mode) ||
            int.TryParse(parts[0], out _))
            throw new FormatException($"'{text}' is not MODE or MODE:ID with MODE one of {string.Join(", ", Enum.GetNames<GameManager.GameMode>())}.");
        int id = 0;
        if (parts.Length == 2 && (!int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out id)))
            throw new FormatException($"the level of '{text}' is not a whole number.");
        if (parts.Length == 1 && mode is GameManager.GameMode.ATTACK or GameManager.GameMode.BOSS)
            throw new FormatException($"{mode} needs a level, as in {mode}:1.");
        return new AutoplayLevel(mode, id);
    }
}

/// <summary>
/// Plays campaign battles one after another the way a player does, for the launcher's autoplay (headless or in the
/// window): once the home screen is up and still it taps the battle button where it is drawn, lets the heroes cast
/// their skills as they come ready, and after a win taps Continue on the victory panel; a defeat returns home by
/// itself. Each battle is reported in one line once the player is home again, so that what came in after the end
/// (kill gold of enemies still falling, the victory's rewards) is in it; when the battles are played it asks the
/// world to quit. It lives across scene loads and finds the home screen when the main scene is up.
/// <para>Runs in its frame update, on the main thread. Its waits and bounds count real time and frames, never game
/// time, so a game that stands still (a step or an aim holding the time scale) cannot hold it: a battle not over
/// after <see cref="maxBattleFrames"/> frames is given up as a loss, and a run that makes no headway for
/// <see cref="maxWaitFrames"/> frames ends with <see cref="failure"/> saying where it stood.</para>
/// </summary>
public sealed class AutoplayDriver : Behaviour
{
    public enum Phase { WaitHome, StartingBattle, InBattle, Ending, Returning, Done }

    /// <summary>How many battles to play.</summary>
    public int battles = 1;

    /// <summary>Real seconds the home screen must stand still before the next tap.</summary>
    public float settleSeconds = 0.6f;

    /// <summary>Real seconds after which a tap that started nothing is tried again.</summary>
    public float retrySeconds = 2f;

    /// <summary>Real seconds the home screen stays up after the last battle (its counters have counted by then).</summary>
    public const float FinalSeconds = 1.5f;

    [NonSerialized] public Phase phase = Phase.WaitHome;
    [NonSerialized] public int played;
    [NonSerialized] public int won;
    [NonSerialized] public int lost;

    /// <summary>Set when the battles could not be played (a tap that never starts one); the run ends.</summary>
    [NonSerialized] public string? failure;

    /// <summary>The battles played so far.</summary>
    [NonSerialized] public List<AutoplayBattle> results = new();

    /// <summary>Receives each battle's line as it ends.</summary>
    [NonSerialized] public Action<string>? report;

    /// <summary>When set, the gold and crystals are spent between battles the way a steady player would.</summary>
    [NonSerialized] public AutoplaySpending? spending;

    /// <summary>Frames a battle may last before it is given up as a loss (at 60 frames a second, 15 minutes).</summary>
    public long maxBattleFrames = 60 * 900;

    /// <summary>
    /// Frames the run may go without headway (a battle starting or ending, the way home, a purchase) before it ends
    /// as failed; a battle given up gets as many again to end.
    /// </summary>
    public long maxWaitFrames = 60 * 180;

    /// <summary>The store's gold when the run began, what the battles' lines add up to, and what changed at home.</summary>
    [NonSerialized] public long goldAtStart = -1;

    [NonSerialized] public long goldFromBattles;
    [NonSerialized] public long goldAtHome;

    [NonSerialized] private float _wait;
    [NonSerialized] private int _taps;
    [NonSerialized] private int _level;
    [NonSerialized] private long _goldBefore;
    [NonSerialized] private long _crystalsBefore;
    [NonSerialized] private double _start;
    [NonSerialized] private double _end;
    [NonSerialized] private int _enemies;
    [NonSerialized] private int _alive;
    [NonSerialized] private int _deathsAtStart;
    [NonSerialized] private bool _gaveUp;
    [NonSerialized] private bool _spent;
    [NonSerialized] private long _stillFrames;
    [NonSerialized] private long _goldAtHome;
    [NonSerialized] private bool _won;
    [NonSerialized] private string? _team;

    /// <summary>The mode and level of the battles; null plays the campaign's current wave.</summary>
    [NonSerialized] public AutoplayLevel? level;

    /// <summary>The saved wave at which the run stops, home again and done spending; null plays every battle.</summary>
    [NonSerialized] public int? untilWave;

    /// <summary>Set when the run stopped because the saved wave reached <see cref="untilWave"/>.</summary>
    [NonSerialized] public bool reachedWave;

    /// <summary>A team lent for the run, placed before the first battle; null plays with the saved team.</summary>
    [NonSerialized] public List<LentTeam.Request>? team;

    /// <summary>Adds a driver for <paramref name="count"/> battles to the world's kept-across-loads scene.</summary>
    public static AutoplayDriver Attach(World world, int count, Action<string>? report = null, List<LentTeam.Request>? team = null,
        bool spend = false, AutoplayLevel? level = null, int? untilWave = null)
    {
        var obj = world.Scenes.Persistent.Create("Autoplay");
        return obj.Add<AutoplayDriver>(d =>
        {
            d.battles = Math.Max(1, count);
            d.report = report;
            d.team = team;
            d.spending = spend ? new AutoplaySpending() : null;
            d.level = level;
            d.untilWave = untilWave;
        });
    }

    /// <summary>Stands the lent team in its slots; false (with the failure set) when it cannot be placed.</summary>
    private bool LendTeam(GameManager gm)
    {
        var requests = team;
        team = null;
        if (requests == null || this.Game.Heroes is not { } roster) return true;
        var slots = new List<HeroSlot>();
        if (gm.heroSlotParent != null)
            foreach (var child in gm.heroSlotParent.Children)
                if (child.SceneObject.GetComponent<HeroSlot>() is { } s) slots.Add(s);
        try
        {
            var placed = LentTeam.Place(requests, slots, gm.GetCurrentPlayerData()?.castleLevel ?? 0,
                form => Scenes.HeroTemplates.FindForm(form) is { } f && roster.GetModel(form) != null ? (int)f.Slot : null);
            var database = gm.heroDatabase;
            roster.LendTeam(placed.Select(p => (p.slot, p.form, database?.GetDataHero(p.form)?.originalHeroId ?? p.form)).ToList());
            return true;
        }
        catch (FormatException e)
        {
            failure = "the team cannot be placed: " + e.Message;
            Log.Error("Autoplay: " + failure);
            Finish();
            return false;
        }
    }

    protected override void Update()
    {
        var hub = this.Game.Home;
        var gm = this.Game.Manager;
        var modal = hub?.m_MainMenuModal;
        if (hub == null || gm == null || modal == null || phase == Phase.Done) return;
        float dt = Time.UnscaledDeltaTime;
        if (goldAtStart < 0) goldAtStart = _goldAtHome = gm.GetCurrentPlayerData()?.Gold ?? 0;
        if (!Watch(gm)) return;
        if (FollowTutorial(dt)) return;
        switch (phase)
        {
            case Phase.WaitHome:
                if (gm.isPlaying && played < battles)
                {
                    // The tutorial's first step started the battle through its hole over the battle button.
                    _level = gm.GetCurrentPlayerData()?.Wave ?? 1;
                    _goldBefore = gm.GetCurrentPlayerData()?.Gold ?? 0;
                    _crystalsBefore = gm.GetCurrentPlayerData()?.Crystal ?? 0;
                    SetPhase(Phase.StartingBattle);
                    return;
                }
                // An offer that opens on the way home is closed, as a player closes it to get back to battle.
                if (!gm.isPlaying && BaseScenes.Top is { } offer && !hub.ReturnBackObj()) offer.DoOff();
                if (!IsHomeStill(hub, gm, modal))
                {
                    _wait = played >= battles ? FinalSeconds : settleSeconds;
                    return;
                }
                if ((_wait -= dt) > 0f) return;
                if (played >= battles)
                {
                    Finish();
                    return;
                }
                if (spending != null && !_spent)
                {
                    // One purchase per still home screen: a purchase through the heroes screen closes it again first.
                    if (!spending.Step(hub, gm)) _spent = true;
                    else _stillFrames = 0;
                    _wait = 0.05f;
                    return;
                }
                if (untilWave is int stop && (gm.GetCurrentPlayerData()?.Wave ?? 1) >= stop)
                {
                    reachedWave = true;
                    Finish();
                    return;
                }
                if (!LendTeam(gm)) return;
                _level = gm.GetCurrentPlayerData()?.Wave ?? 1;
                _goldBefore = gm.GetCurrentPlayerData()?.Gold ?? 0;
                _crystalsBefore = gm.GetCurrentPlayerData()?.Crystal ?? 0;
                if (!StartChosenBattle(hub, modal)) return;
                SetPhase(Phase.StartingBattle);
                _wait = retrySeconds;
                break;
            case Phase.StartingBattle:
                if (gm.isPlaying)
                {
                    _taps = 0;
                    _start = Time.Time;
                    _deathsAtStart = gm.enemyManager?.deaths ?? 0;
                    _gaveUp = false;
                    _team = FieldTeam();
                    // Whatever changed at home since the last battle (purchases, the tutorial's steps) is not the battle's.
                    goldAtHome += _goldBefore - _goldAtHome;
                    SetPhase(Phase.InBattle);
                    return;
                }
                if ((_wait -= dt) > 0f) return;
                if (++_taps >= 3)
                {
                    failure = "the battle button started no battle";
                    Log.Error("Autoplay: " + failure + ".");
                    Finish();
                    return;
                }
                SetPhase(Phase.WaitHome);
                break;
            case Phase.InBattle:
                if (!gm.isPlaying)
                {
                    _end = Time.Time;
                    // An endless run's level is the one it reached, not the campaign's wave.
                    if (gm.currentGameMode == GameManager.GameMode.ENDLESSS) _level = gm.enemySpawner?._playerWave ?? _level;
                    SetPhase(Phase.Ending);
                    return;
                }
                _enemies = gm.enemySpawner?._curMonsterCount ?? 0;
                _alive = gm.CheckEnemyCount();
                // The player taps each hero's skill as it comes ready: the heroes cast by themselves, except while the
                // tutorial teaches the skill, whose step is followed by hand (an aimed skill waits for the touch on the
                // field that the step asks for, which a hero casting by itself would never take).
                bool byHand = Gravenhold.Game.Tutorial.TutorialManager.Instance is { IsSkillStepShown: true };
                if (this.Game.Heroes is { } roster)
                    foreach (var hero in roster._listEquipedHeroes) hero.isAutoSkill = !byHand;
                break;
            case Phase.Ending:
                var victory = hub.victoryPanel;
                if (gm.lose is { ActiveSelf: true })
                {
                    _won = false;
                    SetPhase(Phase.Returning);
                }
                else if (victory == null && modal.IsHomeShown)
                {
                    // Without a victory panel the field is reset at once.
                    _won = true;
                    SetPhase(Phase.Returning);
                }
                else if (victory != null && victory.IsContinueShown)
                {
                    _won = true;
                    Tap(victory.continueBtn?.SceneObject.GetComponent<Button>());
                    SetPhase(Phase.Returning);
                }
                break;
            case Phase.Returning:
                if (gm.isPlaying || !modal.IsHomeShown) return;
                // Home again: all the battle gave is in the store now, late kills and rewards included.
                if (_won) won++;
                else lost++;
                Report(gm, _won);
                _goldAtHome = gm.GetCurrentPlayerData()?.Gold ?? 0;
                played++;
                SetPhase(Phase.WaitHome);
                _spent = false;
                spending?.BeginVisit();
                _wait = played >= battles ? FinalSeconds : settleSeconds;
                break;
        }
    }

    private void SetPhase(Phase next)
    {
        phase = next;
        _stillFrames = 0;
    }

    /// <summary>
    /// Counts the frames since the run last made headway. A battle that runs too long is given up as a loss (the
    /// battle's own defeat, as the pause popup's quit); a run stuck anywhere else, or a battle that does not end
    /// even when given up, ends the run with a failure that says where it stood. False when the run has ended.
    /// </summary>
    private bool Watch(GameManager gm)
    {
        _stillFrames++;
        if (phase == Phase.InBattle && !_gaveUp && _stillFrames > maxBattleFrames)
        {
            _gaveUp = true;
            _stillFrames = 0;
            Log.Warning($"Autoplay: battle {played + 1} was not over after {maxBattleFrames} frames and is given up.");
            gm.EndBattleLose();
            return true;
        }
        if (phase == Phase.InBattle && !_gaveUp) return true;
        if (_stillFrames <= maxWaitFrames) return true;
        Fail($"battle {played + 1} {Stuck()}: no headway for {maxWaitFrames} frames ({Situation(gm)})");
        return false;
    }

    private string Stuck() => phase switch
    {
        Phase.WaitHome => "could not be started from the home screen",
        Phase.StartingBattle => "did not start",
        Phase.InBattle => "did not end when given up",
        Phase.Ending => "showed no end of battle",
        _ => "did not come back home",
    };

    /// <summary>What a stuck run looked like: the tutorial's step, the time scale and what holds it, the popups.</summary>
    private string Situation(GameManager gm)
    {
        var parts = new List<string>();
        if (Gravenhold.Game.Tutorial.TutorialManager.Instance is { IsEnded: false } tutorial)
            parts.Add($"tutorial step \"{tutorial.GetState()}\"" + (tutorial.shownState is { } shown ? $" showing {shown}" : ""));
        parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"time scale {World.Time.TimeScale:0.##}"));
        if (gm.Speed.IsHeld) parts.Add($"{gm.Speed.HoldCount} hold(s) on the time scale");
        parts.Add(gm.isPlaying ? "a battle running" : "no battle");
        if (BaseScenes.Top is { } top) parts.Add($"popup {top.SceneObject.Name} open");
        return string.Join(", ", parts);
    }

    /// <summary>The team standing on the field, lent or saved, as "SLOT:FORM:LEVEL,..." in slot order.</summary>
    private string? FieldTeam()
    {
        if (this.Game.Heroes is not { } roster) return null;
        var team = roster.TeamRecords.Select(r => (r.id, r.heroId, level: roster.TeamHero(r.heroId)?.level ?? 0)).ToList();
        return AutoplaySpending.Team(team);
    }

    /// <summary>
    /// Starts the next battle: the campaign through the battle button; a colony as its map popup's fight button does;
    /// a boss level or an endless run through the home screen's own starts. False (with the failure set) for a
    /// level that does not exist.
    /// </summary>
    private bool StartChosenBattle(MainMenuUI hub, MainMenuModal modal)
    {
        switch (level)
        {
            case null or { Mode: GameManager.GameMode.DEFEND }:
                Tap(modal.m_ButtonBattle);
                return true;
            case { Mode: GameManager.GameMode.ATTACK, Id: int colony }:
                if (this.Game.WorldMap is not { } map || map.GetColony(colony) == null || map.GetWorldMapData(colony) == null)
                    return Fail($"the world map has no colony {colony}");
                _level = colony;
                map.SelectColonyToFight(colony);
                hub.StartAttackBattle();
                return true;
            case { Mode: GameManager.GameMode.BOSS, Id: int boss }:
                _level = boss;
                hub.StartBossBattle(boss);
                return true;
            default:
                hub.StartBattleEndless();
                return true;
        }
    }

    private bool Fail(string why)
    {
        failure = why;
        Log.Error("Autoplay: " + failure + ".");
        Finish();
        return false;
    }

    /// <summary>Home and usable: no battle, the home panels up, no popup open or animating, the camera at rest.</summary>
    private static bool IsHomeStill(MainMenuUI hub, GameManager gm, MainMenuModal modal) =>
        !gm.isPlaying && modal.IsHomeShown && BaseScenes.Count == 0 && !hub.ReturnBackObj() && !gm.IsCameraBusy() &&
        (hub.victoryPanel == null || hub.victoryPanel.GetCanvasGroupAlpha() == 0f) && gm.lose is not { ActiveSelf: true } &&
        modal.m_ButtonBattle is { } b && b.IsInteractable();

    [NonSerialized] private float _tutorialWait;

    /// <summary>
    /// A new player's tutorial is followed as a player follows it: the guide's speech is tapped away and each step's
    /// hole is tapped once the step has settled. True while a tutorial tap is due or has just been made.
    /// </summary>
    private bool FollowTutorial(float dt)
    {
        if (Gravenhold.Game.Tutorial.TutorialManager.Instance is not { } tutorial || tutorial.IsEnded) return false;
        // A hole over nothing (a step pointing at a control this battle lacks) cannot be tapped.
        var hole = tutorial.ActiveHole is { HasTarget: true } h ? h : null;
        bool due = tutorial.IsSpeechShown || hole != null;
        if (!due)
        {
            _tutorialWait = settleSeconds;
            // At home a step on its way between holes (its screen opening, a sub-step fading in) is waited for: the
            // screen it leads into is not an offer to close.
            return tutorial.IsStepInProgress && this.Game.Manager is { isPlaying: false };
        }
        if ((_tutorialWait -= dt) > 0f) return true;
        _tutorialWait = settleSeconds;
        World.Ui.ForceLayout();
        World.Input.QueueTap(hole != null ? hole.Center : World.Ui.ScreenSize * 0.5f);
        return true;
    }

    private void Tap(Button? button)
    {
        if (button == null) return;
        World.Ui.ForceLayout();
        World.Input.QueueTap(RectUtility.GetScreenCenter(button.SceneObject.Rect()));
    }

    /// <summary>Enemies that died since this battle started, hatchlings and summons included.</summary>
    private int Kills(GameManager gm) => (gm.enemyManager?.deaths ?? 0) - _deathsAtStart;

    private void Report(GameManager gm, bool won)
    {
        var player = gm.GetCurrentPlayerData();
        long gold = (player?.Gold ?? 0) - _goldBefore;
        goldFromBattles += gold;
        var result = new AutoplayBattle(played + 1, gm.currentGameMode, _level, won, _end - _start, System.Math.Max(_enemies, Kills(gm) + _alive), Kills(gm),
            gold)
        {
            Damage = AutoplayBattle.DamageText(this.Game.Heroes?.damageMeter),
            Support = AutoplayBattle.SupportText(this.Game.Heroes?.damageMeter),
            Team = _team,
            Crystals = (player?.Crystal ?? 0) - _crystalsBefore,
        };
        results.Add(result);
        if (report != null) report(result.ToString());
        else Log.Info("Autoplay: " + result);
    }

    private void Finish()
    {
        if (this.Game.Manager?.GetCurrentPlayerData() is { } player && goldAtStart >= 0) goldAtHome += player.Gold - _goldAtHome;
        phase = Phase.Done;
        Log.Info($"Autoplay: {played} battles played, {won} won, {lost} lost.");
        World.Quit();
    }
}
