/*
 * Runs behaviours through whole frames of a TestWorld and compares the callbacks they log with an
 * exact expected order. The small private components write to a list or a counter; a test creates
 * objects, changes them between calls to Tick, then reads what was logged. An active clone or a
 * loaded scene is expected to get Awake and OnEnable within the call itself, while Start, Update
 * and a requested destruction wait for a frame. The last class shuts the host down and reopens the
 * store from disk, to see that values written in OnDestroy last.
 */
using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Serialized with the component, so Instantiate gives the clone a list of its own; a test
        /// must therefore read the clone's Events, not the list it gave the template.
        /// </summary>
        public List<string> Events = new();
        public string Tag = "";
        [NonSerialized] public int Updates;

        protected internal override void Awake() => Events.Add(Tag + "awake");
        protected internal override void OnEnable() => Events.Add(Tag + "enable");
        protected internal override void Start() => Events.Add(Tag + "start");
        /// <summary>
        /// Counts each run but logs the first alone, so an expected list needs one update entry
        /// however many frames pass.
        /// </summary>
        protected internal override void Update() { Updates++; if (Updates == 1) Events.Add(Tag + "update"); }
        protected internal override void OnDisable() => Events.Add(Tag + "disable");
        protected internal override void OnDestroy() => Events.Add(Tag + "destroy");
    }

    private sealed class BackLink : Component
    {
        public Component? Home;
    }

    private sealed class Counter : Behaviour
    {
        [NonSerialized] public int Fixed;
        protected internal override void FixedUpdate() => Fixed++;
    }

    private sealed class OrderLog : Behaviour
    {
        [NonSerialized] public List<string>? Order;
        protected internal override void Update() => Order!.Add(Name);
    }

    /// <summary>
    /// Behaviours that leave between frames are gone from the next frame's run, those that come back run after the
    /// ones that stayed, in the order they came back, and a crowd leaving and coming back many times over keeps that.
    /// </summary>
    [Theory]
    [InlineData("-b -d", "a c e f")]
    [InlineData("-b -d +b", "a c e f b")]
    [InlineData("-a +a -f +f", "b c d e a f")]
    [InlineData("-a -b -c -d -e -f +c +a", "c a")]
    [InlineData("-b +b -b +b -b +b -b +b -b +b", "a c d e f b")]
    public void Behaviours_leaving_and_coming_back_between_frames_keep_their_update_order(string changes, string expected)
    {
        using var t = new TestWorld();
        var log = new List<string>();
        var objects = new Dictionary<string, SceneObject>();
        foreach (var name in "abcdef")
        {
            var o = t.Scene.Create(name.ToString());
            o.Add<OrderLog>(l => l.Order = log);
            objects[o.Name] = o;
        }
        t.Host.Tick(2);

        // A change is a sign and a name: "-b" deactivates b, "+b" activates it. In "-a +a -f +f"
        // both objects leave and return, so they go behind b c d e, as a then f.
        foreach (var change in changes.Split(' '))
            objects[change[1..]].SetActive(change[0] == '+');
        log.Clear();
        t.Host.Tick();

        Assert.Equal(expected, string.Join(" ", log));
        // The world's own count must match too, so an object that left and came back five times
        // may not leave a spare entry behind.
        Assert.Equal(expected.Split(' ').Length, t.World.UpdatingBehaviourCount);
    }

    [Fact]
    public void Clone_of_active_template_awakes_and_enables_at_once_and_starts_on_next_frame()
    {
        using var t = new TestWorld();
        var pool = t.Scene.Create("Pool");
        var template = new SceneObject("Enemy");
        var shared = new List<string>();
        template.Add<Recorder>(r => r.Events = shared);
        t.Host.Tick();

        var clone = t.World.Instantiate(template, pool.Transform);
        var rec = clone.GetComponent<Recorder>()!;
        Assert.NotSame(shared, rec.Events); // lists are copied, not shared with the template
        // Put in by hand to divide what ran inside Instantiate from what the next frame adds;
        // BackLink overrides no callback, so it logs nothing.
        rec.Events.Add("backlink");
        clone.AddComponent(new BackLink { Home = pool.Transform });
        Assert.Equal(new[] { "awake", "enable", "backlink" }, rec.Events);
        Assert.Empty(shared); // the template ran nothing

        t.Host.Tick();
        Assert.Equal(new[] { "awake", "enable", "backlink", "start", "update" }, rec.Events);
        Assert.Equal("Enemy", clone.Name);
    }

    [Fact]
    public void Inactive_clone_awakes_but_enables_and_starts_only_when_activated()
    {
        using var t = new TestWorld();
        var template = new SceneObject("Arrow");
        template.SetActive(false);
        template.Add<Recorder>();
        var clone = t.World.Instantiate(template);
        var rec = clone.GetComponent<Recorder>()!;
        t.Host.Tick(3);
        Assert.Equal(new[] { "awake" }, rec.Events);

        clone.SetActive(true);
        Assert.Equal(new[] { "awake", "enable" }, rec.Events);
        // Going off and on before a frame has run costs another disable and enable, yet Start has
        // not run so far and still comes once, after the last enable.
        clone.SetActive(false);
        clone.SetActive(true);
        t.Host.Tick();
        Assert.Equal(new[] { "awake", "enable", "disable", "enable", "start", "update" }, rec.Events);
    }

    [Fact]
    public void Scene_build_awakes_everything_before_enabling_anything()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        t.World.Scenes.Register("Main", scene =>
        {
            var a = scene.Create("A");
            a.Add<Recorder>(r => { r.Events = log; r.Tag = "a."; });
            a.AddChild("B").Add<Recorder>(r => { r.Events = log; r.Tag = "b."; });
            Assert.Empty(log); // builders configure before any callback
        });
        t.World.Scenes.Load("Main");
        Assert.Equal(new[] { "a.awake", "b.awake", "a.enable", "b.enable" }, log);
    }

    [Fact]
    public void Destroy_runs_at_end_of_frame_disable_then_destroy_and_cuts_the_tree()
    {
        using var t = new TestWorld();
        var obj = t.Scene.Create("Obj");
        var rec = obj.Add<Recorder>();
        var child = obj.AddChild("Child");
        t.Host.Tick();
        t.World.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        t.Host.Tick();
        Assert.True(obj.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "awake", "enable", "start", "update", "disable", "destroy" }, rec.Events);
        Assert.DoesNotContain(obj, t.Scene.Roots);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 50)]
    [InlineData(2f, 100)]
    [InlineData(1.5f, 75)]
    public void Physics_steps_follow_scaled_time(float timeScale, int expectedSteps)
    {
        using var t = new TestWorld();
        var c = t.Scene.Create("C").Add<Counter>();
        t.Host.Tick(); // start
        t.World.Time.TimeScale = timeScale;
        // Sixty frames give 50 steps at scale 1, so the count is 50 times the scale: 1.5 gives 75.
        // Fixed is not reset after the starting frame, so the 0 case also shows that frame made no
        // step.
        t.Host.Tick(60);
        Assert.Equal(expectedSteps, c.Fixed);
    }

    [Fact]
    public void Updates_still_run_at_time_scale_zero_with_zero_delta()
    {
        using var t = new TestWorld();
        var rec = t.Scene.Create("R").Add<Recorder>();
        t.World.Time.TimeScale = 0f;
        t.Host.Tick(5);
        Assert.Equal(5, rec.Updates);
        Assert.Equal(0f, t.World.Time.DeltaTime);
        Assert.True(t.World.Time.UnscaledDeltaTime > 0f);
    }

    [Fact]
    public void Clone_remaps_references_inside_the_tree_and_keeps_outside_ones()
    {
        using var t = new TestWorld();
        var outside = t.Scene.Create("Outside");
        var template = new SceneObject("T");
        var inner = template.AddChild("Inner");
        // Home points inside the template here and outside it in link2; the first must be swapped
        // for the clone's own Inner, the second left as it is.
        var link = template.Add<BackLink>(b => b.Home = inner.Transform);
        var link2 = inner.Add<BackLink>(b => b.Home = outside.Transform);
        var clone = t.World.Instantiate(template);
        Assert.Same(clone.FindChild("Inner")!.Transform, clone.GetComponent<BackLink>()!.Home);
        Assert.Same(outside.Transform, clone.FindChild("Inner")!.GetComponent<BackLink>()!.Home);
        Assert.NotSame(link, clone.GetComponent<BackLink>());
        Assert.Same(inner.Transform, link.Home);
        Assert.NotNull(link2);
    }
}

