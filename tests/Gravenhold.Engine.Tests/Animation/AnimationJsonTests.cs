/*
 * Checks the JSON form of animation clips and controllers: that a clip survives being written and
 * read, that a controller's text yields the expected object graph, and that damaged text is
 * refused with a telling message. The first two tests build one rich example each and compare it
 * piece by piece. The other two are tables of small texts with one thing wrong in each, paired
 * with a fragment the error message has to contain. A state behaviour registered by the static
 * constructor serves the controller test.
 */
using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.Tests.Animation;

public class AnimationJsonTests
{
    /// <summary>
    /// Has no callbacks of its own; it exists so that a behaviour name in the JSON has a type to
    /// resolve to.
    /// </summary>
    private sealed class Guard : StateBehaviour;

    /// <summary>
    /// A static constructor runs once, before the first instance is made, so the name is known
    /// before a test reads it and is not registered again for every test's new instance.
    /// </summary>
    static AnimationJsonTests() => StateBehaviours.Register<Guard>("JsonTests.Guard");

    [Fact]
    public void A_clip_written_as_text_reads_back_the_same()
    {
        // Covers the forms the text has to carry: events with no value, a whole number, a fraction
        // and a text; linear, stepped and smooth keys; an empty path; and a property track.
        // EndCast is added first though it is the latest, to show that events get sorted.
        var clip = AnimationClip.Create("Skill01", 1.25f).Looping()
            .Event(0.9f, "EndCast")
            .Event(0.4f, "CastSkill")
            .Event(0.4f, "Fire", 1)
            .Event(0.5f, "Scale", 0.1f)
            .Event(0.6f, "CreateEffect", "Fx/Slash|0,1,0:0,0,0,1:1,1,1|0.5|WORLD|")
            .Position("Body/ArmL", (0f, new Vector3(0.1f, -2f, 3f)), (1.25f, Vector3.One))
            .Euler("Body", Interpolation.Step, (0f, new Vector3(0f, 370f, 0f)))
            .Rotation("Body/Head", Interpolation.Smooth, (0f, Quaternion.Identity), (1f, MathX.Euler(0f, 90f, 0f)))
            .Scale("", (0.5f, new Vector3(2f)))
            .Property("Panel", "CanvasGroup.alpha", (0f, 0f), (0.3f, 1f))
            .Build();

        var copy = AnimationJson.ReadClip(AnimationJson.WriteClip(clip));

        // Comparing the two texts would miss something the writer leaves out, since it would be
        // absent from both. The assertions below therefore look at the copy itself.
        Assert.Equal(AnimationJson.WriteClip(clip), AnimationJson.WriteClip(copy));
        Assert.Equal((clip.Name, clip.Length, clip.Loop), (copy.Name, copy.Length, copy.Loop));
        // EndCast has moved from first to last, while CastSkill and Fire, both at 0.4, keep the
        // order they were added in.
        Assert.Equal(new[] { "CastSkill() at 0.4", "Fire(1) at 0.4", "Scale(0.1) at 0.5", "CreateEffect(\"Fx/Slash|0,1,0:0,0,0,1:1,1,1|0.5|WORLD|\") at 0.6", "EndCast() at 0.9" },
            copy.Events.Select(e => e.ToString()));
        Assert.Equal(clip.TransformTracks.Select(t => (t.Path, t.Property, t.Interpolation)), copy.TransformTracks.Select(t => (t.Path, t.Property, t.Interpolation)));
        Assert.Equal(new Vector3(0.1f, -2f, 3f), copy.TransformTracks[0].SampleVector(0f));
        // Track 2 is the smooth rotation of Body/Head; sampling halfway between its keys shows
        // that the interpolation came through as well as the end values.
        Assert.Equal(clip.TransformTracks[2].SampleRotation(0.5f), copy.TransformTracks[2].SampleRotation(0.5f));
        // The property runs from 0 to 1 in 0.3 s, so 0.15 s gives 0.5.
        Assert.Equal(0.5f, copy.PropertyTracks[0].Sample(0.15f), 5);
    }

    [Fact]
    public void A_controller_reads_its_states_parameters_transitions_and_behaviours()
    {
        var external = AnimationClip.Create("Walk", 1f).Looping().Build();
        // The lookup passed as second argument supplies clips that the text names but does not
        // hold: Walk comes from it, Wait from the text's own list. The comma after the last
        // transition is deliberate and has to be accepted.
        var controller = AnimationJson.ReadController("""
            {
              "name": "Arm",
              "parameters": [
                { "name": "Attack", "type": "trigger" }, { "name": "grounded", "type": "bool", "default": true },
                { "name": "hp", "type": "int", "default": 12.9 }, { "name": "blend", "type": "float", "default": 0.5 }
              ],
              "clips": [ { "name": "Wait", "length": 2, "loop": true } ],
              "states": [
                { "name": "Entry" },
                { "name": "Wait", "clip": "Wait", "behaviours": [ "JsonTests.Guard" ] },
                { "name": "Walk", "clip": "Walk", "speed": 1.5 }
              ],
              "defaultState": "Wait",
              "transitions": [
                { "from": "Wait", "to": "Walk", "when": [ "Attack", "!grounded", "hp != 0", "blend >= 0.25" ], "exitTime": 0.5 },
                { "from": "*", "to": "Wait", "when": [ "hp < 1" ], "canTransitionToSelf": true },
              ]
            }
            """, name => name == "Walk" ? external : null);

        Assert.Equal("Wait", controller.DefaultState.Name);
        Assert.Same(external, controller.FindState("Walk")!.Clip);
        Assert.Equal(1.5f, controller.FindState("Walk")!.Speed);
        Assert.Null(controller.FindState("Entry")!.Clip);
        // A clip found through the lookup joins the controller's own clips, after those from the
        // text.
        Assert.Equal(new[] { "Wait", "Walk" }, controller.Clips.Select(c => c.Name));
        Assert.Equal(new[] { "JsonTests.Guard" }, controller.FindState("Wait")!.BehaviourNames);
        // Defaults are held as numbers whatever the type: an unset trigger is 0, true is 1, and
        // the int's 12.9 is cut to 12, not rounded to 13.
        Assert.Equal(new[] { 0.0, 1.0, 12.0, 0.5 }, controller.Parameters.Select(p => p.DefaultValue));
        // Single also shows that the transition from "*" is not copied into the state's own list;
        // it is found among AnyStateTransitions below.
        var t = Assert.Single(controller.FindState("Wait")!.Transitions);
        Assert.Equal(0.5f, t.ExitTime);
        Assert.Equal(new[] { "Attack", "!grounded", "hp != 0", "blend >= 0.25" }, t.Conditions.Select(c => c.ToString()));
        Assert.True(Assert.Single(controller.AnyStateTransitions).CanTransitionToSelf);
    }

