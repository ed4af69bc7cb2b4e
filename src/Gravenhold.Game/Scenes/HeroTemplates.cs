using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Physics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Scenes;

/// <summary>
/// The templates of the player's side: one model per hero form (named "Hero_" and the form id), the wall troops
/// of every level, the summoned knight, the heroes' missiles and the effects of their skills. Each is a detached
/// tree made the way the editor would place it; pools and the roster clone or adopt them.
/// </summary>
public static partial class HeroTemplates
{
    /// <summary>The buff definitions the archer skills' missiles carry.</summary>
    public const string FreezeBuff = "BuffData/Freeze", BurnBuff = "BuffData/Burn", PumpkinBuff = "BuffData/Pumpkin";

    /// <summary>The troop model of a level band: levels 0-6, 7-13 and 14 and above.</summary>
    public static string TroopModel(int level) => level < 7 ? "archer" : level < 14 ? "archer_veteran" : "archer_elite";

    public const string LowManaText = "Not enough mana!";

    private static SceneObject Model(World world, string id)
    {
        var obj = world.Render.Models.CreateTemplate(id);
        if (obj != null) return obj;
        world.Log.Error($"Model '{id}' is missing; a bare object stands in.");
        return new SceneObject(id);
    }

    private static AudioClip? Clip(World world, string name) => world.Audio.GetClip(name);

    private static ModelRenderer?[] Renderers(SceneObject obj) => obj.GetComponentsInChildren<ModelRenderer>(includeInactive: true).ToArray<ModelRenderer?>();

