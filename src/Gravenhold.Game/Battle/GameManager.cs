using System.Collections;
using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.Timing;
using Gravenhold.Engine.Tweening;
using Gravenhold.Game.Data;
using Gravenhold.Game.Data.DataItem;
using Gravenhold.Game.Economy;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Battle;

/// <summary>
/// The battle controller and the main scene's hub. It brings the scene up, starts a battle in one of the four
/// modes, checks at every frame whether the running battle has ended, plays the victory or defeat sequence, puts
/// every unit back afterwards and owns the battle speed. It also holds the progress record, the item and hero
/// definitions, the main camera with its home and battle views, and the interface canvas.
/// <para>Everything runs on the main thread: the starts from buttons, the end check from the frame update, the
/// sequences from a routine and from tweens' completions, all on game time.</para>
/// </summary>
public class GameManager : Behaviour
{
    public enum GameMode
    {
        DEFEND = 0,
        ATTACK = 1,
        ENDLESSS = 2,
        BOSS = 3,
    }

    /// <summary>The thread's world's GameManager, for callers outside the world's objects; a behaviour reads it through its own world.</summary>
    public static GameManager? instance => WorldSlot<GameManager>.Current;

    /// <summary>The camera's home pose and battle pose.</summary>
    public Transform? view_1;
    public Transform? view_2;
    public Light? gameLight;
    public Transform? uiCanvas;
    public EnemySpawner? enemySpawner;
    public EnemyManager? enemyManager;
    public AudioManager? audioManager;
    public ChestManager? chestManager;
    public Camera? mainCam;

    /// <summary>The parent of the hero slot platforms placed from the slot configuration.</summary>
    public Transform? heroSlotParent;

    [NonSerialized] public PlayerData? playerData;

    /// <summary>True from a battle start until its victory or defeat begins.</summary>
    public bool isPlaying;


    /// <summary>The defeat banner, inactive outside the defeat sequence.</summary>
    public SceneObject? lose;

    /// <summary>Whether damage numbers float above hit units.</summary>
    public bool isEnableHpNumber = true;

    public bool testMode;
    public bool isAutoPlay;
    public ItemDatabase? itemDatabase;
    public HeroDatabase? heroDatabase;
    public AutoSizeCamera? autoSizeCamera;
    public int levelBossFight = -1;
    public GameMode currentGameMode = GameMode.DEFEND;
    public long totalDamageTaken;
    [NonSerialized] public bool _cameraIsBusy;
    [NonSerialized] public bool _lightIsBusy;

    /// <summary>From the end of a battle until the field is put back (the wait before the victory panel, the defeat banner).</summary>
    [NonSerialized] public bool _battleIsEnding;

    /// <summary>The battle screens the flow talks to; a stand-in until the screens hand in their own.</summary>
    public BattleScreens screens
    {
        get => _screens;
        set
        {
            _screens = value;
            value.Owner = this;
        }
    }

    [NonSerialized] private BattleScreens _screens = new();

    public GameManager() => _screens.Owner = this;

    /// <summary>
    /// Called by the scene start once the progress record is loaded, for the player's side of the field (the castle,
    /// the troops and the roster subscribe as they are enabled, in that order); the home screen's part follows it.
    /// </summary>
    [NonSerialized] public Action<GameManager>? onSceneStarted;

    /// <summary>Runs with each new progress record before it loads, so the screens that show it can listen.</summary>
    [NonSerialized] public Action<PlayerData>? onPlayerCreated;

    /// <summary>The seconds the defeat banner runs before the field is reset.</summary>
    public const float DefeatBannerSeconds = 2.3f;

    // ---------------------------------------------------------------- creation and scene start

    protected override void Awake()
    {
        testMode = false;
        WorldSlot<GameManager>.Set(World, this);
    }

    protected override void OnDestroy()
    {
        ReleaseBattleSaves();
        WorldSlot<GameManager>.Release(WorldOrNull, this);
    }

