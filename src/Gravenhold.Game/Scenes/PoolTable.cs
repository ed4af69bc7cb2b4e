using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Scenes.Home;

namespace Gravenhold.Game.Scenes;

/// <summary>
/// The main scene's battle pools: seven groups, each pool a template and how many clones it starts with. The
/// index of a pool in its group is what the battle code asks for, so the table fills every index in use. Units and
/// effects start as plain stand-in objects; their own subsystems give them models by replacing the factories
/// here.
/// </summary>
public static class PoolTable
{
    public const int FxPoolCount = 24;
    public const int BuffPoolCount = 8;
    public const int ImpactPoolCount = 8;
    public const int EnemyPoolCount = 40;
    public const int ArcherPoolCount = 21;
    public const int ProjectilePoolCount = 41;
    public const int ObjPoolCount = 17;

    /// <summary>Effects named by index where the battle code takes them; the rest are plain effect slots.</summary>
    private static readonly Dictionary<int, string> FxNames = new()
    {
        [PoolIndex.Fx.TreasureFlash] = "TreasureFlash",
        [PoolIndex.Fx.ArcherUpgrade] = "ArcherUpgradeFlash",
        [PoolIndex.Fx.Heal] = "HealEffect",
        [PoolIndex.Fx.HealthWish] = "HealthWish",
        [PoolIndex.Fx.HealthManaWish] = "HealthManaWish",
        [PoolIndex.Fx.HammerShock] = "HammerShock",
        [PoolIndex.Fx.EnemyMeleeHit] = "EnemyMeleeHit",
        [PoolIndex.Fx.SuperHammerShock] = "SuperHammerShock",
        [PoolIndex.Fx.HitSpark] = "MeleeHitSpark",
        [PoolIndex.Fx.ThunderCloud] = "ThunderCloud",
        [PoolIndex.Fx.Swagger] = "Swagger",
        [PoolIndex.Fx.KunaiSmoke] = "KunaiStorm",
        [PoolIndex.Fx.NecromancerReturn] = "NecromancerCastEnd",
        [PoolIndex.Fx.FlyingKick] = "FlyingKick",
        [PoolIndex.Fx.MuzzleFlash] = "MuzzleFlash",
        [PoolIndex.Fx.MultiArrowCast] = "MultiArrowCast",
    };

    private static readonly Dictionary<int, string> ObjNames = new()
    {
        [PoolIndex.Obj.DropReward] = "DropReward",
        [PoolIndex.Obj.HeroSlot] = "HeroSlot",
        [PoolIndex.Obj.HealthBar] = "HealthBar",
        [PoolIndex.Obj.DamageNumberCritical] = "DamageNumberCritical",
        [PoolIndex.Obj.DamageNumber] = "DamageNumber",
        [PoolIndex.Obj.SummonedKnight] = "SummonedKnight",
        [PoolIndex.Obj.LowManaNotice] = "LowManaNotice",
        [PoolIndex.Obj.EnemyShadow] = "EnemyShadow",
        [PoolIndex.Obj.ArcherUpgradeMarker] = "ArcherUpgradeMarker",
        [PoolIndex.Obj.FlyUpAmount] = "FlyUpAmount",
        [PoolIndex.Obj.FireWall] = "FireWall",
        [PoolIndex.Obj.LifeTimeBar] = "LifeTimeBar",
    };

    /// <summary>Builds the manager's object with one child object per pool.</summary>
    public static SceneObject Build(out PoolManager manager)
    {
        var root = new SceneObject("PoolManager");
        manager = root.AddComponent<PoolManager>();
        manager.fxPool = Group(root, "Fx", FxPoolCount, i => Effect(FxNames.GetValueOrDefault(i, "Effect" + Num(i))), 2, true);
        manager.buffPool = Group(root, "Buff", BuffPoolCount, i => Effect("Buff" + Num(i), 0f), 2, true);
        manager.impactPool = Group(root, "Impact", ImpactPoolCount, i => Effect("Impact" + Num(i)), 2, true);
        manager.enemyPool = Group(root, "Enemy", EnemyPoolCount, i => StandIn("Enemy" + Num(i)), 2, true);
        // Troop models stay on the wall across battles; each is named by its level.
        manager.archerPool = Group(root, "Archer", ArcherPoolCount, i => StandIn(Num(i)), 0, false);
        manager.projectilePool = Group(root, "Projectile", ProjectilePoolCount, i => StandIn("Projectile" + Num(i)), 2, true);
        manager.objPool = Group(root, "Obj", ObjPoolCount, ObjTemplate, 2, true);
        // Hero slot platforms are taken once at start-up and stay in use.
        manager.objPool[PoolIndex.Obj.HeroSlot].resetEndGame = false;
        manager.objPool[PoolIndex.Obj.HeroSlot].initialSize = 6;
        var meteor = root.AddChild("SuperMeteorFx");
        meteor.SetActive(false);
        manager.superMeteorFx = meteor;
        return root;
    }

    private static ObjectPool[] Group(SceneObject root, string group, int count, Func<int, SceneObject> template, int initialSize, bool reset)
    {
        var pools = new ObjectPool[count];
        var groupObject = root.AddChild(group);
        for (int i = 0; i < count; i++)
        {
            var poolObject = groupObject.AddChild(group + Num(i));
            pools[i] = poolObject.Add<ObjectPool>(p =>
            {
                p.templateObject = template(i);
                p.initialSize = initialSize;
                p.resetEndGame = reset;
            });
        }
        return pools;
    }

    private static SceneObject ObjTemplate(int i)
    {
        string name = ObjNames.GetValueOrDefault(i, "Object" + Num(i));
        return i switch
        {
            PoolIndex.Obj.HeroSlot => HeroSlotTemplate(),
            PoolIndex.Obj.DamageNumberCritical or PoolIndex.Obj.DamageNumber or PoolIndex.Obj.LowManaNotice => FloatingText(name),
            PoolIndex.Obj.FlyUpAmount => FlyUpLabelBuilder.Build(),
            PoolIndex.Obj.FireWall => Effect(name, 5f),
            _ => StandIn(name),
        };
    }

    private static SceneObject HeroSlotTemplate()
    {
        var slot = new SceneObject("HeroSlot");
        slot.AddComponent<HeroSlot>();
        return slot;
    }

    /// <summary>A text that rises and hides itself: an icon child and a label child.</summary>
    private static SceneObject FloatingText(string name)
    {
        var obj = UiObject.Create(name);
        obj.Add<HideAfterTime>(h => h.time = 1f);
        var label = obj.AddUiChild("Label");
        label.AddComponent<Text>();
        var icon = obj.AddUiChild("Icon");
        icon.AddComponent<Image>();
        return obj;
    }

    /// <summary>An effect stand-in that returns to its pool after <paramref name="seconds"/> (0: its user returns it).</summary>
    private static SceneObject Effect(string name, float seconds = 1f)
    {
        var obj = new SceneObject(name);
        if (seconds > 0f) obj.Add<HideAfterTime>(h => h.time = seconds);
        return obj;
    }

    private static SceneObject StandIn(string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalScale = Vector3.One;
        return obj;
    }

    private static string Num(int i) => i.ToString(CultureInfo.InvariantCulture);
}