    /// <summary>What every hero and troop shares: layer, picker, sound, animator, points and a touch collider.</summary>
    private static T Unit<T>(World world, SceneObject obj, AnimatorController graph, string firePoint, int layer, float colliderHeight)
        where T : Hero, new()
    {
        obj.Layer = layer;
        obj.AddComponent<AIFindingEnemy>();
        var audio = obj.Add<AudioSource>(a => a.OutputGroup = world.Audio.SfxGroup);
        var animator = obj.Add<Animator>(a => a.Controller = graph);
        obj.Add<CapsuleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.4f;
            c.Height = colliderHeight;
            c.Center = new Vector3(0f, colliderHeight * 0.5f, 0f);
        });
        var hero = obj.Add<T>(h =>
        {
            h.animator = animator;
            h.myAudioSource = audio;
            h.headPoint = obj.Transform.Find("HeadPoint");
            h.firePoint = obj.Transform.Find(firePoint);
            h.renderers = Renderers(obj);
            h.CurrentActionMode = HumanBase.ActionMode.ATTACKING;
            h.deathEffectId = PoolIndex.Fx.Death;
        });
        return hero;
    }

    private const string BowFirePoint = "Hips/Body/ArmL/Bow/FirePoint";
    private const string WeaponFirePoint = "Hips/Body/ArmR/Weapon/FirePoint";

    // ------------------------------------------------------------------ heroes

    /// <summary>The model of a hero form, its behaviour disabled until a battle readies it; null for forms not modelled here.</summary>
    public static SceneObject? HeroModel(World world, int heroId)
    {
        var form = FindForm(heroId);
        if (form == null) return null;
        var obj = Model(world, form.Model);
        obj.Name = HeroesManager.ModelPrefix + heroId.ToString(CultureInfo.InvariantCulture);
        int layer = Layers.Register(BattleLayers.Hero);
        Hero hero = form.Class switch
        {
            HeroClass.Archer => ArcherHero(world, obj, layer, form.Skill),
            HeroClass.Knight => Knight(world, obj, layer, form.Skill),
            HeroClass.KnightSummoner => Summoner(world, obj, layer),
            _ => ClassHero(world, obj, layer, form),
        };
        hero.formId = heroId;
        hero.Enabled = false;
        return obj;
    }

    private static Archer ArcherHero(World world, SceneObject obj, int layer, Hero.SkillName skill)
    {
        var a = Unit<Archer>(world, obj, HeroAnimations.ArcherHero, BowFirePoint, layer, 1.7f);
        a.usingSkill = skill;
        a.curSkillType = skill == Hero.SkillName.HAIL_OF_ARROWS ? Hero.SkillType.POSITION_ON_MAP : Hero.SkillType.JUST_ACTIVE;
        a.isUnlocked_ActveSkill = true;
        a.isOnLand = false;
        (a.autoAttackProjId, a.skillProjectileId) = ArcherMissiles(skill);
        a.isParabolFire = true;
        a.initialAngleRange = new Vector2(20f, 30f);
        a.arrowSpeed = 22f;
        // The flash at the bow as a skill starts.
        a.effectCastSkillId = PoolIndex.Fx.MultiArrowCast;
        a.effectPos = new Vector3(0f, 1.2f, 0f);
        a.actionSounds = [Clip(world, "arrow"), Clip(world, "arrow")];
        a.skillSound = Clip(world, "skill");
        return a;
    }

    private static KnightDefender Knight(World world, SceneObject obj, int layer, Hero.SkillName skill) =>
        Knight<KnightDefender>(world, obj, layer, skill, HeroAnimations.Knight);

    private static T Knight<T>(World world, SceneObject obj, int layer, Hero.SkillName skill, AnimatorController graph) where T : KnightDefender, new()
    {
        obj.Add<Rigidbody>(b => b.UseGravity = false);
        var k = Unit<T>(world, obj, graph, WeaponFirePoint, layer, 1.8f);
        ConfigureKnight(world, k);
        k.usingSkill = skill;
        k.curSkillType = Hero.SkillType.JUST_ACTIVE;
        k.isUnlocked_ActveSkill = true;
        k.isShowHpBar = true;
        k.hpBarScale = 1f;
        var charge = obj.Transform.Find(WeaponFirePoint)?.SceneObject.AddChild("ChargeFx");
        if (charge != null)
        {
            charge.Add<ParticleEmitter>(p =>
            {
                p.Looping = true;
                p.Rate = 30f;
                p.StartColor = new Engine.Mathematics.Color(1f, 0.85f, 0.3f, 1f);
                p.StartColor2 = new Engine.Mathematics.Color(1f, 1f, 0.8f, 1f);
                p.SpeedMin = 0.2f;
                p.SpeedMax = 0.6f;
                p.SizeMin = 0.06f;
                p.SizeMax = 0.12f;
            });
            charge.SetActive(false);
            k.chargeFx = charge;
        }
        return k;
    }

    private static void ConfigureKnight(World world, KnightDefender k)
    {
        k.isOnLand = true;
        k.bodyRange = 0.6f;
        k.deathBodyExistTime = 2f;
        k.attackSound = Clip(world, "sword");
        k.dieSound = Clip(world, "enemy_die");
        k.actionSounds = [Clip(world, "hit"), null, Clip(world, "skill"), Clip(world, "meteor")];
    }

    private static KnightSummoner Summoner(World world, SceneObject obj, int layer)
    {
        var s = Unit<KnightSummoner>(world, obj, HeroAnimations.Summoner, "Hips/Body/ArmR/Weapon/FirePoint", layer, 1.8f);
        s.usingSkill = Hero.SkillName.KNIGHT_SUMMON;
        s.curSkillType = Hero.SkillType.JUST_ACTIVE;
        s.isUnlocked_ActveSkill = true;
        s.isOnLand = false;
        s.hasAutoAttack = false;
        s.actionSounds = [Clip(world, "skill")];
        var circle = Model(world, "summon_circle");
        circle.Name = "SkillCircle";
        circle.Transform.SetParent(obj.Transform, worldPositionStays: false);
        circle.SetActive(false);
        s.skillCircle = circle;
        return s;
    }

    /// <summary>The knight a summoner calls: a knight of light with a life time, fighting for its summoner.</summary>
    public static SceneObject SummonedKnight(World world)
    {
        var obj = Model(world, "summoned_knight");
        obj.Name = "SummonedKnight";
        obj.Add<Rigidbody>(b => b.UseGravity = false);
        var k = Unit<KnightDefender>(world, obj, HeroAnimations.Knight, WeaponFirePoint, Layers.Register(BattleLayers.SummonedCanFight), 1.8f);
        ConfigureKnight(world, k);
        k.isUnlocked_ActveSkill = false;
        k.isShowHpBar = false;
        k.deathBodyExistTime = 0.8f;
        // Taken out inactive, so that the summoner sets it up before its activation readies it.
        obj.SetActive(false);
        return obj;
    }

    // ------------------------------------------------------------------ troops

    /// <summary>The wall troop of a level, named with the level's decimal text; its behaviour waits for a battle.</summary>
    public static SceneObject Troop(World world, int level)
    {
        var obj = Model(world, TroopModel(level));
        obj.Name = level.ToString(CultureInfo.InvariantCulture);
        var a = Unit<Archer>(world, obj, HeroAnimations.Troop, BowFirePoint, Layers.Register(BattleLayers.Hero), 1.6f);
        a.lv = level;
        a.isOnLand = false;
        a.isUnlocked_ActveSkill = false;
        a.autoAttackProjId = PoolIndex.Projectile.TroopArrow;
        a.isParabolFire = true;
        a.initialAngleRange = new Vector2(15f, 25f);
        a.arrowSpeed = 20f;
        a.scaleBodyRate = 0.85f;
        a.actionSounds = [Clip(world, "arrow")];
        a.Enabled = false;
        return obj;
    }

    // ------------------------------------------------------------------ missiles

    /// <summary>An arrow that flies under the physics, hits the first enemy it touches and returns to its pool.</summary>
    public static SceneObject Arrow(World world, string modelId, float scale)
    {
        var obj = Model(world, modelId);
        obj.Name = modelId;
        obj.Layer = Layers.Register(BattleLayers.Projectile);
        obj.Transform.LocalScale = new Vector3(scale);
        obj.Add<Rigidbody>(b => b.UseGravity = false);
        obj.Add<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.25f;
            c.Center = new Vector3(0f, 0f, 0.3f);
        });
        obj.Add<Projectile>(p =>
        {
            p.isOnlyInteractWithEnemy = true;
            p.isDestroyOnHit = true;
            p.lifeTime = 3f;
            p.impactId = PoolIndex.Impact.Arrow;
            p.hitSound = Clip(world, "arrow_hit");
            p.projectileImage = obj.Transform.Find("Shaft")?.SceneObject;
        });
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// The projectile pool entries an archer of a skill shoots: its auto attack (and its hail and bombs) and its skill
    /// missile. Each arrow skill flies its own missile; what it does where it strikes is the missile's.
    /// </summary>
    public static (int AutoAttack, int Skill) ArcherMissiles(Hero.SkillName skill) => (
        skill == Hero.SkillName.MULTI_BOOM ? PoolIndex.Projectile.FireBomb : PoolIndex.Projectile.HeroArrow,
        skill switch
        {
            Hero.SkillName.PIERCING_ARROW => PoolIndex.Projectile.PiercingArrow,
            Hero.SkillName.FROZEN_ARROW => PoolIndex.Projectile.FrostArrow,
            Hero.SkillName.ABSOLUTE_ZERO => PoolIndex.Projectile.FrostOrb,
            _ => PoolIndex.Projectile.SkillArrow,
        });

    /// <summary>An arrow that passes through every enemy in its way, striking each once.</summary>
    public static SceneObject PiercingArrow(World world)
    {
        var obj = Arrow(world, "skill_arrow", 1.2f);
        obj.Name = "PiercingArrow";
        var p = obj.GetComponent<Projectile>()!;
        p.isDestroyOnHit = false;
        p.lifeTime = 1.5f;
        return obj;
    }

    /// <summary>
    /// A freezing missile: where it strikes, every enemy within its area (the skill's range) takes the hit and is
    /// frozen in place for the freeze's time.
    /// </summary>
    public static SceneObject FrostMissile(World world, string modelId, string name, float scale)
    {
        var obj = Arrow(world, modelId, scale);
        obj.Name = name;
        var p = obj.GetComponent<Projectile>()!;
        p.isAoe = true;
        p.aoeRange = 1f;
        p.buff = world.Resources.LoadAsset<BuffScriptableObject>(FreezeBuff);
        foreach (var r in obj.GetComponentsInChildren<ModelRenderer>(includeInactive: true)) r.Tint = new Color(0.6f, 0.85f, 1f);
        return obj;
    }

    /// <summary>A fire bomb lobbed onto the field: it bursts where it lands and sets the enemies around it burning.</summary>
    public static SceneObject FireBomb(World world)
    {
        var obj = Arrow(world, "fireball", 0.7f);
        obj.Name = "FireBomb";
        var p = obj.GetComponent<Projectile>()!;
        p.isOnlyInteractWithEnemy = false;
        p.isOnlyInteractWithGround = true;
        p.isAoe = true;
        p.aoeRange = 1.5f;
        p.lifeTime = 4f;
        p.buff = world.Resources.LoadAsset<BuffScriptableObject>(BurnBuff);
        return obj;
    }

    // ------------------------------------------------------------------ effects

    /// <summary>An effect that shows a model and goes back to its pool after <paramref name="seconds"/>.</summary>
    public static SceneObject Effect(World world, string modelId, float seconds)
    {
        var obj = Model(world, modelId);
        obj.Name = modelId;
        obj.Add<HideAfterTime>(h => h.time = seconds);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>The notice over a hero whose skill the castle's mana cannot pay.</summary>
    public static SceneObject LowManaNotice()
    {
        var obj = new SceneObject("LowManaNotice");
        obj.Add<WorldText>(t =>
        {
            t.Text = LowManaText;
            t.FontSize = 0.4f;
            t.Color = new Engine.Mathematics.Color(0.45f, 0.75f, 1f, 1f);
        });
        obj.Add<HideAfterTime>(h => h.time = 1.2f);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>The aim marker of skills placed on the map; hidden until a hero aims.</summary>
    public static SceneObject SkillMarker(World world)
    {
        var obj = Model(world, "skill_marker");
        obj.Name = "SkillDirection";
        return obj;
    }
}
