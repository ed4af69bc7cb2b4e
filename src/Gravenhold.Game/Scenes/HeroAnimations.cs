using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Game.Heroes;

namespace Gravenhold.Game.Scenes;

/// <summary>
/// The animator graphs of the heroes and the wall troops: the clips keyed on the models' parts ("Hips/Body/ArmR")
/// and the events the hero classes answer by name. Every graph is data shared by all the models that use it.
/// <para>Knights: "Idle" and "Walk" carry the melee states; "Walk"/"Idle" triggers move between them; "Attack01"
/// and "Attack02" raise <c>DealDamage</c> at the blow and <c>EndAttackPose</c> as the pose ends; the skill triggers
/// lead from any state to "Skill01" (self heal), "Skill02" (hammer) and "Skill03", which raise <c>CastSkill</c>
/// and <c>EndCast</c>; every pose returns to "Idle" at its end; "Die" holds its last pose.</para>
/// <para>Archers: "Attack" raises <c>Fire</c>; "Skill01" and "Skill03" raise <c>CastSkill</c> and <c>EndCast</c>;
/// "Skill02" raises <c>CastSkill</c>, five <c>FireMultiArrow</c> and <c>EndCast</c>. Troops use "Idle" and "Attack".</para>
/// <para>The summoner: "Skill02" raises <c>CastSkill</c> as the staff comes down and <c>EndCast</c>.</para>
/// </summary>
public static partial class HeroAnimations
{
    // Event times, in seconds into their clips.
    public const float KnightBlowTime = 0.32f, KnightAttackEnd = 0.6f, KnightAttackLength = 0.7f;
    public const float HealCastTime = 0.45f, HealEndTime = 0.9f, HealLength = 1.0f;
    public const float HammerRaiseTime = 0.1f, HammerCastTime = 0.55f, HammerEndTime = 1.0f, HammerLength = 1.1f;
    public const float ArcherFireTime = 0.3f, ArcherAttackLength = 0.5f;
    public const float ArcherCastTime = 0.4f, ArcherEndTime = 0.85f, ArcherSkillLength = 0.95f;
    public const float MultiArrowFirst = 0.3f, MultiArrowStep = 0.14f, MultiArrowEnd = 1.1f, MultiArrowLength = 1.2f;
    public const int MultiArrowCount = 5;
    public const float SummonCastTime = 0.6f, SummonEndTime = 1.1f, SummonLength = 1.2f;

    private const string Body = "Hips/Body", Head = "Hips/Body/Head", ArmL = "Hips/Body/ArmL", ArmR = "Hips/Body/ArmR";
    private const string LegL = "Hips/LegL", LegR = "Hips/LegR", Hips = "Hips";

    private static readonly Lazy<AnimatorController> KnightGraph = new(BuildKnight);
    private static readonly Lazy<AnimatorController> ArcherGraph = new(() => BuildArcher("archer_hero", withSkills: true));
    private static readonly Lazy<AnimatorController> TroopGraph = new(() => BuildArcher("archer_troop", withSkills: false));
    private static readonly Lazy<AnimatorController> SummonerGraph = new(BuildSummoner);

    public static AnimatorController Knight => KnightGraph.Value;

    public static AnimatorController ArcherHero => ArcherGraph.Value;

    public static AnimatorController Troop => TroopGraph.Value;

    public static AnimatorController Summoner => SummonerGraph.Value;

    private static (float, Vector3) K(float t, float x, float y = 0f, float z = 0f) => (t, new Vector3(x, y, z));

    // ------------------------------------------------------------------ knights

