using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Game.Heroes;

namespace Gravenhold.Game.Scenes;

/// <summary>
/// The animator graphs of the fighters, the mages, the crystal machine and the ranged heroes, keyed on the same
/// parts as the knight's and the archer's ("Hips/Body/ArmR"). The fighters share the knight's stance, walk and
/// strikes and bring their own skill poses; the castle heroes play their states by name.
/// <para>Every skill pose raises <c>CastSkill</c> when the skill lands and <c>EndCast</c> as it ends, besides
/// the events of its class: the bear's punch lands at <c>PunchSkill</c>; the woman fighter's leg strikes from
/// <c>ShowHitBox</c> on; the dwarf's axe shrinks back at <c>ResetScaleWeapon</c>; the gunner's firing window opens
/// and closes with <c>StartFireSkill</c>/<c>EndFireSkill</c> and <c>StartFireBigGun</c>/<c>EndFireBigGun</c>; the
/// ninja throws at each <c>ThrowKunai</c>; the dark elf throws a blade at each <c>FireSkill</c>; the dark elf
/// archer's strongest-enemy shot is <c>RandomArrow</c>, after her chasing arrow; the necromancer leaps at
/// <c>OnLandOff</c> and casts once he has landed. The storm's clip has no <c>EndCast</c>: the storm ends its cast.</para>
/// </summary>
public static partial class HeroAnimations
{
    // Event times of the class clips, in seconds into their clips.
    public const float PunchTime = 0.45f, FighterSkillEnd = 0.9f, FighterSkillLength = 1.0f;
    public const float SpinKickShow = 0.25f, SpinKickLength = 1.0f;
    public const float WalkingTallEnd = 1.6f, WalkingTallLength = 1.7f;
    public const float MageFireTime = 0.35f, MageAttackLength = 0.6f;
    public const float MageCastTime = 0.5f, MageEndTime = 0.9f, MageSkillLength = 1.0f;
    public const float GunFireRight = 0.12f, GunFireLeft = 0.28f, GunAttackLength = 0.45f;
    public const float SprayOpen = 0.25f, SprayClose = 1.25f, SprayEnd = 1.4f, SprayLength = 1.5f;
    public const float KunaiCast = 0.3f, KunaiEnd = 1.4f, KunaiLength = 1.5f;
    public static readonly float[] KunaiThrows = [0.5f, 0.8f, 1.1f];
    public const float BladeEnd1 = 0.9f, BladeEnd2 = 1.35f;
    public static readonly float[] BouncingBladeThrows = [0.4f, 0.6f];
    public static readonly float[] DeathBladeThrows = [0.35f, 0.5f, 0.65f, 0.8f, 0.95f, 1.1f];
    public const float ChasingCast = 0.4f, StrongestShot = 0.75f, ChasingEnd = 1.0f, ChasingLength = 1.1f;
    public const float LeapTime = 0.2f, LandedCast = 1.4f, LeapEnd = 1.8f, LeapLength = 1.9f;

    private static readonly Lazy<AnimatorController> BearGraph = new(() => FighterGraph("bear_fighter", nameof(FighterBear.PunchSkill)));
    private static readonly Lazy<AnimatorController> WomanGraph = new(BuildWomanFighter);
    private static readonly Lazy<AnimatorController> SwordGraph = new(() => FighterGraph("swordsman", null));
    private static readonly Lazy<AnimatorController> DwarfGraph = new(BuildDwarf);
    private static readonly Lazy<AnimatorController> GladiatorGraph = new(BuildGladiator);
    private static readonly Lazy<AnimatorController> MoonGraph = new(() => FighterGraph("moon_blade", null));
    private static readonly Lazy<AnimatorController> MageGraph = new(() => CasterGraph("mage", MageSkills(storm: true)));
    private static readonly Lazy<AnimatorController> WitchGraph = new(() => CasterGraph("pumpkin_witch", MageSkills(storm: false)));
    private static readonly Lazy<AnimatorController> MachineGraph = new(BuildMachine);
    private static readonly Lazy<AnimatorController> GunnerGraph = new(BuildGunner);
    private static readonly Lazy<AnimatorController> NinjaGraph = new(BuildNinja);
    private static readonly Lazy<AnimatorController> HealerGraph = new(() => CasterGraph("healer", [("Skill01", Raise("Skill01", MageCastTime, MageEndTime, MageSkillLength))]));
    private static readonly Lazy<AnimatorController> DarkElfGraph = new(BuildDarkElf);
    private static readonly Lazy<AnimatorController> DarkElfArcherGraph = new(BuildDarkElfArcher);
    private static readonly Lazy<AnimatorController> NecromancerGraph = new(BuildNecromancer);