    /// <summary>
    /// A minimal valid clip placed in every damaged controller text, so that the clip list is not
    /// what gets refused.
    /// </summary>
    private const string Clip = """{ "name": "C", "length": 1 }""";

    /// <summary>
    /// Each row is valid except for one point. The misspelt "lenght" is such a point: an unknown
    /// member is an error and is not skipped.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"C\", \"length\": 1, \"lenght\": 2 }", "unknown member \"lenght\"")]
    [InlineData("{ \"name\": \"C\" }", "has no length")]
    [InlineData("{ \"name\": \"C\", \"length\": -1 }", "length")]
    [InlineData("{ \"name\": \"C\", \"length\": 1, \"events\": [ { \"time\": 0.5, \"name\": \"Fire\", \"int\": 1.5 } ] }", "whole number")]
    [InlineData("{ \"name\": \"C\", \"length\": 1, \"events\": [ { \"time\": 0.5, \"name\": \"Fire\", \"int\": 1, \"text\": \"x\" } ] }", "more than one value")]
    [InlineData("{ \"name\": \"C\", \"length\": 1, \"tracks\": [ { \"path\": \"A\", \"property\": \"position\", \"keys\": [ [0, 1, 2] ] } ] }", "[time, 3 values]")]
    [InlineData("{ \"name\": \"C\", \"length\": 1, \"tracks\": [ { \"property\": \"scale\", \"keys\": [ [1, 1, 1, 1], [0, 2, 2, 2] ] } ] }", "not in order")]
    [InlineData("{ \"name\": \"C\", \"length\": 1, \"tracks\": [ { \"property\": \"scale\", \"interpolation\": \"cubic\", \"keys\": [ [0, 1, 1, 1] ] } ] }", "cubic")]
    [InlineData("{ \"name\": ", "not valid JSON")]
    public void A_damaged_clip_text_is_refused_with_the_reason(string json, string reason)
    {
        // Throws accepts exactly this type and no derived one, so even text that breaks off in the
        // middle, the last row, has to surface as a FormatException and not as the JSON parser's
        // own exception.
        var e = Assert.Throws<FormatException>(() => AnimationJson.ReadClip(json));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// The two rows with the bare condition "hp" differ in the parameter list: without a declared
    /// hp the name is unknown, with an int hp the comparison is missing. The last row shows that a
    /// transition with a duration is refused, as transitions are instant.
    /// </summary>
    [Theory]
    [InlineData("\"states\": [ { \"name\": \"A\", \"clip\": \"Nope\" } ]", "'Nope'")]
    [InlineData("\"states\": [ { \"name\": \"A\", \"behaviours\": [ \"Unregistered\" ] } ]", "not registered")]
    [InlineData("\"states\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ]", "state 'A' twice")]
    [InlineData("\"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"B\" } ]", "no state 'B'")]
    [InlineData("\"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"*\", \"to\": \"A\", \"when\": [ \"hp\" ] } ]", "names no parameter")]
    [InlineData("\"parameters\": [ { \"name\": \"hp\", \"type\": \"int\" } ], \"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"*\", \"to\": \"A\", \"when\": [ \"hp\" ] } ]", "without a comparison")]
    [InlineData("\"parameters\": [ { \"name\": \"Go\", \"type\": \"trigger\" } ], \"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"*\", \"to\": \"A\", \"when\": [ \"Go > 1\" ] } ]", "compares the trigger")]
    [InlineData("\"parameters\": [ { \"name\": \"hp\", \"type\": \"long\" } ], \"states\": [ { \"name\": \"A\" } ]", "unknown type 'long'")]
    [InlineData("\"states\": [ { \"name\": \"A\" } ], \"defaultState\": \"Z\"", "no state 'Z'")]
    [InlineData("\"states\": []", "no states")]
    [InlineData("\"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"A\", \"duration\": 0.25 } ]", "instant")]
    public void A_damaged_controller_text_is_refused_with_the_reason(string members, string reason)
    {
        // With two dollar signs only double braces are holes, so the single braces stay JSON. No
        // lookup is passed, which leaves the clip 'Nope' with nowhere to come from.
        var e = Assert.Throws<FormatException>(() => AnimationJson.ReadController($$"""{ "name": "K", "clips": [ {{Clip}} ], {{members}} }"""));
        Assert.Contains(reason, e.Message);
    }
}