    private static AnimatorController BuildKnight()
    {
        var heal = AnimationClip.Create("Skill01", HealLength)
            .Euler(ArmL, K(0f, 0f), K(0.35f, -170f, 0f, -20f), K(0.8f, -170f, 0f, -20f), K(HealLength, 0f))
            .Euler(ArmR, K(0f, 0f), K(0.35f, -170f, 0f, 20f), K(0.8f, -170f, 0f, 20f), K(HealLength, 0f))
            .Euler(Head, K(0f, 0f), K(0.35f, -20f), K(HealLength, 0f))
            .Event(HealCastTime, nameof(Hero.CastSkill))
            .Event(HealEndTime, nameof(Hero.EndCast))
            .Build();
        var hammer = AnimationClip.Create("Skill02", HammerLength)
            .Euler(ArmR, K(0f, 0f), K(0.35f, -190f), K(HammerCastTime, 20f), K(0.8f, 20f), K(HammerLength, 0f))
            .Euler(ArmL, K(0f, 0f), K(0.35f, -150f), K(HammerCastTime, 10f), K(HammerLength, 0f))
            .Euler(Body, K(0f, 0f), K(0.35f, -12f), K(HammerCastTime, 28f), K(0.8f, 28f), K(HammerLength, 0f))
            .Euler(LegL, K(0f, 0f), K(HammerCastTime, -25f), K(HammerLength, 0f))
            .Euler(LegR, K(0f, 0f), K(HammerCastTime, 25f), K(HammerLength, 0f))
            .Event(HammerRaiseTime, nameof(KnightDefender.HandOnTheAir))
            .Event(HammerCastTime, nameof(Hero.CastSkill))
            .Event(HammerEndTime, nameof(Hero.EndCast))
            .Build();
        var skill03 = AnimationClip.Create("Skill03", 1.0f)
            .Euler(ArmR, K(0f, 0f), K(0.4f, -120f), K(0.6f, -30f), K(1.0f, 0f))
            .Event(0.5f, nameof(Hero.CastSkill))
            .Event(0.9f, nameof(Hero.EndCast))
            .Build();

        return MeleeGraph("knight", heal, hammer, skill03);
    }