    public static AnimatorController Bear => BearGraph.Value;
    public static AnimatorController WomanFighter => WomanGraph.Value;
    public static AnimatorController Swordsman => SwordGraph.Value;
    public static AnimatorController Dwarf => DwarfGraph.Value;
    public static AnimatorController Gladiator => GladiatorGraph.Value;
    public static AnimatorController MoonBlade => MoonGraph.Value;
    public static AnimatorController Mage => MageGraph.Value;
    public static AnimatorController PumpkinWitch => WitchGraph.Value;
    public static AnimatorController CrystalMachine => MachineGraph.Value;
    public static AnimatorController Gunner => GunnerGraph.Value;
    public static AnimatorController Ninja => NinjaGraph.Value;
    public static AnimatorController Healer => HealerGraph.Value;
    public static AnimatorController DarkElf => DarkElfGraph.Value;
    public static AnimatorController DarkElfArcher => DarkElfArcherGraph.Value;
    public static AnimatorController Necromancer => NecromancerGraph.Value;

    // ------------------------------------------------------------------ fighters

    /// <summary>A two-handed blow: both arms up, then down with the body, as the skill lands.</summary>
    private static AnimationClipBuilder Blow(string name, float cast, float end, float length) =>
        AnimationClip.Create(name, length)
            .Euler(ArmR, K(0f, 0f), K(cast * 0.7f, -170f), K(cast, 10f), K(end, 10f), K(length, 0f))
            .Euler(ArmL, K(0f, 0f), K(cast * 0.7f, -150f), K(cast, 0f), K(length, 0f))
            .Euler(Body, K(0f, 0f), K(cast * 0.7f, -10f), K(cast, 20f), K(end, 20f), K(length, 0f))
            .Event(cast, nameof(Hero.CastSkill))
            .Event(end, nameof(Hero.EndCast));

    /// <summary>A spin on the spot with the arms out.</summary>
    private static AnimationClipBuilder Spin(string name, float cast, float end, float length) =>
        AnimationClip.Create(name, length)
            .Euler(Hips, K(0f, 0f), K(end * 0.5f, 0f, 180f, 0f), K(end, 0f, 360f, 0f), K(length, 0f, 360f, 0f))
            .Euler(ArmL, K(0f, 0f), K(0.15f, 0f, 0f, -80f), K(end, 0f, 0f, -80f), K(length, 0f))
            .Euler(ArmR, K(0f, 0f), K(0.15f, 0f, 0f, 80f), K(end, 0f, 0f, 80f), K(length, 0f))
            .Event(cast, nameof(Hero.CastSkill))
            .Event(end, nameof(Hero.EndCast));

    /// <summary>The arms thrust forward.</summary>
    private static AnimationClipBuilder Thrust(string name, float cast, float end, float length) =>
        AnimationClip.Create(name, length)
            .Euler(ArmR, K(0f, 0f), K(cast * 0.6f, 40f), K(cast, -95f), K(end, -95f), K(length, 0f))
            .Euler(Body, K(0f, 0f), K(cast * 0.6f, 0f, 30f, 0f), K(cast, 10f, -20f, 0f), K(length, 0f))
            .Event(cast, nameof(Hero.CastSkill))
            .Event(end, nameof(Hero.EndCast));

    /// <summary>The knight's graph with a blow, a spin and a thrust; the first may carry the class's own strike event.</summary>
    private static AnimatorController FighterGraph(string name, string? skill01Event)
    {
        var s1 = Blow("Skill01", PunchTime, FighterSkillEnd, FighterSkillLength);
        if (skill01Event != null) s1.Event(PunchTime, skill01Event);
        return MeleeGraph(name, s1.Build(), Spin("Skill02", 0.3f, FighterSkillEnd, FighterSkillLength).Build(),
            Thrust("Skill03", PunchTime, FighterSkillEnd, FighterSkillLength).Build());
    }