    /// <summary>
    /// How often, in real seconds, a running battle commits what its kills gave (gold, experience, drops): the
    /// progress is written to memory at once and reaches the file in one commit at this pace and at the battle's end,
    /// not one commit per kill.
    /// </summary>
    public const double BattleSaveSeconds = 2.0;

    [NonSerialized] private IDisposable? _battleSaves;
    [NonSerialized] private double _battleSavesSince;

    private void HoldBattleSaves()
    {
        _battleSaves ??= playerData?.OneCommit();
        _battleSavesSince = World.Time.UnscaledTime;
    }

    private void ReleaseBattleSaves()
    {
        var saves = _battleSaves;
        _battleSaves = null;
        saves?.Dispose();
    }

    /// <summary>
    /// Brings the main scene up in order: pools, slot platforms, wave table, colonies, honor, the progress record,
    /// the spawner with the current wave's level, castle and troops, chests, the home buttons, music and badges.
    /// </summary>
    protected override void Start()
    {
        BaseScenes.LockEscapeAtStart(World);
        this.Game.Pools?.Init();
        this.Game.Config?.LoadSlotConfig();
        this.Game.Config?.LoadMultiply();
        this.Game.WorldMap?.LoadColony();
        this.Game.Honor?.Init();
        playerData = new PlayerData(World);
        onPlayerCreated?.Invoke(playerData);
        playerData.LoadPlayerData();
        ServiceClients.For(World).Player = playerData;
        if (enemySpawner != null)
        {
            enemySpawner.Init();
            enemySpawner.ReadJsonData(playerData.Wave);
        }
        this.Game.Castle?.Init();
        // The castle's platforms, the troops and the roster with its team on the field; then the home screen.
        onSceneStarted?.Invoke(this);
        this.Game.Home?.OnSceneStarted(this);
        if (chestManager != null)
        {
            chestManager.Init(playerData.chests);
            chestManager.SceneObject.SetActive(true);
        }
        if (this.Game.SlotBar is { } slotBar)
        {
            slotBar.Init(playerData);
            slotBar.SetCoin(playerData.Gold);
            slotBar.SetCrystal(playerData.Crystal);
        }
        else Log.Warning("No HeroSlotManagerUI instance");
        ActiveFeatureButton();
        screens.ShowBattleButtonsForWave(playerData.Wave);
        screens.ShowHomeExtras();
        audioManager?.PlayMenuSound();
        if (playerData.available_SkillPoint > 0) this.Game.Home?.m_MainMenuModal?.CastleDotAnimation(true);
        IAPController.Instance?.Init();
    }

    /// <summary>Each frame while a battle runs: has it ended?</summary>
    protected override void Update()
    {
        if (!isPlaying) return;
        if (_battleSaves != null && World.Time.UnscaledTime - _battleSavesSince >= BattleSaveSeconds)
        {
            // With nothing written since the last commit the batch goes on: there is nothing to commit.
            if (playerData?.HasUncommittedChanges == true)
            {
                ReleaseBattleSaves();
                HoldBattleSaves();
            }
            else _battleSavesSince = World.Time.UnscaledTime;
        }
        CheckingEndBattle();
    }

    // ---------------------------------------------------------------- battle starts

    /// <summary>A campaign battle at the saved wave.</summary>
    public void StartBattle()
    {
        screens.ShowWaveBar(true);
        audioManager?.PlayInGameSound();
        currentGameMode = GameMode.DEFEND;
        enemySpawner?.ReadJsonData(Wave);
        StartCommon();
        screens.ShowAutoBattleButton();
        screens.SetUpBattleButtons();
        AnalyticsEvents.LogStartBattle(Wave, currentGameMode);
    }

