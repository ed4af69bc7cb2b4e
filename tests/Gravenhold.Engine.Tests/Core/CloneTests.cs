/*
 * Checks that cloning a SceneObject tree yields an independent tree whose inner references lead to
 * its own parts. RichTemplate builds a template with many kinds of field plus objects outside it,
 * CloneOf clones it by the chosen route, and the main test compares copy and original mostly by
 * identity. The remaining tests use small components of their own to check the memory a compiled
 * copy allocates, a clone started inside another clone's callback, cloning on many threads, and
 * that the engine's component types can be compiled. CompileNow has to come before Clone wherever
 * a test means to exercise the compiled copy.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Resources;

namespace Gravenhold.Engine.Tests.Core;

/// <summary>
/// What a clone's fields hold, by each kind of field, copied both ways a clone can copy them: by reflection (a
/// type's first clones) and by the copy compiled for the type.
/// </summary>
public class CloneTests
{
    public enum Mood { Calm, Angry }

    /// <summary>
    /// A DataAsset is shared between template and clone, so the tests need only its identity.
    /// </summary>
    private sealed class Asset : DataAsset;

    /// <summary>
    /// A plain class without CopiedOnClone: the clone keeps the very same instance, in contrast to
    /// Settings.
    /// </summary>
    private sealed class Shared
    {
        public int Value;
    }

    /// <summary>
    /// The attribute makes a clone copy the object deeply. Self closes a cycle, so the copier must
    /// remember what it has already copied or it would never finish.
    /// </summary>
    [CopiedOnClone]
    private sealed class Settings
    {
        public int Level;
        public List<int> Steps = new();
        public Component? Target;
        public Settings? Self;
        public Action? Done;
    }

    /// <summary>
    /// Mixes plain values with a reference to remap and a delegate to drop, so copying the struct
    /// whole would be wrong: Target would still point into the template and Callback would travel.
    /// </summary>
    private struct Slot
    {
        public Component? Target;
        public int Count;
        public Action? Callback;
        public string Label;
    }

    private abstract class RichBase : Behaviour
    {
        /// <summary>
        /// Reflection on a derived type does not list a base type's private fields, so this one is
        /// copied only if the cloner visits each base type itself.
        /// </summary>
        private int _baseSecret;

        public int BaseSecret
        {
            get => _baseSecret;
            set => _baseSecret = value;
        }
    }

    private sealed class Rich : RichBase
    {
        public int Number;
        public float Ratio;
        public bool Flag;
        public Mood Mood;
        public string Text = "";
        public Vector3 Place;
        public int? Maybe;
        /// <summary>
        /// Read-only to C# code, yet the clone must end up with a list of its own holding the same
        /// items.
        /// </summary>
        public readonly List<int> Fixed = new();
        public Action? Listener;
        /// <summary>
        /// An event keeps its handlers in a private delegate field, which must be dropped like
        /// Listener; HasListeners lets the test look at it.
        /// </summary>
        public event Action? Happened;
        public Component? Inside;
        public Component? Outside;
        public SceneObject? InsideObject;
        public List<Component> Links = new();
        /// <summary>
        /// Set to the same list as Links, to show that sharing inside the template is kept inside
        /// the clone.
        /// </summary>
        public List<Component> SameLinks = new();
        public List<Vector3> Points = new();
        public Transform[] Children = [];
        public int[] Counts = [];
        public Slot Slot;
        public Slot[] Slots = [];
        public List<Slot> SlotList = new();
        public object? Boxed;
        /// <summary>
        /// The declared type says nothing about the content, so the cloner has to go by the boxed
        /// value's own type to find the reference within.
        /// </summary>
        public object? BoxedSlot;
        public IComparable? AsInterface;
        public Settings? Settings;
        public Settings? SameSettings;
        public Asset? Asset;
        public Shared? Shared;
        /// <summary>
        /// Not copied: the template sets 1234, and the clone must still have the 7 from its
        /// initializer.
        /// </summary>
        [NonSerialized] public int Runtime = 7;

        public bool HasListeners => Happened != null;
        public void Listen(Action a) => Happened += a;
    }

    private sealed class Marker : Component
    {
        public int Id;
    }

    /// <summary>
    /// Returns the template with what the clone must share or leave alone. The marker with Id 1
    /// sits inside the tree and the one with 99 outside, so a reference to each shows both
    /// remapping and keeping.
    /// </summary>
    private static (SceneObject Template, Rich Rich, SceneObject Outside, Asset Asset, Shared Shared) RichTemplate()
    {
        var outside = new SceneObject("Outside");
        var outsideMarker = outside.Add<Marker>(m => m.Id = 99);
        var template = new SceneObject("T");
        var child = template.AddChild("Child");
        var childMarker = child.Add<Marker>(m => m.Id = 1);
        var asset = new Asset();
        var shared = new Shared { Value = 5 };
        var settings = new Settings { Level = 3, Steps = { 1, 2 }, Target = childMarker, Done = () => { } };
        settings.Self = settings;
        var rich = template.Add<Rich>(r =>
        {
            r.BaseSecret = 41;
            r.Number = 12;
            r.Ratio = 0.5f;
            r.Flag = true;
            r.Mood = Mood.Angry;
            r.Text = "hello";
            r.Place = new Vector3(1, 2, 3);
            r.Maybe = 4;
            r.Fixed.Add(8);
            r.Listener = () => { };
            r.Listen(() => { });
            r.Inside = childMarker;
            r.Outside = outsideMarker;
            r.InsideObject = child;
            // The null entry checks that a missing reference stays null and keeps its place in the
            // list.
            r.Links = [childMarker, outsideMarker, null!];
            r.SameLinks = r.Links;
            r.Points = [Vector3.One];
            r.Children = [child.Transform];
            r.Counts = [3, 4];
            r.Slot = new Slot { Target = childMarker, Count = 2, Callback = () => { }, Label = "s" };
            r.Slots = [new Slot { Target = outsideMarker, Count = 1 }];
            r.SlotList = [new Slot { Target = childMarker, Count = 5, Callback = () => { } }];
            r.Boxed = 17;
            r.BoxedSlot = new Slot { Target = childMarker, Count = 6 };
            r.AsInterface = "x";
            r.Settings = settings;
            r.SameSettings = settings;
            r.Asset = asset;
            r.Shared = shared;
            r.Runtime = 1234;
        });
        return (template, rich, outside, asset, shared);
    }

    /// <summary>
    /// False clones by reflection, true by the compiled copy; both must meet the same assertions.
    /// </summary>
    public static TheoryData<bool> BothWays => new() { false, true };

    /// <summary>
    /// Both component types are compiled first, because Clone copies a type's first instances by
    /// reflection and the compiled case would otherwise test the wrong route.
    /// </summary>
    private static SceneObject CloneOf(SceneObject template, bool compiled)
    {
        if (!compiled) return Cloner.CloneByReflection(template);
        Assert.True(Cloner.CompileNow(typeof(Rich)));
        Assert.True(Cloner.CompileNow(typeof(Marker)));
        return Cloner.Clone(template);
    }

    [Theory]
    [MemberData(nameof(BothWays))]
    public void Each_kind_of_field_is_copied_remapped_shared_or_dropped(bool compiled)
    {
        var (template, original, outside, asset, shared) = RichTemplate();
        var clone = CloneOf(template, compiled);
        var copy = clone.GetComponent<Rich>()!;
        var child = clone.FindChild("Child")!;
        var childMarker = child.GetComponent<Marker>()!;
        var outsideMarker = outside.GetComponent<Marker>()!;

        Assert.NotSame(original, copy);
        Assert.Equal(1, childMarker.Id);
        // Values as they are, including a base class's private field.
        Assert.Equal((41, 12, 0.5f, true, Mood.Angry, "hello"), (copy.BaseSecret, copy.Number, copy.Ratio, copy.Flag, copy.Mood, copy.Text));
        Assert.Equal((new Vector3(1, 2, 3), (int?)4), (copy.Place, copy.Maybe));
        Assert.Equal(17, copy.Boxed);
        Assert.Equal("x", copy.AsInterface);
        // Delegates never travel; run-time fields keep what the constructor gave them.
        Assert.Null(copy.Listener);
        Assert.False(copy.HasListeners);
        Assert.Equal(7, copy.Runtime);
        // References into the tree lead to the copies, those outside it stay.
        Assert.Same(childMarker, copy.Inside);
        Assert.Same(outsideMarker, copy.Outside);
        Assert.Same(child, copy.InsideObject);
        // Lists and arrays are new, their references remapped; one list held twice is one copy held twice.
        Assert.NotSame(original.Fixed, copy.Fixed);
        Assert.Equal([8], copy.Fixed);
        Assert.NotSame(original.Links, copy.Links);
        Assert.Equal(new Component?[] { childMarker, outsideMarker, null }, copy.Links);
        Assert.Same(copy.Links, copy.SameLinks);
        // The copied list has room for exactly its three items.
        Assert.Equal(3, copy.Links.Capacity);
        Assert.Equal([Vector3.One], copy.Points);
        Assert.Equal([child.Transform], copy.Children);
        Assert.NotSame(original.Counts, copy.Counts);
        Assert.Equal([3, 4], copy.Counts);
        // Structs holding references have them remapped and their delegates dropped, wherever they are kept.
        Assert.Equal((childMarker, 2, "s"), (copy.Slot.Target, copy.Slot.Count, copy.Slot.Label));
        Assert.Null(copy.Slot.Callback);
        // Dropping the delegate must happen on the copy's struct, not on the template's.
        Assert.NotNull(original.Slot.Callback);
        Assert.Equal((outsideMarker, 1), (copy.Slots[0].Target, copy.Slots[0].Count));
        Assert.Equal((childMarker, 5), (copy.SlotList[0].Target, copy.SlotList[0].Count));
        Assert.Null(copy.SlotList[0].Callback);
        var boxed = Assert.IsType<Slot>(copy.BoxedSlot);
        Assert.Equal((childMarker, 6), (boxed.Target, boxed.Count));
        // A box is an object both sides could share; remapping inside the original box would
        // redirect the template to the clone's child, so the copy needs a new box.
        Assert.Equal(template.FindChild("Child")!.GetComponent<Marker>(), ((Slot)original.BoxedSlot!).Target);
        // A record of settings is copied once, deeply, its own back-reference leading to its copy.
        var settings = copy.Settings!;
        Assert.NotSame(original.Settings, settings);
        // Two fields held one Settings object, so they must lead to one copy and not to two equal
        // ones.
        Assert.Same(settings, copy.SameSettings);
        Assert.Same(settings, settings.Self);
        Assert.Same(childMarker, settings.Target);
        Assert.Null(settings.Done);
        Assert.NotSame(original.Settings!.Steps, settings.Steps);
        Assert.Equal([1, 2], settings.Steps);
        // Data assets and other objects are shared.
        Assert.Same(asset, copy.Asset);
        Assert.Same(shared, copy.Shared);
        // The template is left as it was.
        Assert.Same(template.FindChild("Child")!.GetComponent<Marker>(), original.Inside);
        Assert.NotNull(original.Listener);
    }

    /// <summary>
    /// Sixteen number fields and no references, so boxing is what should set the two routes apart
    /// in memory.
    /// </summary>
    private sealed class Numbers : Component
    {
        public float A = 1, B = 2, C = 3, D = 4, E = 5, F = 6, G = 7, H = 8;
        public int I = 1, J = 2, K = 3, L = 4, M = 5, N = 6, O = 7, P = 8;
    }

    [Fact]
    public void A_compiled_copy_boxes_no_field()
    {
        var template = new SceneObject("N");
        // The first and the last field get values unlike their initializers, so the later check
        // shows that they were copied and not merely constructed.
        template.Add<Numbers>(n => { n.A = 10; n.P = 20; });
        // Clones by both routes come before measuring, so that one-time allocations such as caches
        // are not counted.
        for (int i = 0; i < 2; i++) Cloner.CloneByReflection(template);
        Assert.True(Cloner.CompileNow(typeof(Numbers)));
        Cloner.Clone(template);

        // Counts this thread alone, so tests running in parallel do not disturb it; the measured
        // clones must therefore run on this thread too.
        long at = GC.GetAllocatedBytesForCurrentThread();
        Cloner.CloneByReflection(template);
        long reflected = GC.GetAllocatedBytesForCurrentThread() - at;
        at = GC.GetAllocatedBytesForCurrentThread();
        var clone = Cloner.Clone(template);
        long compiled = GC.GetAllocatedBytesForCurrentThread() - at;

        Assert.Equal((10f, 20), (clone.GetComponent<Numbers>()!.A, clone.GetComponent<Numbers>()!.P));
        // Reflection boxes each of the sixteen numbers (24 bytes a box); the compiled copy none.
        Assert.True(compiled <= reflected - 16 * 24, $"compiled {compiled} B, reflected {reflected} B");
    }

    /// <summary>
    /// Starts a second clone while the first is still under way. Made is excluded from copying, so
    /// a value found in it comes from the callback.
    /// </summary>
    private sealed class Nested : Behaviour
    {
        [NonSerialized] public SceneObject? Made;
        public SceneObject? Other;
        public Component? Self;

        protected internal override void OnCloned(Component original, CloneMap map)
        {
            // Other lies outside the template's tree, so the copy still refers to the original
            // Other and clones from that; without one, nothing is made.
            if (Other != null) Made = World.CloneDetached(Other);
        }
    }

    [Fact]
    public void A_clone_made_in_a_clones_callback_leaves_the_outer_clone_whole()
    {
        var other = new SceneObject("Other");
        other.AddChild("OtherChild").Add<Marker>(m => m.Id = 3);
        var template = new SceneObject("T");
        var first = template.Add<Nested>(n => n.Other = other);
        first.Self = first;
        // Placed on a child so that it is handled after the Nested component, when the inner clone
        // has already come and gone.
        var second = template.AddChild("Second").Add<BackLinkAfter>();
        second.Back = first;

        var clone = Cloner.Clone(template);
        var nested = clone.GetComponent<Nested>()!;
        // Self was remapped to the copy, and the inner clone did not disturb it.
        Assert.Same(nested, nested.Self);
        Assert.NotNull(nested.Made);
        Assert.Equal(3, nested.Made!.FindChild("OtherChild")!.GetComponent<Marker>()!.Id);
        // The component after the one that cloned still has its map: its reference leads to the copy.
        var after = clone.FindChild("Second")!.GetComponent<BackLinkAfter>()!;
        Assert.Same(nested, after.Back);
        Assert.Same(nested, after.RemappedInCallback);
    }

    private sealed class BackLinkAfter : Component
    {
        public Component? Back;
        [NonSerialized] public Component? RemappedInCallback;

        /// <summary>
        /// Asks the map with the template's own reference, since a map leads from originals to
        /// copies. If the inner clone had replaced or cleared the outer map, this lookup would not
        /// give the outer copy.
        /// </summary>
        protected internal override void OnCloned(Component original, CloneMap map) =>
            RemappedInCallback = map.Remap(((BackLinkAfter)original).Back!);
    }

    /// <summary>
    /// Holds a value, a reference, a list of references and a struct with a reference, so a
    /// half-finished copy would show in at least one of them.
    /// </summary>
    private sealed class Busy : Component
    {
        public int Id;
        public Component? Home;
        public List<Component> Links = new();
        public Slot Slot;
    }

    [Fact]
    public void Clones_on_many_threads_while_the_copy_is_being_compiled_are_all_whole()
    {
        // A type no other test clones, so its compiled copy is made while these clones run.
        var template = new SceneObject("T");
        var inner = template.AddChild("Inner");
        template.Add<Busy>(b =>
        {
            b.Id = 5;
            b.Home = inner.Transform;
            b.Links = [inner.Transform, template.Transform];
            b.Slot = new Slot { Target = inner.Transform, Count = 9 };
        });
        int bad = 0;
        // 400 clones, up to eight at a time, so that some can run by reflection and later ones by
        // the compiled copy once it is ready.
        Parallel.For(0, 400, new ParallelOptions { MaxDegreeOfParallelism = 8 }, _ =>
        {
            var clone = Cloner.Clone(template);
            var busy = clone.GetComponent<Busy>()!;
            var cloneInner = clone.FindChild("Inner")!.Transform;
            // References are compared with this clone's own objects, so one mixed up with another
            // thread's clone, or left pointing at the template, counts as broken.
            bool whole = busy.Id == 5 && busy.Home == cloneInner && busy.Links.Count == 2 && busy.Links[0] == cloneInner
                && busy.Links[1] == clone.Transform && busy.Slot.Target == cloneInner && busy.Slot.Count == 9;
            // Several threads may count at once, so the increment is atomic; the assertion waits
            // until the loop has finished.
            if (!whole) Interlocked.Increment(ref bad);
        });
        Assert.Equal(0, bad);
    }

    [Fact]
    public void Every_engine_component_type_gets_a_compiled_copy()
    {
        // Types are found by scanning the engine's assembly, so a newly added component is covered
        // without touching this test. Abstract and open generic types are left out because they
        // cannot be instantiated.
        var types = typeof(Component).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters)
            .ToList();
        // With an empty list the check below would pass without testing anything.
        Assert.NotEmpty(types);
        // Names are gathered first, so a failing run lists the types that could not be compiled
        // instead of stopping at the first.
        var failed = types.Where(t => !Cloner.CompileNow(t)).Select(t => t.Name).ToList();
        Assert.Empty(failed);
    }
}