    private static AnimatorController BuildWomanFighter()
    {
        // A spinning high kick: the leg's weapon strikes from the moment it swings up until the cast ends.
        var spin = AnimationClip.Create("Skill01", SpinKickLength)
            .Euler(Hips, K(0f, 0f), K(0.5f, 0f, 180f, 0f), K(0.85f, 0f, 360f, 0f), K(SpinKickLength, 0f, 360f, 0f))
            .Euler(LegR, K(0f, 0f), K(SpinKickShow, -100f), K(0.8f, -100f), K(SpinKickLength, 0f))
            .Event(0.1f, nameof(Hero.CastSkill))
            .Event(SpinKickShow, nameof(FighterWomen.ShowHitBox))
            .Event(0.9f, nameof(Hero.EndCast))
            .Build();
        // An elbow driven forward, and a flying kick.
        var elbow = AnimationClip.Create("Skill02", FighterSkillLength)
            .Euler(ArmR, K(0f, 0f), K(0.25f, -60f, 0f, 90f), K(PunchTime, -90f, 0f, 20f), K(FighterSkillLength, 0f))
            .Euler(Body, K(0f, 0f), K(0.25f, 0f, 35f, 0f), K(PunchTime, 0f, -25f, 0f), K(FighterSkillLength, 0f))
            .Event(0.2f, nameof(FighterWomen.ActiveLight), 1)
            .Event(PunchTime, nameof(Hero.CastSkill))
            .Event(0.7f, nameof(FighterWomen.DeactiveLight))
            .Event(FighterSkillEnd, nameof(Hero.EndCast))
            .Build();
        var kick = AnimationClip.Create("Skill03", FighterSkillLength)
            .Euler(LegR, K(0f, 0f), K(0.3f, 40f), K(PunchTime, -95f), K(0.75f, -95f), K(FighterSkillLength, 0f))
            .Euler(LegL, K(0f, 0f), K(PunchTime, 30f), K(FighterSkillLength, 0f))
            .Euler(Body, K(0f, 0f), K(PunchTime, -20f), K(FighterSkillLength, 0f))
            .Event(PunchTime, nameof(Hero.CastSkill))
            .Event(FighterSkillEnd, nameof(Hero.EndCast))
            .Build();
        return MeleeGraph("woman_fighter", spin, elbow, kick);
    }

    private static AnimatorController BuildDwarf()
    {
        // Walking tall: the axe is swung round and round, then shrinks back before the end.
        var tall = Spin("Skill01", 0.2f, WalkingTallEnd, WalkingTallLength)
            .Event(1.3f, nameof(Heroes.Dwarf.ResetScaleWeapon))
            .Build();
        var swagger = Blow("Skill03", PunchTime, FighterSkillEnd, FighterSkillLength).Build();
        return MeleeGraph("dwarf", tall, Thrust("Skill02", PunchTime, FighterSkillEnd, FighterSkillLength).Build(), swagger);
    }

    private static AnimatorController BuildGladiator()
    {
        // The passive's roar: the arms raised, no cast of its own.
        var roar = AnimationClip.Create("Skill02", 0.8f)
            .Euler(ArmL, K(0f, 0f), K(0.3f, -160f, 0f, -20f), K(0.6f, -160f, 0f, -20f), K(0.8f, 0f))
            .Euler(ArmR, K(0f, 0f), K(0.3f, -160f, 0f, 20f), K(0.6f, -160f, 0f, 20f), K(0.8f, 0f))
            .Euler(Head, K(0f, 0f), K(0.3f, -25f), K(0.8f, 0f))
            .Build();
        // The shield held up and pushed forward for the length of the skill.
        var shield = AnimationClip.Create("Skill03", 2.2f)
            .Euler(ArmL, K(0f, 0f), K(0.2f, -90f, 0f, 20f), K(2.0f, -90f, 0f, 20f), K(2.2f, 0f))
            .Euler(Body, K(0f, 0f), K(0.2f, 8f), K(2.0f, 8f), K(2.2f, 0f))
            .Event(0.2f, nameof(Hero.CastSkill))
            .Event(2.0f, nameof(Hero.EndCast))
            .Build();
        return MeleeGraph("gladiator", Blow("Skill01", PunchTime, FighterSkillEnd, FighterSkillLength).Build(), roar, shield);
    }

    // ------------------------------------------------------------------ castle heroes

    /// <summary>Both arms raised over the head as the skill lands.</summary>
    private static AnimationClip Raise(string name, float cast, float end, float length, params (float, string)[] events)
    {
        float hold = end > cast ? end : (cast + length) * 0.5f;
        var b = AnimationClip.Create(name, length)
            .Euler(ArmL, K(0f, 0f), K(cast, -160f, 0f, -25f), K(hold, -160f, 0f, -25f), K(length, 0f))
            .Euler(ArmR, K(0f, 0f), K(cast, -160f, 0f, 25f), K(hold, -160f, 0f, 25f), K(length, 0f))
            .Euler(Body, K(0f, 0f), K(cast, -8f), K(length, 0f))
            .Event(cast, nameof(Hero.CastSkill));
        if (end > 0f) b.Event(end, nameof(Hero.EndCast));
        foreach (var (t, e) in events) b.Event(t, e);
        return b.Build();
    }