    /// <summary>An endless battle from level 1.</summary>
    public void StartEndlessBattle()
    {
        audioManager?.PlayInGameSound();
        currentGameMode = GameMode.ENDLESSS;
        screens.ShowEndlessPanel(true);
        enemySpawner?.ReadJsonData(1);
        isPlaying = true;
        totalDamageTaken = 0;
        screens.UpdateEndlessDamage(0);
        StartCommon();
        screens.SetUpBattleButtons();
        screens.DisableAutoBattleButton();
        AnalyticsEvents.LogStartEndless(Wave, currentGameMode);
    }

    /// <summary>A battle on the level of the colony chosen on the world map.</summary>
    public void StartAttackBattle()
    {
        audioManager?.PlayInGameSound();
        currentGameMode = GameMode.ATTACK;
        enemySpawner?.ReadJsonData(WorldMapManager.selectedColonyId);
        isPlaying = true;
        totalDamageTaken = 0;
        StartCommon();
        screens.SetUpBattleButtons();
        screens.DisableAutoBattleButton();
        AnalyticsEvents.LogStartWorldMap(Wave, WorldMapManager.selectedColonyId, currentGameMode);
    }

    /// <summary>A boss fight on boss level <paramref name="_bossLv"/>.</summary>
    public void StartBossBattle(int _bossLv)
    {
        levelBossFight = _bossLv;
        audioManager?.PlayInGameSound();
        currentGameMode = GameMode.BOSS;
        enemySpawner?.ReadJsonData(_bossLv);
        StartCommon();
        screens.SetUpBattleButtons();
        screens.DisableAutoBattleButton();
        AnalyticsEvents.LogStartBossFight(Wave, _bossLv, currentGameMode);
    }

    /// <summary>The steps every start shares, from the running flag to the heroes readied in their slots.</summary>
    private void StartCommon()
    {
        onBattleStarting?.Invoke(this);
        isPlaying = true;
        HoldBattleSaves();
        Speed.BeginBattle();
        OnClickView_2();
        enemyManager?.SceneObject.SetActive(true);
        enemySpawner?.SceneObject.SetActive(true);
        enemySpawner?.StartSpawnEnemy();
        onBattleStarted?.Invoke(this);
        // A level that could not be read has nothing to fight: the battle is given up rather than won.
        if (enemySpawner != null && enemySpawner.listWaveInfo.Count == 0)
        {
            Log.Error($"No level to play in mode {currentGameMode}; the battle ends as a defeat.");
            EndBattleLose();
        }
    }

    /// <summary>
    /// Called first in every start, before the field or a pool is touched: the scene's builder completes there what
    /// it built after the first home frame, should a battle start before that.
    /// </summary>
    [NonSerialized] public Action<GameManager>? onBattleStarting;

    /// <summary>Called at the end of every start's shared steps, for the player's side of the field.</summary>
    [NonSerialized] public Action<GameManager>? onBattleStarted;

    /// <summary>Called when the field is put back after a battle, for the player's side of the field.</summary>
    [NonSerialized] public Action<GameManager>? onFieldReset;

    /// <summary>Called when a battle ends, before its sequence, for the player's side of the field.</summary>
    [NonSerialized] public Action<GameManager>? onBattleEnded;

    private int Wave => playerData?.Wave ?? 1;

    // ---------------------------------------------------------------- end of battle

    /// <summary>
    /// False while an enemy lives or the spawner has not stopped; otherwise ends the battle (a castle at 0 or below
    /// loses) and returns true. An enemy that can no longer die (off the field without dying) is not waited for.
    /// </summary>
    public bool CheckingEndBattle()
    {
        if ((enemyManager != null && enemyManager.DropEnemiesThatCannotDie() > 0) || (enemySpawner != null && !enemySpawner.isStopSpawn)) return false;
        if ((this.Game.Castle?.GetCurHP() ?? 1) <= 0) EndBattleLose();
        else EndBattleVictory();
        return true;
    }

    public int CheckEnemyCount() => enemyManager?.enemyList.Count ?? 0;

