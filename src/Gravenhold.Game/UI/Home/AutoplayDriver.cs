using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.UI.Economy;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Home;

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
/// itself. Each battle is reported in one line; when the battles are played it asks the world to quit. It lives
/// across scene loads and finds the home screen when the main scene is up.
/// <para>Runs in its frame update, on the main thread; the waits are real time, so a paused game cannot hold it.</para>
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

    /// <summary>A battle that has not ended after this many seconds of game time is given up through the pause popup's quit.</summary>
    public double maxBattleSeconds = 900;

    [NonSerialized] private float _wait;
    [NonSerialized] private int _taps;
    [NonSerialized] private int _level;
    [NonSerialized] private long _goldBefore;
    [NonSerialized] private double _start;
    [NonSerialized] private double _end;
    [NonSerialized] private int _enemies;
    [NonSerialized] private int _alive;
    [NonSerialized] private int _deathsAtStart;
    [NonSerialized] private bool _gaveUp;
    [NonSerialized] private bool _spent;

    /// <summary>The mode and level of the battles; null plays the campaign's current wave.</summary>
    [NonSerialized] public AutoplayLevel? level;

    /// <summary>A team lent for the run, placed before the first battle; null plays with the saved team.</summary>
    [NonSerialized] public List<LentTeam.Request>? team;

    /// <summary>Adds a driver for <paramref name="count"/> battles to the world's kept-across-loads scene.</summary>
    public static AutoplayDriver Attach(World world, int count, Action<string>? report = null, List<LentTeam.Request>? team = null,
        bool spend = false, AutoplayLevel? level = null)
    {
        var obj = world.Scenes.Persistent.Create("Autoplay");
        return obj.Add<AutoplayDriver>(d =>
        {
            d.battles = Math.Max(1, count);
            d.report = report;
            d.team = team;
            d.spending = spend ? new AutoplaySpending() : null;
            d.level = level;
        });
    }

    /// <summary>Stands the lent team in its slots; false (with the failure set) when it cannot be placed.</summary>
    private bool LendTeam(GameManager gm)
    {
        var requests = team;
        team = null;
        if (requests == null || HeroesManager.instance is not { } roster) return true;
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
        var hub = MainMenuUI.instance;
        var gm = GameManager.instance;
        var modal = hub?.m_MainMenuModal;
        if (hub == null || gm == null || modal == null || phase == Phase.Done) return;
        float dt = Time.UnscaledDeltaTime;
        if (FollowTutorial(dt)) return;
        switch (phase)
        {
            case Phase.WaitHome:
                if (gm.isPlaying && played < battles)
                {
                    // The tutorial's first step started the battle through its hole over the battle button.
                    _level = gm.GetCurrentPlayerData()?.Wave ?? 1;
                    _goldBefore = gm.GetCurrentPlayerData()?.Gold ?? 0;
                    phase = Phase.StartingBattle;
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
                    _wait = 0.05f;
                    return;
                }
                if (!LendTeam(gm)) return;
                _level = gm.GetCurrentPlayerData()?.Wave ?? 1;
                _goldBefore = gm.GetCurrentPlayerData()?.Gold ?? 0;
                if (!StartChosenBattle(hub, modal)) return;
                phase = Phase.StartingBattle;
                _wait = retrySeconds;
                break;
            case Phase.StartingBattle:
                if (gm.isPlaying)
                {
                    _taps = 0;
                    _start = Time.Time;
                    _deathsAtStart = gm.enemyManager?.deaths ?? 0;
                    _gaveUp = false;
                    phase = Phase.InBattle;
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
                phase = Phase.WaitHome;
                break;
            case Phase.InBattle:
                if (!gm.isPlaying)
                {
                    _end = Time.Time;
                    phase = Phase.Ending;
                    return;
                }
                _enemies = gm.enemySpawner?._curMonsterCount ?? 0;
                _alive = gm.CheckEnemyCount();
                // The player taps each hero's skill as it comes ready: the heroes cast by themselves.
                if (HeroesManager.instance is { } roster)
                    foreach (var hero in roster._listEquipedHeroes) hero.isAutoSkill = true;
                if (!_gaveUp && Time.Time - _start > maxBattleSeconds)
                {
                    _gaveUp = true;
                    gm.EndBattleLose();
                }
                break;
            case Phase.Ending:
                var victory = hub.victoryPanel;
                if (gm.lose is { ActiveSelf: true })
                {
                    lost++;
                    Report(gm, false);
                    phase = Phase.Returning;
                }
                else if (victory == null && modal.IsHomeShown)
                {
                    // Without a victory panel the field is reset at once.
                    won++;
                    Report(gm, true);
                    phase = Phase.Returning;
                }
                else if (victory != null && victory.IsContinueShown)
                {
                    won++;
                    Report(gm, true);
                    Tap(victory.continueBtn?.SceneObject.GetComponent<Button>());
                    phase = Phase.Returning;
                }
                break;
            case Phase.Returning:
                if (gm.isPlaying || !modal.IsHomeShown) return;
                played++;
                phase = Phase.WaitHome;
                _spent = false;
                spending?.BeginVisit();
                _wait = played >= battles ? FinalSeconds : settleSeconds;
                break;
        }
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
                if (WorldMapManager.instance?.GetColony(colony) == null || WorldMapManager.instance.GetWorldMapData(colony) == null)
                    return Fail($"the world map has no colony {colony}");
                _level = colony;
                WorldMapManager.instance.SelectColonyToFight(colony);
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
        var hole = tutorial.ActiveHole;
        bool due = tutorial.IsSpeechShown || hole != null;
        if (!due)
        {
            _tutorialWait = settleSeconds;
            // At home a step on its way between holes (its screen opening, a sub-step fading in) is waited for: the
            // screen it leads into is not an offer to close.
            return tutorial.IsStepInProgress && Gravenhold.Game.Battle.GameManager.instance is { isPlaying: false };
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
        var result = new AutoplayBattle(played + 1, gm.currentGameMode, _level, won, _end - _start, System.Math.Max(_enemies, Kills(gm) + _alive), Kills(gm),
            (player?.Gold ?? 0) - _goldBefore)
        {
            Damage = AutoplayBattle.DamageText(HeroesManager.instance?.damageMeter),
            Team = player == null ? null : AutoplaySpending.Team(player),
        };
        results.Add(result);
        if (report != null) report(result.ToString());
        else Log.Info("Autoplay: " + result);
    }

    private void Finish()
    {
        phase = Phase.Done;
        Log.Info($"Autoplay: {played} battles played, {won} won, {lost} lost.");
        World.Quit();
    }
}
