/*
 * Turns a hero form id into a working hero and stocks the missiles and effects that hero fires.
 * Forms ties an id to a model, class, skill and cast type; ClassHero switches on the class, and
 * the chosen builder adds the hero component through Knight, Unit, Mage or Ranged, then looks up
 * model parts by path for hit boxes, muzzles and effects. Heroes and missiles meet through pool
 * indexes alone: a builder writes PoolIndex numbers into the hero, and FillClassPools puts
 * templates under the same numbers, so the two have to change together. Parts are looked up by
 * name, and most lookups tolerate a missing part by leaving the field null.
 */
using System.Numerics;
using Gravenhold.Engine.Animation;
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

/// <summary>The hero classes, each with its own behaviour and model rig.</summary>
public enum HeroClass
{
    /// <summary>
    /// Archer, Knight and KnightSummoner have no arm in ClassHero, which throws for them. A class
    /// added here needs an arm there, and one in HeroForm.Slot unless it belongs in the castle.
    /// </summary>
    Archer, Knight, KnightSummoner, FighterBear, FighterWomen, Swordman, Dwarf, Gladiator, Chyakeuram,
    /// <summary>
    /// ListLines prints these names as they are spelled, so renaming a member changes its output.
    /// </summary>
    BasicMage_01, PumpkinWitch, CrystalMachine, GunWoman, Ninja, Arie, DarkElf, DarkElfArcher, Necromancer,
}

/// <summary>Which kind of team slot a hero form stands in.</summary>
public enum HeroSlotKind
{
    /// <summary>
    /// HeroForm.Slot falls back to Far, so a class it does not list stands in the castle.
    /// KnightSummoner is such a case: it is Far, although Knight is Near.
    /// </summary>
    Far = 0,
    Near = 1,
    /// <summary>
    /// Forms 34 to 36 use this slot, all of class CrystalMachine and all with a passive skill.
    /// </summary>
    Machine = 2,
}

/// <summary>One hero form: its definition's index, its model, its class and the skill its model casts.</summary>
public sealed record HeroForm(int Id, string Model, HeroClass Class, Hero.SkillName Skill, Hero.SkillType Type)
{
    /// <summary>The kind of slot the form stands in: the field for melee heroes, the machine platform, or the castle.</summary>
    public HeroSlotKind Slot => Class switch
    {
        HeroClass.Knight or HeroClass.FighterBear or HeroClass.FighterWomen or HeroClass.Swordman or HeroClass.Dwarf
            or HeroClass.Gladiator or HeroClass.Chyakeuram => HeroSlotKind.Near,
        HeroClass.CrystalMachine => HeroSlotKind.Machine,
        _ => HeroSlotKind.Far,
    };
}

public static partial class HeroTemplates
{
    /// <summary>
    /// Short names that keep the table below to one line per form. Passive has a further effect:
    /// ClassHero leaves the active skill locked for it.
    /// </summary>
    private const Hero.SkillType Just = Hero.SkillType.JUST_ACTIVE, Aimed = Hero.SkillType.POSITION_ON_MAP, Passive = Hero.SkillType.PASSIVE;