    /// <summary>
    /// A win: the mode's result, the wave raised and saved (in every mode) with the level's rewards credited at the
    /// same moment, then 2 s later the victory panel presents them.
    /// </summary>
    public void EndBattleVictory()
    {
        if (!isPlaying) return;
        // Everything the win gives (mode results, honor, the wave, the rewards) commits as one: a crash keeps all
        // of it or none, so a replayed battle can never count it twice or keep half of it.
        using var saving = playerData?.OneCommit();
        // Enemies whose corpse is still on the field pay into this commit too, so a crash cannot keep the win
        // without its last kills.
        enemyManager?.PayEveryCorpse();
        switch (currentGameMode)
        {
            case GameMode.DEFEND:
                this.Game.Honor?.AddHonorIndex(2, 1);
                AnalyticsEvents.LogWinBattle(Wave, currentGameMode);
                break;
            case GameMode.ATTACK:
                this.Game.WorldMap?.WinBattleColony();
                AnalyticsEvents.LogWinWorldMap(Wave, currentGameMode, WorldMapManager.selectedColonyId);
                break;
            case GameMode.ENDLESSS:
                screens.ShowEndlessPanel(false);
                playerData?.CheckIsEndlessHighestDmg(totalDamageTaken);
                AnalyticsEvents.LogWinEndless(Wave, currentGameMode);
                break;
            case GameMode.BOSS:
                AnalyticsEvents.LogWinBossFight(Wave, currentGameMode, levelBossFight);
                break;
        }
        onBattleEnded?.Invoke(this);
        audioManager?.PlayWinSound();
        Speed.EndBattle();
        isPlaying = false;
        _battleIsEnding = true;
        if (playerData != null)
        {
            playerData.Wave = playerData.Wave + 1;
            CreditRewards(RewardList());
        }
        screens.ShowWaveBar(false);
        screens.SetPauseButtonInteractive(false);
        screens.ResetVictoryPanel();
        StartRoutine(WaitToShowAnim(2f));
        // The battle's own saves join the win's single commit.
        ReleaseBattleSaves();
    }

    private IReadOnlyList<Int2> RewardList() => enemySpawner?.rewardItemIds ?? [];

    /// <summary>
    /// Credits a battle's rewards: ids 3 to 5 are one chest of kind 0 to 2 whatever the count, every other id
    /// goes through the item grant (gold, crystals, potions, boosts, items).
    /// </summary>
    public void CreditRewards(IReadOnlyList<Int2> rewards)
    {
        if (playerData == null) return;
        foreach (var r in rewards)
        {
            if (r.x >= 3 && r.x <= 5)
            {
                playerData.AddChest(r.x - 3);
            }
            else if (r.x is 0 or 1 or 2 or 10 or 11 or 12 && GetItem(r.x) == null)
            {
                playerData.AddItem(r.x, r.y, 1, default, null);
            }
            else AddItem(r);
        }
    }

    /// <summary>The victory sequence's routine: a wait of game time, then the victory panel.</summary>
    public IEnumerator WaitToShowAnim(float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        var rewards = RewardList();
        screens.ShowVictoryPanel(() => screens.PresentRewards(rewards, isAutoPlay), ResetGameAfterWin);
    }

    /// <summary>The victory panel closed: the field is put back (and the world map opens after a colony battle).</summary>
    public void ResetGameAfterWin()
    {
        ResetAllUnit(() =>
        {
            if (isAutoPlay) screens.ShowWinAutoBattleModal();
        });
        audioManager?.PlayMenuSound();
        if (currentGameMode == GameMode.ATTACK)
        {
            this.Game.WorldMap?.LoadColony();
            screens.ShowWorldMapAfterBattle();
        }
    }