public class ShutdownTests
{
    private sealed class Saver : Behaviour
    {
        [NonSerialized] public List<string>? Events;
        protected internal override void OnDisable() => Events?.Add("disable");
        protected internal override void OnDestroy()
        {
            Events?.Add("destroy");
            World.Store.SetInt("saved", 1);
        }
    }

    [Fact]
    public void Disposing_the_world_destroys_live_objects_and_keeps_what_they_save()
    {
        // Not a using declaration, because the host is disposed halfway and the store is read
        // again before the rest is released.
        var t = new TestWorld();
        var events = new List<string>();
        t.Scene.Create("Keeper").Add<Saver>(s => s.Events = events);
        var kept = new SceneObject("Persistent");
        kept.Add<Saver>(s => s.Events = events);
        // Created outside a scene and handed to the world here, so shutdown has to reach kept
        // objects as well as those in the scene.
        t.World.Scenes.KeepAcrossLoads(kept);
        t.Host.Tick();
        var dir = t.DataDirectory;
        t.Host.Dispose();
        // One object gets both callbacks before the next gets its first; disabling everything up
        // front would give disable, disable, destroy, destroy.
        Assert.Equal(new[] { "disable", "destroy", "disable", "destroy" }, events);

        // Reading through a second store shows the value reached the file and not just the first
        // store's memory.
        using var reopened = Gravenhold.Engine.Storage.KeyValueStore.Open(Path.Combine(dir, "progress.db"), new Gravenhold.Engine.Logging.Log { WriteToConsole = false });
        Assert.Equal(1, reopened.GetInt("saved"));
        t.Dispose();
    }
}