    /// <summary>Every hero form of the game, by form id (the index of its definition in the hero database).</summary>
    public static readonly IReadOnlyList<HeroForm> Forms =
    [
        new(0, "archer_hero", HeroClass.Archer, Hero.SkillName.MULTI_ARROW, Just),
        new(1, "ranger", HeroClass.Archer, Hero.SkillName.HAIL_OF_ARROWS, Aimed),
        new(2, "knight", HeroClass.Knight, Hero.SkillName.HAMMER_SHOCK, Just),
        new(3, "paladin", HeroClass.Knight, Hero.SkillName.SUPER_HAMMER_SHOCK, Just),
        new(4, "knight_summoner", HeroClass.KnightSummoner, Hero.SkillName.KNIGHT_SUMMON, Just),
        new(5, "knight_lord", HeroClass.KnightSummoner, Hero.SkillName.KNIGHT_SUMMON, Just),
        new(6, "flame_warden", HeroClass.BasicMage_01, Hero.SkillName.FIRE_WALL, Aimed),
        new(7, "priestess", HeroClass.Arie, Hero.SkillName.WISH, Just),
        new(8, "dark_elf", HeroClass.DarkElf, Hero.SkillName.BOUNCING_BLADE, Aimed),
        new(9, "death_dancer", HeroClass.DarkElf, Hero.SkillName.DEATH_BLADES, Aimed),
        new(10, "fighter", HeroClass.FighterWomen, Hero.SkillName.ELBOW_STRIKE, Just),
        new(11, "bear_fighter", HeroClass.FighterBear, Hero.SkillName.PUNCH_OF_BEAR, Just),
        new(12, "moon_dancer", HeroClass.Chyakeuram, Hero.SkillName.MOON_1, Just),
        new(13, "high_priestess", HeroClass.Arie, Hero.SkillName.WISH_HP_MP, Just),
        new(14, "dark_elf_archer", HeroClass.DarkElfArcher, Hero.SkillName.CHASING_ARROW, Just),
        new(15, "kicker", HeroClass.FighterWomen, Hero.SkillName.FLY_KICK, Just),
        new(16, "whirlwind", HeroClass.FighterWomen, Hero.SkillName.SPINNING_HIGH_KICK, Just),
        new(17, "necromancer", HeroClass.Necromancer, Hero.SkillName.SHADOW_CLEAVE, Aimed),
        new(18, "lich", HeroClass.Necromancer, Hero.SkillName.TRIPLE_SHADOWCLEAVE, Aimed),
        new(19, "gunner", HeroClass.GunWoman, Hero.SkillName.BULLET_TIME, Aimed),
        new(20, "heavy_gunner", HeroClass.GunWoman, Hero.SkillName.BIG_BULLET, Just),
        new(21, "ninja", HeroClass.Ninja, Hero.SkillName.KUNAI_STORM, Aimed),
        new(22, "gun_queen", HeroClass.GunWoman, Hero.SkillName.BIG_PRETTY_GUN, Aimed),
        new(23, "moon_sovereign", HeroClass.Chyakeuram, Hero.SkillName.MOON_2, Just),
        new(24, "pumpkin_witch", HeroClass.PumpkinWitch, Hero.SkillName.METEOR_SUMMON, Aimed),
        new(25, "gladiator", HeroClass.Gladiator, Hero.SkillName.SPARTA_SHIELD, Just),
        new(26, "gladiator", HeroClass.Gladiator, Hero.SkillName.SPARTA_SHIELD, Just),
        new(27, "gladiator", HeroClass.Gladiator, Hero.SkillName.SPARTA_SHIELD, Just),
        new(28, "dwarf", HeroClass.Dwarf, Hero.SkillName.SWAGGER, Just),
        new(29, "dwarf_chieftain", HeroClass.Dwarf, Hero.SkillName.WALKING_TALL, Just),
        new(30, "dwarf", HeroClass.Dwarf, Hero.SkillName.SWAGGER, Just),
        new(31, "mage", HeroClass.BasicMage_01, Hero.SkillName.LIGHTING_SUMMON, Aimed),
        new(32, "pyromancer", HeroClass.BasicMage_01, Hero.SkillName.METEOR_SUMMON, Aimed),
        new(33, "stormcaller", HeroClass.BasicMage_01, Hero.SkillName.LIGHTING_STORM, Aimed),
        new(34, "crystal_machine", HeroClass.CrystalMachine, Hero.SkillName.PIERCING_ARROW, Passive),
        new(35, "crystal_machine_2", HeroClass.CrystalMachine, Hero.SkillName.PIERCING_ARROW, Passive),
        new(36, "crystal_machine_3", HeroClass.CrystalMachine, Hero.SkillName.PIERCING_ARROW, Passive),
        new(37, "swordsman", HeroClass.Swordman, Hero.SkillName.STORM_BALDE, Just),
        new(38, "blade_master", HeroClass.Swordman, Hero.SkillName.TRIPLE_STORM_BLADE, Just),
        new(39, "storm_blade", HeroClass.Swordman, Hero.SkillName.SUPER_STORM_BLADE, Just),
        new(40, "shinobi", HeroClass.Ninja, Hero.SkillName.KUNAI_STORM, Aimed),
        new(41, "night_shinobi", HeroClass.Ninja, Hero.SkillName.KUNAI_STORM, Aimed),
        new(42, "shinobi_master", HeroClass.Ninja, Hero.SkillName.KUNAI_STORM, Aimed),
        new(43, "warlock", HeroClass.Necromancer, Hero.SkillName.SHADOW_CLEAVE, Aimed),
        new(44, "dread_warlock", HeroClass.Necromancer, Hero.SkillName.TRIPLE_SHADOWCLEAVE, Aimed),
        new(45, "void_warlock", HeroClass.Necromancer, Hero.SkillName.TRIPLE_SHADOWCLEAVE, Aimed),
        new(46, "huntress", HeroClass.DarkElfArcher, Hero.SkillName.CHASING_ARROW, Just),
        new(47, "moon_huntress", HeroClass.DarkElfArcher, Hero.SkillName.CHASING_ARROW, Just),
        new(48, "star_huntress", HeroClass.DarkElfArcher, Hero.SkillName.CHASING_ARROW, Just),
    ];