    /// <summary>
    /// A loss: the mode's log (and the endless best), the defeat banner for 2.3 s while the field keeps running,
    /// then the remaining enemies are removed and the field is put back. Nothing else is saved.
    /// </summary>
    public void EndBattleLose()
    {
        if (!isPlaying) return;
        switch (currentGameMode)
        {
            case GameMode.ATTACK:
                AnalyticsEvents.LogLoseWorldMap(Wave, currentGameMode, WorldMapManager.selectedColonyId);
                break;
            case GameMode.ENDLESSS:
                playerData?.CheckIsEndlessHighestDmg(totalDamageTaken);
                screens.ShowEndlessPanel(false);
                AnalyticsEvents.LogLoseEndless(Wave, currentGameMode);
                break;
            case GameMode.DEFEND:
                AnalyticsEvents.LogLoseBattle(Wave, currentGameMode);
                break;
            case GameMode.BOSS:
                AnalyticsEvents.LogLoseBossFight(Wave, currentGameMode, levelBossFight);
                break;
        }
        onBattleEnded?.Invoke(this);
        Speed.EndBattle();
        isPlaying = false;
        _battleIsEnding = true;
        ReleaseBattleSaves();
        audioManager?.PlayLoseSound();
        screens.SetPauseButtonInteractive(false);
        if (lose == null)
        {
            World.Scheduler.After(DefeatBannerSeconds, AfterDefeatBanner, owner: this);
            return;
        }
        var banner = lose.Transform;
        World.Tweens.Kill(banner);
        banner.LocalScale = Vector3.Zero;
        lose.SetActive(true);
        banner.ScaleTo(0.42f, 0.5f).SetEase(Ease.OutElastic).OnComplete(() =>
            banner.ScaleTo(0f, 0.3f).SetDelay(1.5f).OnComplete(AfterDefeatBanner));
    }

    private void AfterDefeatBanner()
    {
        enemyManager?.DisableAllEnemy();
        audioManager?.PlayMenuSound();
        ResetAllUnit(() =>
        {
            if (isAutoPlay) screens.ShowLoseAutoBattleModal();
        });
        lose?.SetActive(false);
    }

    /// <summary>
    /// Puts the battlefield back: camera home, spawner and registry off and reset, castle reset, the player's side
    /// put back, the home panels faded in (<paramref name="callDone"/> when that ends), every pooled object taken
    /// back and the home buttons re-evaluated for the wave.
    /// </summary>
    public void ResetAllUnit(Action? callDone)
    {
        _battleIsEnding = false;
        OnClickView_1();
        enemyManager?.SceneObject.SetActive(false);
        enemySpawner?.SceneObject.SetActive(false);
        enemySpawner?.Init();
        this.Game.Castle?.Init();
        enemyManager?.ForgetCorpses();
        onFieldReset?.Invoke(this);
        screens.ShowHomePanels(0.7f, callDone);
        this.Game.Pools?.ResetAllPoolObject();
        ActiveFeatureButton();
        screens.ShowBattleButtonsForWave(Wave);
        screens.ShowHomeExtras();
        screens.ResetWaveBarColor();
        screens.SetPauseButtonInteractive(true);
    }

    // ---------------------------------------------------------------- speed and damage

    /// <summary>The owner of the time scale: the player's speed and the holds of pause, aim, tutorial and popups.</summary>
    public TimeScaleOwner Speed => TimeScaleOwner.For(World);

    /// <summary>Sets the player's battle speed and saves it at once; a hold in force still stands.</summary>
    public void SetTimeScale(float _time) => Speed.Choose(_time);

    public float GetTimeScale() => Speed.ChosenSpeed;

    /// <summary>Adds a blow to the battle's damage total (the endless score) and shows the new total.</summary>
    public void CalculateTotalDamage(long _dmg)
    {
        totalDamageTaken += _dmg;
        screens.UpdateEndlessDamage(totalDamageTaken);
    }

    public long GetTotalDamageTaken() => totalDamageTaken;

    // ---------------------------------------------------------------- feature unlocks