    /// <summary>
    /// The graph every hero on the field shares: the knight's stance, walk, strikes and fall with the melee states,
    /// and three skill poses of the hero's own, reached by the triggers "Skill01" to "Skill03".
    /// </summary>
    internal static AnimatorController MeleeGraph(string name, AnimationClip skill01, AnimationClip skill02, AnimationClip skill03)
    {
        var idle = AnimationClip.Create("Idle", 1.6f).Looping()
            .Euler(Body, K(0f, 0f), K(0.8f, 3f), K(1.6f, 0f))
            .Euler(ArmL, K(0f, 0f, 0f, -6f), K(0.8f, -4f, 0f, -8f), K(1.6f, 0f, 0f, -6f))
            .Euler(ArmR, K(0f, 0f, 0f, 6f), K(0.8f, -4f, 0f, 8f), K(1.6f, 0f, 0f, 6f))
            .Euler(LegL, K(0f, 0f), K(1.6f, 0f))
            .Euler(LegR, K(0f, 0f), K(1.6f, 0f))
            .Euler(Hips, K(0f, 0f), K(1.6f, 0f))
            .Build();
        var walk = AnimationClip.Create("Walk", 0.7f).Looping()
            .Euler(LegL, K(0f, 30f), K(0.35f, -30f), K(0.7f, 30f))
            .Euler(LegR, K(0f, -30f), K(0.35f, 30f), K(0.7f, -30f))
            .Euler(ArmL, K(0f, -25f), K(0.35f, 25f), K(0.7f, -25f))
            .Euler(ArmR, K(0f, 20f), K(0.35f, -20f), K(0.7f, 20f))
            .Euler(Body, K(0f, 6f), K(0.35f, 6f), K(0.7f, 6f))
            .Euler(Hips, K(0f, 0f), K(0.7f, 0f))
            .Event(0.05f, nameof(KnightDefender.PlayStepSoundLeft))
            .Event(0.4f, nameof(KnightDefender.PlayStepSoundRight))
            .Build();
        // An overhead chop and a side sweep; the blow lands where the swing is fastest.
        var attack01 = AnimationClip.Create("Attack01", KnightAttackLength)
            .Euler(ArmR, K(0f, 0f), K(0.22f, -160f), K(KnightBlowTime, -20f), K(0.45f, 30f), K(KnightAttackLength, 0f))
            .Euler(Body, K(0f, 0f), K(0.22f, -8f), K(KnightBlowTime, 14f), K(KnightAttackLength, 0f))
            .Euler(LegL, K(0f, 0f), K(KnightAttackLength, 0f))
            .Euler(LegR, K(0f, 0f), K(KnightAttackLength, 0f))
            .Event(0.1f, nameof(KnightDefender.ActiveTrail))
            .Event(KnightBlowTime, nameof(KnightDefender.DealDamage))
            .Event(0.5f, nameof(KnightDefender.DisableTrail))
            .Event(KnightAttackEnd, nameof(KnightDefender.EndAttackPose))
            .Build();
        var attack02 = AnimationClip.Create("Attack02", KnightAttackLength)
            .Euler(ArmR, K(0f, 0f), K(0.2f, -90f, 0f, 60f), K(KnightBlowTime, -90f, 0f, -60f), K(KnightAttackLength, 0f))
            .Euler(Body, K(0f, 0f), K(0.2f, 0f, 25f, 0f), K(KnightBlowTime, 0f, -30f, 0f), K(KnightAttackLength, 0f))
            .Euler(LegL, K(0f, 0f), K(KnightAttackLength, 0f))
            .Euler(LegR, K(0f, 0f), K(KnightAttackLength, 0f))
            .Event(0.1f, nameof(KnightDefender.ActiveTrail))
            .Event(KnightBlowTime, nameof(KnightDefender.DealDamage))
            .Event(0.5f, nameof(KnightDefender.DisableTrail))
            .Event(KnightAttackEnd, nameof(KnightDefender.EndAttackPose))
            .Build();
        var die = AnimationClip.Create("Die", 0.9f)
            .Euler(Hips, K(0f, 0f), K(0.5f, -80f), K(0.9f, -90f))
            .Euler(ArmL, K(0f, 0f), K(0.5f, -60f, 0f, -40f))
            .Euler(ArmR, K(0f, 0f), K(0.5f, -60f, 0f, 40f))
            .Euler(LegL, K(0f, 0f), K(0.5f, 20f))
            .Euler(LegR, K(0f, 0f), K(0.5f, -10f))
            .Build();
        return AnimatorController.Create(name)
            .Trigger("Walk").Trigger("Idle").Trigger("Skill01").Trigger("Skill02").Trigger("Skill03").Int("hp", 1)
            .State("Idle", idle).Behaviour<MeleeHero_IdleState>()
            .State("Walk", walk).Behaviour<MeleeHero_WalkState>()
            .State("Attack01", attack01).Behaviour<MeleeHero_Attack01State>()
            .State("Attack02", attack02).Behaviour<MeleeHero_Attack02State>()
            .State("Skill01", skill01).Behaviour<MeleeHero_Skill01State>()
            .State("Skill02", skill02).Behaviour<MeleeHero_Skill02State>()
            .State("Skill03", skill03).Behaviour<MeleeHero_Skill03State>()
            .State("Die", die)
            .Transition("Idle", "Walk", "Walk")
            .Transition("Walk", "Idle", "Idle")
            .TransitionAfter("Attack01", "Idle", 1f)
            .TransitionAfter("Attack02", "Idle", 1f)
            .TransitionAfter("Skill01", "Idle", 1f)
            .TransitionAfter("Skill02", "Idle", 1f)
            .TransitionAfter("Skill03", "Idle", 1f)
            .AnyStateTransition("Skill01", "Skill01", "hp > 0")
            .AnyStateTransition("Skill02", "Skill02", "hp > 0")
            .AnyStateTransition("Skill03", "Skill03", "hp > 0")
            .WithSpecialIdle(FigureSpecialIdle)
            .DefaultState("Idle")
            .Build();
    }

    // ------------------------------------------------------------------ the special idle

    /// <summary>The state a tap on a shown hero plays, and how long its flourish lasts before the graph is back in "Idle".</summary>
    public const string SpecialIdle = "Idle2";
    public const float SpecialIdleLength = 1.4f;