    private static (string, AnimationClip)[] MageSkills(bool storm) =>
    [
        ("Skill01", Raise("Skill01", MageCastTime, MageEndTime, MageSkillLength)),
        ("Skill02", Raise("Skill02", MageCastTime, MageEndTime, MageSkillLength)),
        // The storm's cast ends when its time is up, not with the clip.
        ("Skill03", Raise("Skill03", MageCastTime, storm ? 0f : MageEndTime, MageSkillLength)),
    ];

    /// <summary>A castle hero: a breathing stance, an attack with the given events, and skill states played by name.</summary>
    private static AnimatorController CasterGraph(string name, (string state, AnimationClip clip)[] skills, params (float, string, int?)[] attackEvents)
    {
        var idle = AnimationClip.Create("Idle", 2f).Looping()
            .Euler(Body, K(0f, 0f), K(1f, 3f), K(2f, 0f))
            .Euler(ArmL, K(0f, 0f, 0f, -8f), K(1f, -4f, 0f, -10f), K(2f, 0f, 0f, -8f))
            .Euler(ArmR, K(0f, 0f, 0f, 8f), K(1f, -4f, 0f, 10f), K(2f, 0f, 0f, 8f))
            .Build();
        var attack = AnimationClip.Create("Attack", MageAttackLength)
            .Euler(ArmR, K(0f, 0f), K(0.2f, -130f), K(MageFireTime, -80f), K(MageAttackLength, 0f))
            .Euler(Body, K(0f, 0f), K(0.2f, -6f), K(MageFireTime, 8f), K(MageAttackLength, 0f));
        if (attackEvents.Length == 0) attack.Event(MageFireTime, nameof(Archer.Fire));
        foreach (var (t, e, arg) in attackEvents)
        {
            if (arg is int v) attack.Event(t, e, v);
            else attack.Event(t, e);
        }
        attack.Event(0.5f, nameof(Hero.EndAttackPose));
        var b = AnimatorController.Create(name).Int("hp", 1)
            .State("Idle", idle)
            .State("Attack", attack.Build())
            .TransitionAfter("Attack", "Idle", 1f)
            .DefaultState("Idle");
        foreach (var (state, clip) in skills) b.State(state, clip).TransitionAfter(state, "Idle", 1f);
        return b.WithSpecialIdle(FigureSpecialIdle).Build();
    }

    private static AnimatorController BuildMachine()
    {
        // The crystal turns slowly over its base and bobs a little.
        var idle = AnimationClip.Create("Idle", 4f).Looping()
            .Euler("Base/Crystal", K(0f, 0f), K(2f, 0f, 180f, 0f), K(4f, 0f, 360f, 0f))
            .Position("Base/Crystal", (0f, new Vector3(0f, 1.3f, 0f)), (2f, new Vector3(0f, 1.45f, 0f)), (4f, new Vector3(0f, 1.3f, 0f)))
            .Build();
        // Its special idle: the crystal rises, spins twice and settles back where its idle holds it.
        var flourish = AnimationClip.Create(SpecialIdle, SpecialIdleLength)
            .Euler("Base/Crystal", K(0f, 0f), K(0.35f, 0f, 180f, 0f), K(0.7f, 0f, 360f, 0f), K(1.05f, 0f, 540f, 0f), K(SpecialIdleLength, 0f, 720f, 0f))
            .Position("Base/Crystal", (0f, new Vector3(0f, 1.3f, 0f)), (0.5f, new Vector3(0f, 1.75f, 0f)), (1f, new Vector3(0f, 1.75f, 0f)),
                (SpecialIdleLength, new Vector3(0f, 1.3f, 0f)))
            .Build();
        return AnimatorController.Create("crystal_machine").Int("hp", 1).State("Idle", idle).WithSpecialIdle(flourish).DefaultState("Idle").Build();
    }

    /// <summary>Two guns held forward, firing for the length of the window.</summary>
    private static AnimationClip Spray(string name, string open, string close)
    {
        var b = AnimationClip.Create(name, SprayLength)
            .Euler(ArmL, K(0f, 0f), K(0.2f, -90f), K(SprayClose, -90f), K(SprayLength, 0f))
            .Euler(ArmR, K(0f, 0f), K(0.2f, -90f), K(SprayClose, -90f), K(SprayLength, 0f))
            .Euler(Body, K(0f, 0f), K(0.5f, 0f, -15f, 0f), K(0.9f, 0f, 15f, 0f), K(SprayClose, 0f), K(SprayLength, 0f))
            .Event(0.2f, nameof(Hero.CastSkill))
            .Event(SprayOpen, open)
            .Event(SprayClose, close)
            .Event(SprayEnd, nameof(Hero.EndCast));
        return b.Build();
    }

