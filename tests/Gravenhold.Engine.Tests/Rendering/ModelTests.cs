/*
 * Follows a model from JSON to moving parts: the text is parsed into a definition, built into a
 * template outside any scene, and cloned into a world, where its shapes register for drawing. The
 * first tests use a small inline model whose shapes give the counts and colours they expect. The
 * later ones take the game's own models from the world's library and play their animations by
 * ticking the host. Tests that need a world make their own, so no state passes between them.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;

namespace Gravenhold.Engine.Tests.Rendering;

public class ModelTests
{
    /// <summary>
    /// Holds four shapes, one each on Body, ArmR, Weapon and Head, and none on FirePoint. The
    /// counts in the tests below rest on this and on Weapon hanging under ArmR, so a shape added
    /// here changes them.
    /// </summary>
    private const string Fixture = """
        {
          "name": "tester",
          "colors": { "steel": "#8090a0" },
          "parts": [
            { "name": "Body", "pos": [0, 1, 0],
              "shapes": [ { "type": "box", "size": [0.5, 0.6, 0.3], "color": "steel" } ],
              "children": [
                { "name": "ArmR", "pos": [0.3, 0.2, 0], "rot": [0, 0, -10],
                  "shapes": [ { "type": "capsule", "size": [0.15, 0.5, 0.15], "center": [0, -0.25, 0], "color": "#ffcc99" } ],
                  "children": [ { "name": "Weapon", "pos": [0, -0.5, 0.1],
                                  "shapes": [ { "type": "box", "size": [0.05, 0.05, 0.8], "center": [0, 0, 0.4], "emission": 0.5, "tint": false } ],
                                  "children": [ { "name": "FirePoint", "pos": [0, 0, 0.8] } ] } ] },
                { "name": "Head", "pos": [0, 0.5, 0], "shapes": [ { "type": "sphere", "size": 0.4, "color": "#ffcc99" } ] }
              ] }
          ]
        }
        """;

    [Fact]
    public void A_model_builds_a_template_whose_parts_are_named_children()
    {
        var def = ModelDefinition.Parse(Fixture);
        // Paths come depth first in file order: the whole ArmR branch stands before its sibling
        // Head.
        Assert.Equal(["Body", "Body/ArmR", "Body/ArmR/Weapon", "Body/ArmR/Weapon/FirePoint", "Body/Head"], def.PartPaths());
        var root = ModelLibrary.Build(def);
        Assert.Null(root.Scene);
        Assert.Equal("tester", root.GetComponent<ModelRenderer>()!.ModelId);
        var weapon = root.Transform.Find("Body/ArmR/Weapon")!;
        var blade = weapon.SceneObject.GetComponent<PrimitiveRenderer>()!;
        Assert.False(blade.Tinted);
        Assert.Equal(0.5f, blade.Emission);
        Assert.Equal(new Vector3(0, 0, 0.4f), blade.Center);
        // A part without shapes still becomes an object, so it can be found by path and used as a
        // mark.
        Assert.Empty(root.Transform.Find("Body/ArmR/Weapon/FirePoint")!.SceneObject.GetComponents<PrimitiveRenderer>());
        // "steel" is looked up in the model's own colour table, and each hex pair is divided by
        // 255.
        Assert.Equal(new Color(0x80 / 255f, 0x90 / 255f, 0xa0 / 255f), root.Transform.Find("Body")!.SceneObject.GetComponent<PrimitiveRenderer>()!.Color);
    }

    [Fact]
    public void Clones_register_their_shapes_while_active_and_turning_a_part_moves_its_children()
    {
        using var t = new TestWorld();
        var template = ModelLibrary.Build(ModelDefinition.Parse(Fixture));
        var a = t.World.Instantiate(template);
        var b = t.World.Instantiate(template);
        // Two clones of four shapes each; the template itself must add none, or there would be
        // twelve.
        Assert.Equal(8, t.World.Render.Primitives.Count);
        var fire = a.Transform.Find("Body/ArmR/Weapon/FirePoint")!;
        var before = fire.Position;
        // FirePoint lies 0.5 below and 0.9 ahead of the arm's joint, so this turn swings it much
        // further than the 0.5 asserted.
        a.Transform.Find("Body/ArmR")!.LocalEulerAngles = new Vector3(-90, 0, 0);
        Assert.True(Vector3.Distance(before, fire.Position) > 0.5f);

        a.SetActive(false);
        Assert.Equal(4, t.World.Render.Primitives.Count);
        // Hiding ArmR hides Weapon beneath it too, which leaves Body and Head: 4 - 2 = 2.
        b.GetComponent<ModelRenderer>()!.SetPartVisible("Body/ArmR", false);
        Assert.Equal(2, t.World.Render.Primitives.Count);
        // This must bring the hidden arm back, or the count below would be 6 instead of 8.
        b.GetComponent<ModelRenderer>()!.ResetLook();
        a.SetActive(true);
        Assert.Equal(8, t.World.Render.Primitives.Count);
        foreach (var p in t.World.Render.Primitives.AsSpan()) Assert.NotNull(p.Model);
    }

    [Fact]
    public void The_material_colours_are_neutral_at_200_grey_and_tint_the_parts()
    {
        using var t = new TestWorld();
        var obj = t.World.Instantiate(ModelLibrary.Build(ModelDefinition.Parse(Fixture)));
        var model = obj.GetComponent<ModelRenderer>()!;
        var head = obj.Transform.Find("Body/Head")!.SceneObject.GetComponent<PrimitiveRenderer>()!;
        var blade = obj.Transform.Find("Body/ArmR/Weapon")!.SceneObject.GetComponent<PrimitiveRenderer>()!;
        // No colour has been set yet, so the material's starting colour must leave the part's own
        // unchanged.
        Assert.Equal(head.Color.G, head.DrawColor.G, 4);
        Assert.True(model.SetColor("_Color", new Color(1f, 0f, 0f)));
        // An unknown name is answered with false and must not touch the tint: had white been
        // taken, the green below would not be 0.
        Assert.False(model.SetColor("_Glow", Color.White));
        Assert.Equal(0f, head.DrawColor.G);
        // Full red is brighter than the neutral 200 of 255. The head's own red is already 1
        // (#ffcc99), so the drawn colour has to pass 1, and clamping it would fail here.
        Assert.True(head.DrawColor.R > head.Color.R);
        Assert.Equal(blade.Color, blade.DrawColor);
    }

    /// <summary>
    /// Damage of every kind listed, broken JSON included, must surface as a FormatException. The
    /// second argument is a case-sensitive piece of its message, so rewording an error in the
    /// parser can fail a case.
    /// </summary>
    [Theory]
    [InlineData("""{ "parts": [ { "name": "A" }, { "name": "A" } ] }""", "Two parts")]
    [InlineData("""{ "parts": [ { "name": "A", "shapes": [ { "type": "torus" } ] } ] }""", "unknown shape")]
    [InlineData("""{ "parts": [ { "name": "A", "shapes": [ { "type": "box", "color": "mauve" } ] } ] }""", "palette")]
    [InlineData("""{ "parts": [ { "name": "A", "pos": [1, 2] } ] }""", "three numbers")]
    [InlineData("""{ "parts": [ { "pos": [1, 2, 3] } ] }""", "no name")]
    [InlineData("""{ "name": "x" }""", "parts")]
    [InlineData("""{ "parts": [ """, "JSON")]
    public void Damaged_models_are_refused_with_the_reason(string json, string reason)
    {
        var e = Assert.Throws<FormatException>(() => ModelDefinition.Parse(json));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Every_model_in_the_assets_parses_and_a_missing_one_is_null()
    {
        using var t = new TestWorld();
        var dir = Path.Combine(t.World.Resources.Root, ModelLibrary.Folder);
        // Lists the top level of the folder only, so animation files in the folder below are not
        // taken for models.
        var files = Directory.GetFiles(dir, "*.json");
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            var id = Path.GetFileNameWithoutExtension(f);
            var template = t.World.Render.Models.GetTemplate(id);
            Assert.NotNull(template);
            Assert.NotEmpty(template.GetComponentsInChildren<PrimitiveRenderer>(includeInactive: true));
        }
        Assert.Null(t.World.Render.Models.GetTemplate("no_such_model"));
        // An id is a bare name, not a path: this one is refused although "knight" is itself a
        // model.
        Assert.Null(t.World.Render.Models.GetTemplate("../Models/knight"));
    }

    /// <summary>
    /// Sits on the same object as the Animator and counts the calls its attack clip makes. The
    /// method is reached by name, so renaming it would leave the count at 0.
    /// </summary>
    private sealed class HitCounter : Behaviour
    {
        public int Hits;

        [SuppressMessage("Style", "IDE0051", Justification = "The model's attack clip calls it by name.")]
        private void DealDamage() => Hits++;
    }

    [Theory]
    [InlineData("knight", "Walk")]
    [InlineData("orc", "Walk")]
    [InlineData("archer", "Attack")]
    [InlineData("bat", "Fly")]
    public void Unit_animations_move_named_parts_of_their_model(string id, string state)
    {
        using var t = new TestWorld();
        var template = t.World.Render.Models.GetTemplate(id)!;
        var controller = t.World.Render.Models.GetController(id)!;
        // An empty path is accepted as it names no part; any other must be found in the template,
        // which catches a part renamed in the model but not in its animation.
        foreach (var clip in controller.Clips)
            foreach (var track in clip.TransformTracks)
                Assert.True(track.Path.Length == 0 || template.Transform.Find(track.Path) != null, $"{id}/{clip.Name}: {track.Path}");
        Assert.NotNull(controller.FindState("Die"));
        Assert.NotNull(controller.FindState("Hurt"));

        var unit = t.World.Instantiate(template);
        var animator = unit.GetComponent<Animator>()!;
        animator.Play(state);
        t.Host.Tick(2);
        var before = PartPlacements(unit);
        t.Host.Tick(9);
        // Still being in the same state shows that the difference below comes from the clip
        // itself, not from a change to another state.
        Assert.True(animator.IsInState(state));
        Assert.NotEqual(before, PartPlacements(unit));
    }

    [Fact]
    public void An_attack_calls_the_unit_at_its_hit_and_returns_to_idle()
    {
        using var t = new TestWorld();
        var unit = t.World.Instantiate(t.World.Render.Models.GetTemplate("orc")!);
        var counter = unit.AddComponent<HitCounter>();
        var animator = unit.GetComponent<Animator>()!;
        animator.Play("Attack");
        // The ticks must outlast the attack for the return to idle to be seen; a longer clip would
        // need more of them.
        t.Host.Tick(70);
        Assert.Equal(1, counter.Hits);
        Assert.True(animator.IsInState("Idle"));
    }

    /// <summary>
    /// Uses local values, so a part merely carried along by its parent does not count as moved, and
    /// joins them into one string that compares by value.
    /// </summary>
    private static string PartPlacements(SceneObject unit) => string.Join(";",
        unit.GetComponentsInChildren<Transform>().Select(tr => tr.LocalPosition.ToString() + tr.LocalRotation.ToString()));
}