    /// <summary>The model id of every hero form, by form id.</summary>
    public static readonly IReadOnlyDictionary<int, string> HeroModels = Forms.ToDictionary(f => f.Id, f => f.Model);

    /// <summary>One line per hero form: <c>hero FORM class=CLASS slot=far|near|machine name="…"</c>, the name from its definition.</summary>
    public static IEnumerable<string> ListLines(Engine.Resources.ResourceLibrary resources)
    {
        // As this is an iterator, the database is loaded when the caller starts to enumerate, not
        // when the method is called, and again on a second enumeration.
        var database = resources.LoadAsset<Data.DataItem.HeroDatabase>("DataItem/HeroDatabase");
        foreach (var f in Forms)
        {
            // A missing database, a missing entry or a null heroName all give an empty name, so a
            // form still gets its line without a definition behind it.
            string name = database?.GetDataHero(f.Id)?.heroName ?? "";
            yield return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"hero {f.Id} class={f.Class} slot={f.Slot.ToString().ToLowerInvariant()} name=\"{name}\"");
        }
    }

    /// <summary>
    /// Tries the id as a list position first, which works while the table is in id order without
    /// gaps: id 26 finds Forms[26] at once. If the ids and positions ever drift apart, the search
    /// by id still finds the form. An unknown id such as -1 or 49 fails the range check, then the
    /// search, and gives null. Ids must stay unique, because HeroModels is built with ToDictionary,
    /// which throws on a repeated key.
    /// </summary>
    public static HeroForm? FindForm(int id) => id >= 0 && id < Forms.Count && Forms[id].Id == id ? Forms[id] : Forms.FirstOrDefault(f => f.Id == id);

    /// <summary>
    /// Paths run from the hero's root down through the model's part names, so renaming a part in a
    /// model breaks the lookup.
    /// </summary>
    private const string BodyFirePoint = "Hips/Body/FirePoint";
    /// <summary>
    /// The bow hangs on the left arm, so this fire point follows ArmL in the animations, not the
    /// weapon hand.
    /// </summary>
    private const string DarkBowFirePoint = "Hips/Body/ArmL/Bow/FirePoint";

    /// <summary>
    /// Adds the behaviour of the form's class to a model that already exists and returns the hero
    /// component. The model, the layer and the animator graph must suit each other: the graphs
    /// raise events by method name, such as PunchSkill on the bear, that belong to the class paired
    /// with them here.
    /// </summary>
    private static Hero ClassHero(World world, SceneObject obj, int layer, HeroForm form)
    {
        // Swordman, Arie and DarkElfArcher need nothing beyond the shared helpers and are built in
        // place; the other classes have a builder of their own for their extra parts.
        Hero hero = form.Class switch
        {
            HeroClass.FighterBear => Bear(world, obj, layer, form),
            HeroClass.FighterWomen => WomanFighter(world, obj, layer, form),
            HeroClass.Swordman => Knight<Swordman>(world, obj, layer, form.Skill, HeroAnimations.Swordsman),
            HeroClass.Dwarf => DwarfHero(world, obj, layer, form),
            HeroClass.Gladiator => GladiatorHero(world, obj, layer, form),
            HeroClass.Chyakeuram => MoonBlade(world, obj, layer, form),
            HeroClass.BasicMage_01 => Mage<BasicMage_01>(world, obj, layer, form, HeroAnimations.Mage, PoolIndex.Projectile.MageBolt, PoolIndex.Projectile.Lightning),
            HeroClass.PumpkinWitch => Mage<PumpkinWitch>(world, obj, layer, form, HeroAnimations.PumpkinWitch, PoolIndex.Projectile.Pumpkin, PoolIndex.Projectile.Pumpkin),
            HeroClass.CrystalMachine => Machine(world, obj, layer),
            HeroClass.GunWoman => Gunner(world, obj, layer),
            HeroClass.Ninja => NinjaHero(world, obj, layer),
            HeroClass.Arie => Ranged<Arie>(world, obj, layer, HeroAnimations.Healer, WeaponFirePoint, PoolIndex.Projectile.LightOrb, PoolIndex.Projectile.LightOrb),
            HeroClass.DarkElf => DarkElfHero(world, obj, layer),
            HeroClass.DarkElfArcher => Ranged<DarkElfArcher>(world, obj, layer, HeroAnimations.DarkElfArcher, DarkBowFirePoint, PoolIndex.Projectile.HeroArrow, PoolIndex.Projectile.ChasingArrow),
            HeroClass.Necromancer => NecromancerHero(world, obj, layer),
            _ => throw new ArgumentOutOfRangeException(nameof(form), form.Class, "Not a class hero."),
        };
        // Set here for all classes, after the builder has run, so these values win over anything a
        // builder put in the same fields. Several builders, such as Machine and Gunner, never see
        // the form and depend on this step for their skill.
        hero.usingSkill = form.Skill;
        hero.curSkillType = form.Type;
        // False for the crystal machines alone, the only passive forms in the table.
        hero.isUnlocked_ActveSkill = form.Type != Hero.SkillType.PASSIVE;
        return hero;
    }

    // ------------------------------------------------------------------ fighters

    /// <summary>A melee weapon on a part of the model: a trigger box that strikes what it touches while enabled.</summary>
    private static BoxCollider? Weapon(SceneObject obj, string path, Hero hero, Vector3 size, Vector3 center, float scale = 1f)
    {
        // A model without the part gives null instead of an error, so callers that use the result
        // must allow for it.
        var part = obj.Transform.Find(path)?.SceneObject;
        if (part == null) return null;
        var box = part.Add<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = size;
            c.Center = center;
            // The box starts disabled, so merely standing next to an enemy does no harm; it has to
            // be enabled for the length of a strike.
            c.Enabled = false;
        });
        part.Add<HeroMeleeWeapon>(w =>
        {
            w.hero = hero;
            // The factor is 1 unless the caller gives another: 1.2 for the woman fighter's leg,
            // 0.8 for the dwarf's axe.
            w.scaleDmg = scale;
        });
        return box;
    }

    /// <summary>
    /// The knight's build with the bear's graph, whose first skill raises PunchSkill together with
    /// CastSkill at 0.45 seconds. Knock-back and the chance to regain health are switched on as
    /// flags for the hero's own code.
    /// </summary>
    private static FighterBear Bear(World world, SceneObject obj, int layer, HeroForm form)
    {
        var b = Knight<FighterBear>(world, obj, layer, form.Skill, HeroAnimations.Bear);
        b.hasKnockBackEffect = true;
        b.hasChanceReturningHp = true;
        b.bodyRange = 0.7f;
        return b;
    }

    /// <summary>
    /// Adds a weapon on the right leg for the spinning kick, whose clip raises ShowHitBox at 0.25
    /// seconds and EndCast at 0.9.
    /// </summary>
    private static FighterWomen WomanFighter(World world, SceneObject obj, int layer, HeroForm form)
    {
        var w = Knight<FighterWomen>(world, obj, layer, form.Skill, HeroAnimations.WomanFighter);
        w.hasOnhitEffect = true;
        // The centre lies 0.3 below the leg's pivot, half the box's height of 0.6, so the box
        // reaches from the hip down along the leg and swings with it.
        w.hitBoxOnLeg = Weapon(obj, "Hips/LegR", w, new Vector3(0.3f, 0.6f, 0.4f), new Vector3(0f, -0.3f, 0.1f), 1.2f);
        w.trailFx = obj.Transform.Find("Hips/Body/ArmR/Weapon/Trail")?.SceneObject;
        // The fire point's object starts hidden; a model without one skips the step.
        w.firePoint?.SceneObject.SetActive(false);
        return w;
    }

    /// <summary>
    /// Switches the passive skill on and puts a strike box round the weapon's fire point. The box
    /// comes back from Weapon but is not stored on the dwarf; it stays tied to him through the hero
    /// field of its HeroMeleeWeapon.
    /// </summary>
    private static Heroes.Dwarf DwarfHero(World world, SceneObject obj, int layer, HeroForm form)
    {
        var d = Knight<Heroes.Dwarf>(world, obj, layer, form.Skill, HeroAnimations.Dwarf);
        d.isEnable_PasveSkill = true;
        Weapon(obj, WeaponFirePoint, d, new Vector3(0.6f, 0.6f, 0.9f), Vector3.Zero, 0.8f);
        d.spinFx = obj.Transform.Find("Hips/Body/ArmR/Weapon/SpinFx")?.SceneObject;
        // Hidden at the start, so that the spin effect does not show while the dwarf merely stands
        // or walks.
        d.spinFx?.SetActive(false);
        return d;
    }

    /// <summary>
    /// Gives the shield a strike box of its own, so it can hit during the shield skill, whose clip
    /// holds it forward from 0.2 to 2.0 seconds.
    /// </summary>
    private static Heroes.Gladiator GladiatorHero(World world, SceneObject obj, int layer, HeroForm form)
    {
        var g = Knight<Heroes.Gladiator>(world, obj, layer, form.Skill, HeroAnimations.Gladiator);
        g.isEnable_PasveSkill = true;
        g.shield = Weapon(obj, "Hips/Body/ArmL/Shield", g, new Vector3(0.9f, 1.1f, 0.5f), new Vector3(0f, 0f, 0.1f));
        // The tag goes on the object that carries the collider, so code that meets the collider
        // can tell a shield from other weapons. Without a shield part there is nothing to tag.
        if (g.shield != null) g.shield.SceneObject.Tag = "Shield";
        return g;
    }

    /// <summary>
    /// Fights with two blades, one strike box on each hand.
    /// </summary>
    private static Chyakeuram MoonBlade(World world, SceneObject obj, int layer, HeroForm form)
    {
        var m = Knight<Chyakeuram>(world, obj, layer, form.Skill, HeroAnimations.MoonBlade);
        // The order is fixed: left blade at index 0, right at index 1. A missing part leaves null
        // in its place and does not shorten the array, so code that walks it has to expect null.
        m.weaponsCol =
        [
            Weapon(obj, "Hips/Body/ArmL/BladeL", m, new Vector3(0.8f, 0.8f, 0.8f), Vector3.Zero),
            Weapon(obj, "Hips/Body/ArmR/Weapon", m, new Vector3(0.8f, 0.8f, 0.8f), Vector3.Zero),
        ];
        return m;
    }

    // ------------------------------------------------------------------ castle heroes

    private static T Mage<T>(World world, SceneObject obj, int layer, HeroForm form, AnimatorController graph, int bolt, int skillMissile)
        where T : BasicMage_01, new()
    {
        // Castle heroes are marked as not standing on the land, here as in Ranged and Machine.
        var m = Unit<T>(world, obj, graph, WeaponFirePoint, layer, 1.8f);
        m.isOnLand = false;
        m.autoAttackProjId = bolt;
        // The meteor depends on class as well as skill. Form 32, a BasicMage_01 with
        // METEOR_SUMMON, gets Meteor; form 24 has the same skill but is a PumpkinWitch, so it
        // keeps the Pumpkin passed in. Forms 6, 31 and 33 fall through to Lightning.
        m.skillProjectileId = form.Skill == Hero.SkillName.METEOR_SUMMON && form.Class == HeroClass.BasicMage_01 ? PoolIndex.Projectile.Meteor : skillMissile;
        m.actionSounds = [Clip(world, "skill")];
        return m;
    }

    private static T Ranged<T>(World world, SceneObject obj, int layer, AnimatorController graph, string firePoint, int auto, int skill)
        where T : Archer, new()
    {
        // Shared base of the shooting castle heroes. The values set below are defaults, which
        // Gunner, NinjaHero, DarkElfHero and NecromancerHero partly overwrite, so their changes
        // must come after this call.
        var a = Unit<T>(world, obj, graph, firePoint, layer, 1.8f);
        a.isOnLand = false;
        // Both are slots in the projectile pool, not missiles, so swapping a template in
        // FillClassPools changes the shot of each hero that uses the slot.
        a.autoAttackProjId = auto;
        a.skillProjectileId = skill;
        a.arrowSpeed = 20f;
        a.actionSounds = [Clip(world, "arrow"), Clip(world, "skill"), Clip(world, "skill")];
        a.skillSound = Clip(world, "skill");
        return a;
    }

    /// <summary>
    /// Has a muzzle on each arm besides the common fire point on the body. The attack clip raises
    /// Fire twice, with 0 at 0.12 seconds and 1 at 0.28, so one attack pose gives two shots.
    /// </summary>
    private static GunWoman Gunner(World world, SceneObject obj, int layer)
    {
        var g = Ranged<GunWoman>(world, obj, layer, HeroAnimations.Gunner, BodyFirePoint, PoolIndex.Projectile.Bullet, PoolIndex.Projectile.SkillBullet);
        g.leftFirePoint = obj.Transform.Find("Hips/Body/ArmL/GunL/Muzzle");
        g.rightFirePoint = obj.Transform.Find("Hips/Body/ArmR/GunR/Muzzle");
        // Replaces the whole array from Ranged, changing the first sound and repeating the other
        // two; keep three entries, as Ranged does.
        g.actionSounds = [Clip(world, "arrow_hit"), Clip(world, "skill"), Clip(world, "skill")];
        return g;
    }

    /// <summary>
    /// Throws shurikens as the plain attack and kunai as the skill; the skill clip raises
    /// ThrowKunai three times, at 0.5, 0.8 and 1.1 seconds.
    /// </summary>
    private static Heroes.Ninja NinjaHero(World world, SceneObject obj, int layer)
    {
        var n = Ranged<Heroes.Ninja>(world, obj, layer, HeroAnimations.Ninja, WeaponFirePoint, PoolIndex.Projectile.Shuriken, PoolIndex.Projectile.Kunai);
        n.arrowSpeed = 24f;
        n.skillFx = obj.Transform.Find("Hips/Body/SkillFx")?.SceneObject;
        n.skillFx?.SetActive(false);
        return n;
    }

    /// <summary>
    /// Uses the same blade for attack and skill, so both draw on one pool slot. The skills raise
    /// FireSkill two or six times in a clip, which its ten starting blades have to cover along with
    /// the plain attacks.
    /// </summary>
    private static Heroes.DarkElf DarkElfHero(World world, SceneObject obj, int layer)
    {
        var e = Ranged<Heroes.DarkElf>(world, obj, layer, HeroAnimations.DarkElf, WeaponFirePoint, PoolIndex.Projectile.DarkBlade, PoolIndex.Projectile.DarkBlade);
        e.arrowSpeed = 18f;
        var fx = obj.Transform.Find("Hips/Body/SkillFx")?.SceneObject;
        if (fx != null)
        {
            // The model's SkillFx part is an empty holder as far as this code goes: the emitter is
            // added to it here, and without the part skillFxObj is left unset.
            e.skillFxObj = fx.Add<ParticleEmitter>(p =>
            {
                p.Looping = true;
                p.PlayOnAwake = false;
                p.Rate = 40f;
                p.StartColor = new Color(0.7f, 0.3f, 1f, 1f);
                p.StartColor2 = new Color(0.3f, 0.1f, 0.6f, 1f);
                p.SpeedMin = 0.4f;
                p.SpeedMax = 1.2f;
                p.SizeMin = 0.08f;
                p.SizeMax = 0.18f;
            });
            // Hidden once the emitter is set up, so no sparks show before the skill.
            fx.SetActive(false);
        }
        return e;
    }

    /// <summary>
    /// Slower shots than the other ranged heroes, 12 against the default of 20. The two circles on
    /// the arms are looked up and handed over as they are, shown or hidden as the model has them.
    /// </summary>
    private static Heroes.Necromancer NecromancerHero(World world, SceneObject obj, int layer)
    {
        var n = Ranged<Heroes.Necromancer>(world, obj, layer, HeroAnimations.Necromancer, WeaponFirePoint, PoolIndex.Projectile.NecroBolt, PoolIndex.Projectile.ShadowBall);
        n.arrowSpeed = 12f;
        n.leftCicle = obj.Transform.Find("Hips/Body/ArmL/LeftCircle")?.SceneObject;
        n.rightCircle = obj.Transform.Find("Hips/Body/ArmR/RightCircle")?.SceneObject;
        return n;
    }

    /// <summary>
    /// Has no automatic attack; it is given a beam instead, made of two lines and two end pieces.
    /// The fire point sits under the crystal, so it moves along as the idle clip turns and bobs it.
    /// </summary>
    private static Heroes.CrystalMachine Machine(World world, SceneObject obj, int layer)
    {
        var m = Unit<Heroes.CrystalMachine>(world, obj, HeroAnimations.CrystalMachine, "Base/Crystal/FirePoint", layer, 2f);
        m.isOnLand = false;
        m.hasAutoAttack = false;
        // A bright core inside a wide soft glow, both drawn over the field as they are (an additive beam all but
        // vanishes over the pale lanes): seen from the battle camera the beam is a band, not a thread.
        var beamObj = obj.AddChild("Beam");
        var beam = beamObj.Add<LineRenderer>(l =>
        {
            // The line's points are world positions, so whoever draws the beam sets its ends in
            // world space, and the machine's own position is not added to them.
            l.UseWorldSpace = true;
            l.StartWidth = 0.34f;
            l.EndWidth = 0.24f;
            l.StartColor = new Color(0.85f, 1f, 1f, 1f);
            l.EndColor = new Color(0.7f, 0.97f, 1f, 1f);
        });
        // A child of the beam's object, so that showing or hiding Beam takes the core and the glow
        // together.
        var glow = beamObj.AddChild("Glow").Add<LineRenderer>(l =>
        {
            l.UseWorldSpace = true;
            l.StartWidth = 0.9f;
            l.EndWidth = 0.7f;
            l.StartColor = new Color(0.25f, 0.8f, 1f, 0.45f);
            l.EndColor = new Color(0.2f, 0.65f, 1f, 0.35f);
        });
        beamObj.SetActive(false);
        m.beam = beam;
        m.beamGlow = glow;
        // The end pieces hang on the machine and not on Beam, so toggling Beam leaves them as they
        // were; they have to be shown and hidden separately.
        m.beamStart = BeamEnd(world, obj, "BeamStart");
        m.beamEnd = BeamEnd(world, obj, "BeamEnd");
        return m;
    }

    /// <summary>
    /// Both ends come from the same model and are told apart by the name given here.
    /// </summary>
    private static Transform BeamEnd(World world, SceneObject parent, string name)
    {
        var end = Model(world, "crystal_beam_end");
        end.Name = name;
        // The piece takes its place relative to the machine, and the next line puts it 1.4 up,
        // within the 1.3 to 1.45 the crystal bobs through.
        end.Transform.SetParent(parent.Transform, worldPositionStays: false);
        end.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        end.SetActive(false);
        return end.Transform;
    }

    // ------------------------------------------------------------------ missiles and effects

    /// <summary>A straight missile that flies under the physics and strikes the enemies it touches.</summary>
    public static SceneObject Missile(World world, string modelId, float scale, bool piercing = false, float aoe = 0f, float life = 3f)
    {
        // Arrow supplies the body and the Projectile component that the next line relies on; this
        // method just adjusts it.
        var obj = Arrow(world, modelId, scale);
        var p = obj.GetComponent<Projectile>()!;
        // A piercing missile survives its hits, so its lifetime is what ends it.
        p.isDestroyOnHit = !piercing;
        p.lifeTime = life;
        // Zero means a single-target missile and leaves the area settings as Arrow made them.
        if (aoe > 0f)
        {
            p.isAoe = true;
            p.aoeRange = aoe;
        }
        return obj;
    }

    /// <summary>A lob that falls on its target point under gravity and strikes where it lands.</summary>
    private static SceneObject Lob(World world, string modelId, float scale, float aoe)
    {
        var obj = Missile(world, modelId, scale, aoe: aoe, life: 4f);
        var p = obj.GetComponent<Projectile>()!;
        // Touching an enemy on the way down must not set it off: it reacts to the ground alone,
        // and the area given by the caller, 2 for a meteor and 1.2 for a pumpkin, decides who is
        // hurt.
        p.isOnlyInteractWithEnemy = false;
        p.isOnlyInteractWithGround = true;
        return obj;
    }

    /// <summary>A bolt of light that shows where lightning strikes and hurts nobody by itself.</summary>
    private static SceneObject Flash(World world, string modelId, float seconds) => Effect(world, modelId, seconds);

    /// <summary>The fire wall: a burning strip with a trigger that scorches the enemies within it every half second.</summary>
    private static SceneObject FireWallTemplate(World world)
    {
        var obj = Model(world, "fire_wall");
        obj.Name = "FireWall";
        // The wall hides itself after 5 seconds. With a burn interval of 0.5, an enemy that stays
        // inside takes about ten burns.
        obj.Add<HideAfterTime>(h => h.time = 5f);
        var burn = obj.AddChild("Burn");
        // The burn area counts as the heroes' side when layers decide what may touch what.
        burn.Layer = Layers.Register(BattleLayers.Hero);
        // Unlike the boxes from Weapon, this trigger is enabled from the start, because the wall
        // burns for as long as it is shown. The centre at 0.8 with a height of 1.6 stands it on
        // the ground.
        burn.Add<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(4f, 1.6f, 0.8f);
            c.Center = new Vector3(0f, 0.8f, 0f);
        });
        burn.Add<HeroMeleeWeapon>(w =>
        {
            w.dmgByTime = true;
            w._timeInterval = 0.5f;
            w.hasSoundContactFx = false;
        });
        obj.SetActive(false);
        return obj;
    }

    /// <summary>The class heroes' missiles and effects, in the pools their code takes them from.</summary>
    public static void FillClassPools(World world, PoolManager pools)
    {
        SetPool(pools.projectilePool, PoolIndex.Projectile.StormBlade, Missile(world, "storm_blade_missile", 1f, piercing: true), 4);
        SetPool(pools.projectilePool, PoolIndex.Projectile.Bullet, Missile(world, "bullet", 1f), 12);
        SetPool(pools.projectilePool, PoolIndex.Projectile.SkillBullet, Missile(world, "skill_bullet", 1f), 24);
        SetPool(pools.projectilePool, PoolIndex.Projectile.MageBolt, Missile(world, "mage_bolt", 1f), 6);
        // Built by Effect and not by Missile, although it sits among the projectiles, so code that
        // takes it should not count on a Projectile component.
        SetPool(pools.projectilePool, PoolIndex.Projectile.Lightning, Flash(world, "lightning_bolt", 0.35f), 10);
        SetPool(pools.projectilePool, PoolIndex.Projectile.Meteor, Lob(world, "meteor", 1f, 2f), 6);
        // The cursed pumpkins slow the enemies they fall on and hide them under a pumpkin for a while.
        var pumpkin = Lob(world, "pumpkin", 1f, 1.2f);
        // The witch's plain attack and her skill share this slot, so the buff belongs to both.
        pumpkin.GetComponent<Projectile>()!.buff = world.Resources.LoadAsset<BuffScriptableObject>(PumpkinBuff);
        SetPool(pools.projectilePool, PoolIndex.Projectile.Pumpkin, pumpkin, 6);
        SetPool(pools.projectilePool, PoolIndex.Projectile.Kunai, Missile(world, "kunai", 1.3f, piercing: true), 12);
        SetPool(pools.projectilePool, PoolIndex.Projectile.Shuriken, Missile(world, "shuriken", 1.2f), 6);
        SetPool(pools.projectilePool, PoolIndex.Projectile.DarkBlade, Missile(world, "dark_blade", 1.2f, piercing: true), 10);
        SetPool(pools.projectilePool, PoolIndex.Projectile.ChasingArrow, ChasingArrow(world), 2);
        SetPool(pools.projectilePool, PoolIndex.Projectile.ShadowBall, Missile(world, "shadow_ball", 1f, piercing: true, life: 2.5f), 6);
        SetPool(pools.projectilePool, PoolIndex.Projectile.NecroBolt, Missile(world, "necro_bolt", 1f), 6);
        SetPool(pools.projectilePool, PoolIndex.Projectile.LightOrb, Missile(world, "light_orb", 1f), 6);

        SetPool(pools.fxPool, PoolIndex.Fx.HealthWish, Effect(world, "health_wish", 1.2f), 1);
        SetPool(pools.fxPool, PoolIndex.Fx.HealthManaWish, Effect(world, "health_mana_wish", 1.2f), 1);
        var cloud = Model(world, "thunder_cloud");
        cloud.Name = "ThunderCloud";
        // Model, unlike Effect, takes no duration, so the cloud is hidden by hand here and nothing
        // in this method limits how long it shows; the storm that uses it has to put it away.
        cloud.SetActive(false);
        SetPool(pools.fxPool, PoolIndex.Fx.ThunderCloud, cloud, 1);
        SetPool(pools.fxPool, PoolIndex.Fx.Swagger, Effect(world, "swagger", 0.7f), 1);
        SetPool(pools.fxPool, PoolIndex.Fx.KunaiSmoke, Effect(world, "kunai_smoke", 0.6f), 2);
        SetPool(pools.fxPool, PoolIndex.Fx.NecromancerReturn, Effect(world, "necro_return", 0.7f), 1);
        SetPool(pools.fxPool, PoolIndex.Fx.FlyingKick, Effect(world, "flying_kick", 0.6f), 1);
        SetPool(pools.fxPool, PoolIndex.Fx.MuzzleFlash, Effect(world, "muzzle_flash", 0.08f), 8);
        SetPool(pools.objPool, PoolIndex.Obj.FireWall, FireWallTemplate(world), 1);
    }

    /// <summary>The chasing arrow steers itself from enemy to enemy and passes through them.</summary>
    private static SceneObject ChasingArrow(World world)
    {
        // Piercing is what lets the chase go on after the first enemy; the 5 seconds of life bring
        // it to an end.
        var obj = Missile(world, "chasing_arrow", 1f, piercing: true, life: 5f);
        obj.GetComponent<Projectile>()!.chasingSpeed = 16f;
        return obj;
    }

    /// <summary>
    /// Writes a template into an existing pool and creates no copies itself. The template is an
    /// argument, so it has been built even when the slot turns out to be missing.
    /// </summary>
    private static void SetPool(ObjectPool[] group, int index, SceneObject template, int initialSize)
    {
        // A slot that is out of range or empty is skipped without an error. If a missile or effect
        // does not appear, check first that its pool exists at that index.
        if (index < 0 || index >= group.Length || group[index] == null) return;
        group[index].templateObject = template;
        // The size can grow but not shrink: a slot set to 20 stays at 20 when 12 is asked for, and
        // one set to 4 becomes 12.
        group[index].initialSize = Math.Max(group[index].initialSize, initialSize);
    }
}