    // A full turn on the spot with a lean back and a bow, from the rest pose back to it: only the hips and the body
    // are keyed, which every figure's idle keys too, so the flourish starts and ends where any idle is.
    private static readonly Lazy<AnimationClip> FigureFlourish = new(() => AnimationClip.Create(SpecialIdle, SpecialIdleLength)
        .Euler(Hips, K(0f, 0f), K(0.3f, 0f, 120f, 0f), K(0.6f, 0f, 240f, 0f), K(0.9f, 0f, 360f, 0f), K(SpecialIdleLength, 0f, 360f, 0f))
        .Euler(Body, K(0f, 0f), K(0.45f, -14f), K(0.9f, -14f), K(1.15f, 18f), K(SpecialIdleLength, 0f))
        .Build());

    /// <summary>The special idle to use in a graph of the figures (hips, body, arms, head).</summary>
    internal static AnimationClip FigureSpecialIdle => FigureFlourish.Value;

    /// <summary>Adds the special idle to a graph: played by name, back to "Idle" when its clip ends.</summary>
    internal static AnimatorControllerBuilder WithSpecialIdle(this AnimatorControllerBuilder graph, AnimationClip clip) =>
        graph.State(SpecialIdle, clip).TransitionAfter(SpecialIdle, "Idle", 1f);

    // ------------------------------------------------------------------ archers

    // The archer models hold the bow out with the arms raised; every clip keys them from that rest pose.
    private static readonly Vector3 BowArmRest = new(-80f, 0f, 0f), DrawArmRest = new(-70f, 0f, 0f);

    private static AnimatorController BuildArcher(string name, bool withSkills)
    {
        var idle = AnimationClip.Create("Idle", 2f).Looping()
            .Euler(Body, K(0f, 0f), K(1f, 2f, 3f, 0f), K(2f, 0f))
            .Euler(ArmL, (0f, BowArmRest), (1f, BowArmRest + new Vector3(3f, 0f, 0f)), (2f, BowArmRest))
            .Euler(ArmR, (0f, DrawArmRest), (2f, DrawArmRest))
            .Build();
        var attack = AnimationClip.Create("Attack", ArcherAttackLength)
            .Euler(ArmR, (0f, DrawArmRest), (0.22f, new Vector3(-88f, 0f, 25f)), (ArcherFireTime, new Vector3(-88f, 0f, 35f)),
                (0.34f, DrawArmRest), (ArcherAttackLength, DrawArmRest))
            .Euler(ArmL, (0f, BowArmRest), (ArcherFireTime, BowArmRest + new Vector3(-4f, 0f, 0f)), (ArcherAttackLength, BowArmRest))
            .Euler(Body, K(0f, 0f), K(ArcherFireTime, 0f, -6f, 0f), K(ArcherAttackLength, 0f))
            .Event(ArcherFireTime, nameof(Archer.Fire))
            .Event(0.45f, nameof(Hero.EndAttackPose))
            .Build();
        var builder = AnimatorController.Create(name)
            .Trigger("Skill01").Trigger("Skill02").Trigger("Skill03").Int("hp", 1)
            .State("Idle", idle)
            .State("Attack", attack)
            .TransitionAfter("Attack", "Idle", 1f)
            .DefaultState("Idle");
        if (!withSkills) return builder.Build();

        // A single aimed shot, drawn long.
        var skill01 = AnimationClip.Create("Skill01", ArcherSkillLength)
            .Euler(ArmR, (0f, DrawArmRest), (0.3f, new Vector3(-90f, 0f, 45f)), (ArcherCastTime, new Vector3(-90f, 0f, 50f)),
                (0.5f, DrawArmRest), (ArcherSkillLength, DrawArmRest))
            .Euler(ArmL, (0f, BowArmRest), (ArcherSkillLength, BowArmRest))
            .Euler(Body, K(0f, 0f), K(0.3f, -6f, -10f, 0f), K(ArcherSkillLength, 0f))
            .Event(ArcherCastTime, nameof(Hero.CastSkill))
            .Event(ArcherEndTime, nameof(Hero.EndCast))
            .Build();
        // A fan of arrows: the body turns across the field while the arrows leave one after another.
        var multi = AnimationClip.Create("Skill02", MultiArrowLength);
        multi.Euler(Body, K(0f, 0f), K(MultiArrowFirst, 0f, -30f, 0f), K(MultiArrowFirst + MultiArrowStep * (MultiArrowCount - 1), 0f, 30f, 0f), K(MultiArrowLength, 0f))
            .Euler(ArmL, (0f, BowArmRest), (MultiArrowLength, BowArmRest))
            .Euler(ArmR, (0f, DrawArmRest), (0.2f, new Vector3(-88f, 0f, 30f)), (MultiArrowEnd, new Vector3(-88f, 0f, 30f)), (MultiArrowLength, DrawArmRest))
            .Event(0.05f, nameof(Hero.CastSkill))
            .Event(MultiArrowEnd, nameof(Hero.EndCast));
        for (int i = 0; i < MultiArrowCount; i++) multi.Event(MultiArrowFirst + MultiArrowStep * i, nameof(Archer.FireMultiArrow));
        // Arrows loosed high into the sky.
        var skill03 = AnimationClip.Create("Skill03", ArcherSkillLength)
            .Euler(ArmL, (0f, BowArmRest), (0.3f, new Vector3(-150f, 0f, 0f)), (0.6f, new Vector3(-150f, 0f, 0f)), (ArcherSkillLength, BowArmRest))
            .Euler(ArmR, (0f, DrawArmRest), (0.3f, new Vector3(-140f, 0f, 30f)), (0.6f, new Vector3(-140f, 0f, 30f)), (ArcherSkillLength, DrawArmRest))
            .Euler(Body, K(0f, 0f), K(0.3f, -15f), K(ArcherSkillLength, 0f))
            .Event(ArcherCastTime, nameof(Hero.CastSkill))
            .Event(ArcherEndTime, nameof(Hero.EndCast))
            .Build();
        return builder
            .WithSpecialIdle(FigureSpecialIdle)
            .State("Skill01", skill01)
            .State("Skill02", multi.Build())
            .State("Skill03", skill03)
            .TransitionAfter("Skill01", "Idle", 1f)
            .TransitionAfter("Skill02", "Idle", 1f)
            .TransitionAfter("Skill03", "Idle", 1f)
            .AnyStateTransition("Skill01", "Skill01")
            .AnyStateTransition("Skill02", "Skill02")
            .AnyStateTransition("Skill03", "Skill03")
            .Build();
    }

