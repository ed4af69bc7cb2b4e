using Gravenhold.Engine.Core;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Economy;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Services;
using Gravenhold.Game.Tutorial;
using Gravenhold.Game.UI.Economy;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Heroes;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game;

/// <summary>
/// One world's game: its managers, pools, audio, progress record and time-scale owner, in one slot of that world.
/// A behaviour reaches it through the object it sits on (<c>this.Game</c>), so a call into one world never sees
/// the managers of another world made or ticked later on the same thread. The main scene's builder makes it
/// (<see cref="For"/>); each manager still fills its own place when it wakes, and the record answers with what its
/// world holds at the moment of the call, or null when that manager is not (or no longer) in the world.
/// </summary>
public sealed class GameRecord
{
    /// <summary>The record of an object outside any world: every manager is absent.</summary>
    private static readonly GameRecord None = new(null);

    private readonly World? _world;

    private GameRecord(World? world) => _world = world;

    /// <summary>The record of <paramref name="world"/>, made on first use; an object outside a world gets the empty one.</summary>
    public static GameRecord For(World? world) =>
        world == null ? None : WorldSlot<GameRecord>.GetOrCreate(world, static w => new GameRecord(w));

    /// <summary>The world this record belongs to, or null for the empty record.</summary>
    public World? World => _world;

    /// <summary>The battle controller: the camera, the light, the databases and the progress record hang from it.</summary>
    public GameManager? Manager => Held<GameManager>();

    public PoolManager? Pools => Held<PoolManager>();

    public AudioManager? Audio => Manager?.audioManager;

    /// <summary>The progress record the controller loaded, or null before it has.</summary>
    public PlayerData? Progress => Manager?.GetCurrentPlayerData();

    /// <summary>The world's one writer of the game clock's speed; null only for the empty record.</summary>
    public TimeScaleOwner? TimeScale => _world == null ? null : TimeScaleOwner.For(_world);

    public MainMenuUI? Home => Held<MainMenuUI>();

    public Castle? Castle => Held<Castle>();

    public EnemyManager? Enemies => Held<EnemyManager>();

    public EnemySpawner? Spawner => Held<EnemySpawner>();

    public HeroesManager? Heroes => Held<HeroesManager>();

    public ArcherManager? Archers => Held<ArcherManager>();

    public PositionHeroManager? HeroPositions => Held<PositionHeroManager>();

    public CastleSkillManager? CastleSkills => Held<CastleSkillManager>();

    public HonorManager? Honor => Held<HonorManager>();

    public WorldMapManager? WorldMap => Held<WorldMapManager>();

    public InventoryUI? Inventory => Held<InventoryUI>();

    public ConfigManager? Config => Held<ConfigManager>();

    public LoadingConfig? Loading => Held<LoadingConfig>();

    public HealthBossInGameUI? BossBar => Held<HealthBossInGameUI>();

    /// <summary>The team slot bar of the home screen.</summary>
    public HeroSlotManagerUI? SlotBar => Held<HeroSlotManagerUI>();

    public HeroesRotator? Rotator => Held<HeroesRotator>();

    public RewardedAds? Ads => Held<RewardedAds>();

    public GameServices? Services => Held<GameServices>();

    public IAPController? Shop => Held<IAPController>();

    public TutorialManager? Tutorial => Held<TutorialManager>();

    private T? Held<T>() where T : class => _world == null ? null : WorldSlot<T>.In(_world);
}

/// <summary>Reaches a world's <see cref="GameRecord"/> from any of its objects.</summary>
public static class GameRecordAccess
{
    extension(Component component)
    {
        /// <summary>The game of the world this object is in; the empty record while it is in none.</summary>
        public GameRecord Game => GameRecord.For(component.WorldOrNull);
    }
}