    /// <summary>Shows or fades the home feature buttons for the current wave.</summary>
    public void ActiveFeatureButton()
    {
        int w = Wave;
        screens.ShowFeatureButtons(
            inventory: w > 2 ? 1 : 0,
            archer: w > 1 ? 1 : 0,
            playerSkill: w > 2 ? 1 : 0,
            castle: w > 1 ? 1 : 0,
            worldMap: w > 14 ? 1 : 0,
            treasure: w > 3 ? 1 : 0,
            fightBoss: w >= 20 ? 1 : 0,
            endless: w > 9 ? 1 : 0);
    }

    // ---------------------------------------------------------------- camera and light

    /// <summary>The camera goes to its home view; about three times in ten the light goes out, otherwise it comes up.</summary>
    public void OnClickView_1()
    {
        int r = World.Random.Range(0, 10);
        if (gameLight != null)
        {
            if (r < 3)
            {
                if (gameLight.Intensity > 0f) ChangeLight(0f, 0.5f);
            }
            else if (gameLight.Intensity < BattleLight) ChangeLight(BattleLight, 0.5f);
        }
        autoSizeCamera?.ResetAuto();
        MoveCamera(view_1);
    }

    /// <summary>The main light's intensity in a battle, and at home while the light is up.</summary>
    public const float BattleLight = 1.4f;

    /// <summary>
    /// The camera fits the screen and goes to its battle view, and the light comes up to the battle's own: the home
    /// screen may have put it out (or be putting it out), and a battle must be lit enough to read its units.
    /// </summary>
    public void OnClickView_2()
    {
        autoSizeCamera?.Autosize();
        if (gameLight != null && gameLight.Intensity < BattleLight)
        {
            // A lights-out still running would drop the change; the battle's light wins over it.
            World.Tweens.Kill(gameLight);
            _lightIsBusy = false;
            ChangeLight(BattleLight, 0.5f);
        }
        MoveCamera(view_2);
    }

    private void MoveCamera(Transform? view)
    {
        if (mainCam == null || view == null) return;
        var cam = mainCam.Transform;
        _cameraIsBusy = true;
        EndShake(restore: false);
        World.Tweens.Kill(cam);
        // The move and the turn of the last change of view were just killed: they run again (the same tweens a
        // new move and turn would be), since the camera changes view at every battle's start and end.
        if (_camAccessFor != cam)
        {
            _camAccessFor = cam;
            _camPosition = () => cam.Position;
            _setCamPosition = v => cam.Position = v;
            _camRotation = () => cam.Rotation;
            _setCamRotation = v => cam.Rotation = v;
        }
        var tweens = TweenEngine.Of(cam);
        _camMove = tweens.Again(_camMove, cam, _camPosition!, _setCamPosition!, view.Position, 1f).SetEase(Ease.OutSine);
        _camTurn = tweens.Again(_camTurn, cam, _camRotation!, _setCamRotation!, Engine.Mathematics.MathX.Euler(view.EulerAngles), 1f)
            .SetEase(Ease.OutSine).OnComplete(_cameraFree ??= () => _cameraIsBusy = false);
    }

    // The camera's move and turn between views and what they are made of, kept to be run again.
    [NonSerialized] private Transform? _camAccessFor;
    [NonSerialized] private Func<Vector3>? _camPosition;
    [NonSerialized] private Action<Vector3>? _setCamPosition;
    [NonSerialized] private Func<Quaternion>? _camRotation;
    [NonSerialized] private Action<Quaternion>? _setCamRotation;
    [NonSerialized] private Tween<Vector3>? _camMove;
    [NonSerialized] private Tween<Quaternion>? _camTurn;
    [NonSerialized] private Action? _cameraFree;

    /// <summary>Tweens the main light's intensity; a change asked for while one runs is dropped.</summary>
    public void ChangeLight(float _intensity, float _time)
    {
        if (_lightIsBusy || gameLight == null) return;
        var light = gameLight;
        _lightIsBusy = true;
        // The last change has ended (none runs), so its tween runs again rather than a new one being made.
        if (_lightAccessFor != light)
        {
            _lightAccessFor = light;
            _lightIntensity = () => light.Intensity;
            _setLightIntensity = v => light.Intensity = v;
        }
        _lightTween = World.Tweens.Again(_lightTween, light, _lightIntensity!, _setLightIntensity!, _intensity, _time)
            .OnComplete(_lightFree ??= () => _lightIsBusy = false);
    }