    private static AnimatorController BuildGunner() => CasterGraph("gunner",
        [
            ("Skill01", Spray("Skill01", nameof(GunWoman.StartFireSkill), nameof(GunWoman.EndFireSkill))),
            ("Skill02", Raise("Skill02", MageCastTime, MageEndTime, MageSkillLength)),
            ("Skill03", Spray("Skill03", nameof(GunWoman.StartFireBigGun), nameof(GunWoman.EndFireBigGun))),
        ],
        (GunFireRight, nameof(GunWoman.Fire), 0), (GunFireLeft, nameof(GunWoman.Fire), 1));

    private static AnimatorController BuildNinja()
    {
        var storm = AnimationClip.Create("Skill02", KunaiLength)
            .Euler(ArmR, K(0f, 0f), K(0.45f, -120f), K(0.55f, -40f), K(0.75f, -120f), K(0.85f, -40f), K(1.05f, -120f), K(1.15f, -40f), K(KunaiLength, 0f))
            .Euler(ArmL, K(0f, 0f), K(0.6f, -120f), K(0.7f, -40f), K(0.95f, -120f), K(1.05f, -40f), K(KunaiLength, 0f))
            .Event(KunaiCast, nameof(Hero.CastSkill))
            .Event(KunaiEnd, nameof(Hero.EndCast));
        foreach (float t in KunaiThrows) storm.Event(t, nameof(Heroes.Ninja.ThrowKunai));
        return CasterGraph("ninja", [("Skill02", storm.Build())]);
    }

    private static AnimationClip Throws(string name, float[] throws, float end)
    {
        var b = AnimationClip.Create(name, end + 0.1f)
            .Euler(ArmR, K(0f, 0f), K(throws[0] - 0.1f, -140f), K(throws[^1], -40f), K(end + 0.1f, 0f))
            .Euler(Body, K(0f, 0f), K(throws[0], 0f, -20f, 0f), K(throws[^1], 0f, 20f, 0f), K(end + 0.1f, 0f))
            .Event(0.2f, nameof(Hero.CastSkill))
            .Event(end, nameof(Hero.EndCast));
        foreach (float t in throws) b.Event(t, nameof(Heroes.DarkElf.FireSkill));
        return b.Build();
    }

    private static AnimatorController BuildDarkElf() => CasterGraph("dark_elf",
        [("Skill01", Throws("Skill01", BouncingBladeThrows, BladeEnd1)), ("Skill02", Throws("Skill02", DeathBladeThrows, BladeEnd2))]);

    private static AnimatorController BuildDarkElfArcher()
    {
        var shot = AnimationClip.Create("Skill03", ChasingLength)
            .Euler(ArmR, K(0f, 0f), K(0.3f, -90f, 0f, 45f), K(ChasingCast, -90f, 0f, 50f), K(0.6f, -90f, 0f, 45f), K(StrongestShot, -90f, 0f, 50f), K(ChasingLength, 0f))
            .Euler(ArmL, K(0f, -80f), K(ChasingLength, -80f))
            .Event(ChasingCast, nameof(Hero.CastSkill))
            .Event(StrongestShot, nameof(Heroes.DarkElfArcher.RandomArrow))
            .Event(ChasingEnd, nameof(Hero.EndCast))
            .Build();
        return CasterGraph("dark_elf_archer", [("Skill03", shot)]);
    }

    private static AnimatorController BuildNecromancer()
    {
        // Crouch, leap (the jump itself is the necromancer's own), land and cleave.
        var prepare = AnimationClip.Create("PrepareSkill", LeapLength)
            .Euler(LegL, K(0f, 0f), K(LeapTime, -40f), K(0.5f, -60f), K(1.3f, 0f))
            .Euler(LegR, K(0f, 0f), K(LeapTime, -40f), K(0.5f, -60f), K(1.3f, 0f))
            .Euler(ArmR, K(0f, 0f), K(1.2f, -170f), K(LandedCast, 20f), K(LeapLength, 0f))
            .Euler(ArmL, K(0f, 0f), K(1.2f, -150f), K(LandedCast, 10f), K(LeapLength, 0f))
            .Event(LeapTime, nameof(Heroes.Necromancer.OnLandOff))
            .Event(LandedCast, nameof(Hero.CastSkill))
            .Event(LeapEnd, nameof(Hero.EndCast))
            .Build();
        return CasterGraph("necromancer",
            [("PrepareSkill", prepare), ("Skill01", Raise("Skill01", MageCastTime, MageEndTime, MageSkillLength))]);
    }
}