    // ------------------------------------------------------------------ the summoner

    private static AnimatorController BuildSummoner()
    {
        var idle = AnimationClip.Create("Idle", 2.2f).Looping()
            .Euler(Body, K(0f, 0f), K(1.1f, 3f), K(2.2f, 0f))
            .Euler(ArmR, K(0f, -20f), K(1.1f, -26f), K(2.2f, -20f))
            .Euler(ArmL, K(0f, 0f, 0f, -8f), K(2.2f, 0f, 0f, -8f))
            .Build();
        var summon = AnimationClip.Create("Skill02", SummonLength)
            .Euler(ArmR, K(0f, -20f), K(0.4f, -170f), K(SummonCastTime, -60f), K(SummonLength, -20f))
            .Euler(ArmL, K(0f, 0f, 0f, -8f), K(0.4f, -120f, 0f, -30f), K(SummonCastTime, -40f, 0f, -30f), K(SummonLength, 0f, 0f, -8f))
            .Euler(Body, K(0f, 0f), K(0.4f, -10f), K(SummonCastTime, 12f), K(SummonLength, 0f))
            .Event(SummonCastTime, nameof(Hero.CastSkill))
            .Event(SummonEndTime, nameof(Hero.EndCast))
            .Build();
        return AnimatorController.Create("knight_summoner")
            .Int("hp", 1)
            .State("Idle", idle)
            .State("Skill02", summon)
            .TransitionAfter("Skill02", "Idle", 1f)
            .WithSpecialIdle(FigureSpecialIdle)
            .DefaultState("Idle")
            .Build();
    }
}