    [NonSerialized] private Light? _lightAccessFor;
    [NonSerialized] private Func<float>? _lightIntensity;
    [NonSerialized] private Action<float>? _setLightIntensity;
    [NonSerialized] private Tween<float>? _lightTween;
    [NonSerialized] private Action? _lightFree;

    /// <summary>
    /// Shakes the camera, unless it is moving between views: one jolt along a random direction of
    /// <paramref name="_strength"/>, fading out over <paramref name="_time"/> seconds of game time, after which the
    /// camera is back where it was. The shake runs in this controller's late update, so a hit costs no new object.
    /// </summary>
    public void ShakeCam(float _strength, float _time)
    {
        if (_cameraIsBusy || mainCam == null) return;
        _cameraIsBusy = true;
        EndShake();
        _shakeOrigin = mainCam.Transform.LocalPosition;
        _shakeDirection = World.Random.OnUnitSphere();
        _shakeStrength = _strength;
        _shakeDuration = MathF.Max(_time, 1e-4f);
        _shakeElapsed = 0f;
    }

    [NonSerialized] private float _shakeElapsed = -1f;
    [NonSerialized] private float _shakeDuration;
    [NonSerialized] private float _shakeStrength;
    [NonSerialized] private Vector3 _shakeDirection;
    [NonSerialized] private Vector3 _shakeOrigin;

    /// <summary>Each frame, after the updates: the running shake moves the camera.</summary>
    protected override void LateUpdate()
    {
        if (_shakeElapsed < 0f || mainCam == null) return;
        _shakeElapsed += Time.DeltaTime;
        float t = _shakeElapsed / _shakeDuration;
        if (t >= 1f)
        {
            EndShake();
            _cameraIsBusy = false;
            return;
        }
        float swing = MathF.Sin(MathF.PI * t) * (1f - t);
        mainCam.Transform.LocalPosition = _shakeOrigin + _shakeDirection * (_shakeStrength * swing);
    }

    /// <summary>A running shake ends at once with the camera back at its start (a view move stops it without that).</summary>
    private void EndShake(bool restore = true)
    {
        if (_shakeElapsed < 0f) return;
        _shakeElapsed = -1f;
        if (restore && mainCam != null) mainCam.Transform.LocalPosition = _shakeOrigin;
    }

    public bool IsCameraBusy() => _cameraIsBusy;

    /// <summary>A battle has ended and its victory or defeat sequence has not yet put the field back.</summary>
    public bool IsBattleEnding() => _battleIsEnding;

    // ---------------------------------------------------------------- lookups

    public PlayerData? GetCurrentPlayerData() => playerData;

    public ItemScriptableObject? GetItem(int _id) => itemDatabase?.GetItem(_id);

    public HeroBaseStatusScriptableObject? GetHero(int _idHero) => heroDatabase?.GetDataHero(_idHero);

    /// <summary>The rich-text sprite tag put in front of amounts, or null for no name.</summary>
    public string? GetIcon(string? itemName) =>
        itemName == null ? null : string.Format(CultureInfo.InvariantCulture, "<sprite name=\"{0}\"> ", itemName);

    /// <summary>Grants <paramref name="item"/>.y pieces of item <paramref name="item"/>.x at level 1.</summary>
    public void AddItem(Int2 item)
    {
        if (playerData == null || itemDatabase == null) return;
        var definition = item.x >= 0 && item.x < itemDatabase.ListItem.Count ? itemDatabase.ListItem[item.x] : null;
        if (definition == null)
        {
            Log.Error($"No item definition at {item.x}; reward of {item.y} not granted.");
            return;
        }
        playerData.AddItem(item.x, item.y, 1, definition.type, definition.GetAllOpt(0));
    }
}
