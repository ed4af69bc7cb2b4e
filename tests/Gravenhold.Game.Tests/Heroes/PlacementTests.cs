/*
 * Checks where hero models stand and which state they are in: in their slots at home, on the field
 * or castle in battle, dead, reset, lent out through PositionHeroManager, or parked. It also
 * covers the skill buttons that the roster sets up when a battle is readied. The last test is pure
 * geometry: it casts lines of sight from the battle camera to the machine slots and tests them
 * against boxes around the castle's shapes.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Rendering;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Heroes;

public sealed class PlacementTests
{
    /// <summary>A skill button of the battle screen, as far as the roster sets it up.</summary>
    private sealed class TestSkillButton : Behaviour, ISkillButton
    {
        public float cooldown;
        /// <summary>
        /// Keeps the roster's handler so that a test can press the button without any pointer
        /// input.
        /// </summary>
        public Action? press;
        /// <summary>
        /// Counts the calls, so a skill that starts its button twice is caught.
        /// </summary>
        public int started;

        public void Init(string? _icon, float _time, Action _act)
        {
            cooldown = _time;
            press = _act;
        }

        public void UsingSkill() => started++;
    }

    /// <summary>
    /// The id is the slot's child index, not a hero id: the knight is hero 2 but stands in slot 4.
    /// </summary>
    private static Vector3 Slot(HeroField field, int id) => field.Gm.heroSlotParent!.GetChild(id).Position;

    [Fact]
    public void The_team_stands_in_its_slots_fights_and_comes_back_after_a_battle()
    {
        using var field = new HeroField();
        var archer = field.Model(0);
        var knight = (KnightDefender)field.Model(2);
        Assert.Equal(2, field.Roster.GetListHeroEquip());
        Assert.Equal(Slot(field, 0), archer.Transform.Position);
        Assert.Equal(Slot(field, 4), knight.Transform.Position);
        // Hero 1 is not in the team, so its model waits at the park position.
        Assert.Equal(PositionHeroManager.ParkPosition, field.Model(1).Transform.Position);
        // At home the model is visible but its behaviour is off; readying for battle switches it
        // on.
        Assert.False(archer.Enabled);

        field.BeginBattle();
        Assert.Equal([knight], field.Roster.onLandHeroesList);
        Assert.Equal([archer], field.Roster.onCastleHeroesList);
        Assert.True(archer.IsActiveAndEnabled && knight.IsActiveAndEnabled);
        Assert.NotNull(knight.healthBarOnHead);

        // Ten more than full health is sure to kill. The knight leaves the land list and loses its
        // health bar at once, while the body stays until deathBodyExistTime has run out.
        knight.ReceiveDamage(knight.Health + 10, false);
        Assert.Equal(HumanBase.HumanStatus.DIED, knight.CurrentStatus);
        Assert.Empty(field.Roster.onLandHeroesList);
        Assert.Null(knight.healthBarOnHead);
        field.Advance(knight.deathBodyExistTime + 0.1);
        Assert.False(knight.SceneObject.ActiveSelf);
        // The effect comes from the pool and must be the only active one of its kind, one unit
        // above the body.
        var death = PoolManager.instance!.fxPool[knight.deathEffectId].outPoolObjs.Single(o => o.ActiveSelf);
        Assert.Equal(knight.Transform.Position + Vector3.UnitY, death.Transform.Position);

        // The reset has to undo the death as well: the object is active again, back in its slot,
        // unrotated and idle, with its behaviour off until the next battle.
        field.Roster.ResetAllHero();
        field.Tick();
        Assert.Empty(field.Roster.onCastleHeroesList);
        Assert.True(knight.SceneObject.ActiveSelf);
        Assert.False(knight.IsActiveAndEnabled);
        Assert.Equal(Slot(field, 4), knight.Transform.Position);
        Assert.Equal(Quaternion.Identity, knight.Transform.Rotation);
        Assert.Equal("Idle", knight.animator!.CurrentStateName);
        Assert.Equal(Slot(field, 0), archer.Transform.Position);

        // The next battle readies the knight at full health again.
        field.BeginBattle();
        Assert.Equal(knight.Health, knight.curHealth);
        Assert.Equal([knight], field.Roster.onLandHeroesList);
    }

    [Fact]
    public void Each_active_skill_of_the_team_gets_one_button_showing_the_levels_cooldown()
    {
        using var field = new HeroField();
        var bar = field.Scene.Create("SkillButtons");
        // One button more than the team has heroes, so the spare one must end up hidden.
        var buttons = Enumerable.Range(0, 3).Select(i => bar.AddChild("Skill" + i).AddComponent<TestSkillButton>()).ToList();
        // Must be set before BeginBattle, because readying the heroes is what hands out the
        // buttons.
        field.Roster.skillBtnParent = bar.Transform;
        CastleSkillManager.instance!.skills[0] = new SkillScriptableObject { id = 0, options = [new CastleSkillOption { curOption = CastleSkillOption.SkillOption.COOLDOWN_REDUCTION, scalePerLv = 3f }] };
        field.Data.skillPoints.Clear();
        field.Data.skillPoints.Add(new Int2(0, 1));

        field.BeginBattle();
        var archer = field.Model(0);
        var knight = field.Model(2);
        var knightSkill = field.Gm.heroDatabase!.GetDataHero(2)!.skills[0];
        Assert.Equal([true, true, false], buttons.Select(b => b.SceneObject.ActiveSelf));
        Assert.Same(buttons[0], archer.btnSkill);
        Assert.Same(buttons[1], knight.btnSkill);
        // The button gets the cooldown of the level alone. The castle skill's 3 seconds come off
        // only the knight's own activeSkillCooldowns, checked next.
        Assert.Equal(knightSkill.Time - knightSkill.scaleTimeByLv * 1, buttons[1].cooldown, 4);
        Assert.Equal(knightSkill.GetTime(1) - 3f, knight.activeSkillCooldowns, 4);

        // Fills up the castle's mana so that the cost cannot stop the skill.
        field.Castle.OnIncreaseMp(1000f);
        buttons[0].press!();
        Assert.True(archer._isSkilling);
        Assert.Equal(1, buttons[0].started);

        // A team without heroes readies nobody and shows no button.
        field.Roster.ResetAllHero();
        field.Data.slotHeroInfos.Clear();
        // Emptying the saved slots is not enough: the roster has to load them again before it is
        // readied, or it would still hold the old team.
        field.Roster.LoadHeroesData();
        field.Roster.ReadyHeroForBattle();
        Assert.Equal(0, field.Roster.GetListHeroEquip());
        Assert.All(buttons, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.Empty(field.Roster.onLandHeroesList);
        Assert.Empty(field.Roster.onCastleHeroesList);
    }

    [Fact]
    public void Lent_models_go_back_to_their_slot_or_to_the_park()
    {
        using var field = new HeroField();
        var placement = PositionHeroManager.instance!;
        var holder = field.Scene.Create("Holder");
        var archer = placement.GetHeroAndReset(0)!;
        Assert.Same(archer, placement.GetHeroByID(0));
        // Moves the archer under another parent and triples its scale, so the reset has to restore
        // parent, position and scale.
        archer.Transform.SetParent(holder.Transform, worldPositionStays: false);
        archer.Transform.LocalScale = new Vector3(3f);
        Assert.Same(archer, placement.GetHeroInList(0));
        var ranger = placement.GetHeroByID(1)!;
        ranger.Transform.Position = new Vector3(5f, 5f, 5f);
        Assert.Null(placement.GetHeroByID(77));
        // Only two different models were fetched, yet the list holds three entries, so its count
        // is not a count of models.
        Assert.Equal(3, placement.lsHero.Count);

        // Hiding acts on the object that holds the lent model; the model's own active flag stays
        // on.
        placement.ActiveHero(false);
        Assert.False(holder.ActiveSelf);
        Assert.True(archer.ActiveSelf);
        placement.ActiveHero(true);

        placement.ResetPosHero();
        Assert.Empty(placement.lsHero);
        Assert.Same(field.Roster.Transform, archer.Transform.Parent);
        Assert.Equal(Slot(field, 0), archer.Transform.Position);
        // The scale goes back to the hero's own body scale, which need not be 1.
        Assert.Equal(Vector3.One * archer.GetComponent<Hero>()!.scaleBodyRate, archer.Transform.LocalScale);
        // The ranger has no slot in the team, so it returns to the park instead.
        Assert.Equal(PositionHeroManager.ParkPosition, ranger.Transform.Position);

        // Unlike the reset, this parks the knight even though it has a slot.
        placement.RemovePosHeroByID(2);
        Assert.Equal(PositionHeroManager.ParkPosition, field.Model(2).Transform.Position);
    }

    [Fact]
    public void A_shown_model_turns_once_and_ends_facing_as_before()
    {
        using var field = new HeroField();
        var model = field.Model(1).Transform;
        model.LocalEulerAngles = new Vector3(10f, 0f, 5f);
        PositionHeroManager.instance!.ShowHero(model);
        field.Advance(0.2);
        // After 0.2 s the model must be well into its turn, somewhere on the far half of the
        // circle; by 0.5 s it has finished.
        Assert.InRange(model.LocalEulerAngles.Y, 90f, 270f);
        field.Advance(0.3);
        var e = model.LocalEulerAngles;
        // A full turn may read as 360 or 0, so the remainder is compared. The tilt on X and Z must
        // come through unchanged.
        Assert.Equal(0f, e.Y % 360f, 2);
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(5f, e.Z, 2);
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the box before its end.</summary>
    private static bool Crosses(Vector3 from, Vector3 to, Vector3 min, Vector3 max)
    {
        // The stretch of the segment still inside the box, as fractions of its length. Ending at
        // 0.999 keeps a box that only touches the target point from counting as in the way.
        float t0 = 0f, t1 = 0.999f;
        for (int i = 0; i < 3; i++)
        {
            float o = from[i], d = to[i] - from[i];
            // A segment that runs parallel to this pair of faces cannot be divided by its zero
            // length here. It misses if it starts outside them; otherwise this axis sets no limit.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min[i] || o > max[i]) return false;
                continue;
            }
            // Fractions at which the segment meets the two faces: going from 0 to 10 past a box
            // from 4 to 6 gives 0.4 and 0.6. Travelling the other way reverses them, hence the
            // swap.
            float a = (min[i] - o) / d, b = (max[i] - o) / d;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            // Once the latest entry lies behind the earliest exit, no point is inside on all axes
            // at once.
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>
    /// The machine does not fight on the field: it stands in its slot the whole battle, so the player must see it
    /// and its beam from the battle camera. No shape of the castle (taken at its bounding box, which only hides
    /// more) stands between the camera and the machine's foot, crystal or top.
    /// </summary>
    [Fact]
    public void The_machine_slot_stands_in_the_battle_cameras_sight_not_behind_the_castle()
    {
        using var field = new HeroField();
        var eye = field.Gm.view_2!.Position;
        var boxes = field.Castle.SceneObject.GetComponentsInChildren<PrimitiveRenderer>().Select(r =>
        {
            var m = r.WorldMatrix;
            // Starting inside out lets the first corner set both bounds.
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                // The three bits of i choose the corner of a unit cube centred on its origin: i =
                // 5 is binary 101 and gives (0.5, -0.5, 0.5). Transforming all eight corners keeps
                // the box right for rotated and scaled shapes.
                var p = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return (min, max);
        }).ToList();
        // Without shapes, or without machine slots below, the sight check would pass having tested
        // nothing.
        Assert.NotEmpty(boxes);
        var machines = field.Gm.heroSlotParent!.Children.Select(c => c.SceneObject.GetComponent<HeroSlot>()!).Where(s => s.type == 2).ToList();
        Assert.NotEmpty(machines);
        foreach (var slot in machines)
            foreach (float height in new[] { 0.3f, 1.3f, 2f })
            {
                var point = slot.Transform.Position + new Vector3(0f, height, 0f);
                Assert.False(boxes.Any(b => Crosses(eye, point, b.min, b.max)), $"the castle hides slot {slot.slotId} at {height} up");
            }
    }
}
