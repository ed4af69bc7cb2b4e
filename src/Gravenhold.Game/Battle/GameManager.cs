using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Rendering;
using Gravenhold.Game.Data;
using Gravenhold.Game.Data.DataItem;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Economy;
using Gravenhold.Game.UI.Heroes;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Battle;

/// <summary>
/// The battle controller and the main scene's hub: it brings the scene up and holds the progress record, the
/// item and hero definitions and the audio manager. The battle subsystem builds the four battle modes on it.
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

    public static GameManager? instance;

    public AudioManager? audioManager;
    public ChestManager? chestManager;
    public Camera? mainCam;

    /// <summary>The parent of the hero slot platforms placed from the slot configuration.</summary>
    public Transform? heroSlotParent;

    [NonSerialized] public PlayerData? playerData;

    public bool isPlaying;
    public bool testMode;
    public bool isAutoPlay;
    public ItemDatabase? itemDatabase;
    public HeroDatabase? heroDatabase;
    public AutoSizeCamera? autoSizeCamera;
    public int levelBossFight = -1;
    public GameMode currentGameMode = GameMode.DEFEND;
    public long totalDamageTaken;

    [NonSerialized] protected float _gameTimeScale = 1f;

    protected override void Awake()
    {
        testMode = false;
        instance = this;
        _gameTimeScale = World.Store.GetFloat(Constant.GAME_SPEED, 1f);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Scene start: pools, slots, wave table, honor, then the progress record, chests and music.</summary>
    protected override void Start()
    {
        PoolManager.instance?.Init();
        ConfigManager.instance?.LoadSlotConfig();
        ConfigManager.instance?.LoadMultiply();
        WorldMapManager.instance?.LoadColony();
        HonorManager.instance?.Init();
        playerData = new PlayerData(World);
        playerData.LoadPlayerData();
        ServiceClients.For(World).Player = playerData;
        if (chestManager != null)
        {
            chestManager.Init(playerData.chests);
            chestManager.SceneObject.SetActive(true);
        }
        audioManager?.PlayMenuSound();
        if (playerData.available_SkillPoint > 0) MainMenuUI.instance?.m_MainMenuModal?.CastleDotAnimation(true);
    }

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

    public float GetTimeScale() => _gameTimeScale;
}
