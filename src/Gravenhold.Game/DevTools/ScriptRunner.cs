using System.Globalization;
using System.Numerics;
using System.Text;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.DevTools;

/// <summary>
/// Plays a scripted-input run against the real game, headless or in the window: once the main scene is up it
/// runs the script's commands in order, one or more a frame, feeding taps, drags and keys through the same input
/// queue the window fills, and checking what the screens and the store show. The first failed command ends the
/// run with <see cref="ExitCode"/> 1 and a message naming the line, what was expected and what was found; a
/// script that ends cleanly ends it with 0. Either way it asks the world to quit.
/// <para>
/// Objects are named by their name or by the end of their path ("HomePanel/ButtonBattle"). A name that matches
/// whole path segments wins over one that only ends the same way. When several objects match, expect-active and
/// until need one of them active and expect-inactive needs all of them inactive; tap and expect-text need exactly
/// one active match. The waits of until and tap are real time, so a paused game cannot hold the run.
/// </para>
/// Lives in the kept-across-loads scene; main thread only.
/// </summary>
public sealed class ScriptRunner : Behaviour
{
    /// <summary>Real seconds the main scene may take to come up before the run fails.</summary>
    public const double StartSeconds = 60;

    /// <summary>Real seconds a tap waits for its button to be tappable (interactable, uncovered, the click landed).</summary>
    public const double TapSeconds = 10;

    /// <summary>Real seconds a game-time wait may stand still at time scale 0 before the run fails.</summary>
    public const double PausedSeconds = 30;

    /// <summary>The size of the canvas that tap-at and drag coordinates refer to.</summary>
    public static readonly Vector2 ReferenceSize = new(1280f, 720f);

    [NonSerialized] private IReadOnlyList<ScriptCommand> _commands = [];
    [NonSerialized] private string _fileName = "script";
    [NonSerialized] private int _next;
    [NonSerialized] private IEnumerator<bool>? _running;
    [NonSerialized] private ScriptCommand? _current;
    [NonSerialized] private double _startedAt = double.NaN;
    [NonSerialized] private bool _begun;

    /// <summary>Receives printed lines and notes (the launcher's standard output).</summary>
    [NonSerialized] public Action<string> output = Console.Out.WriteLine;

    /// <summary>Receives the failure message (the launcher's standard error).</summary>
    [NonSerialized] public Action<string> error = Console.Error.WriteLine;

    /// <summary>Saves a screenshot of the frame being drawn to a path; null where there is no picture (headless).</summary>
    [NonSerialized] public Action<string>? screenshot;

    /// <summary>Null while the run goes on; 0 when the script ended cleanly, 1 when a command failed.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>The failure message, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>The number of commands finished so far.</summary>
    public int Completed => _next - (_running != null ? 1 : 0);

    /// <summary>Adds a runner for <paramref name="commands"/> to the world's kept-across-loads scene.</summary>
    public static ScriptRunner Attach(World world, IReadOnlyList<ScriptCommand> commands, string fileName = "script")
    {
        var obj = world.Scenes.Persistent.Create("ScriptRunner");
        return obj.Add<ScriptRunner>(r =>
        {
            r._commands = commands;
            r._fileName = fileName;
        });
    }

    /// <summary>
    /// Ends a run that the host stopped before the script did (the game quit, or the frame limit was reached);
    /// nothing when the run has already ended.
    /// </summary>
    public void Abandon(string reason)
    {
        if (ExitCode != null) return;
        var at = _current ?? (_next < _commands.Count ? _commands[_next] : null);
        Fail(at, reason, null, null);
    }

    protected override void Update()
    {
        if (ExitCode != null) return;
        if (!_begun)
        {
            if (double.IsNaN(_startedAt)) _startedAt = Time.UnscaledTime;
            if (!IsMainSceneUp())
            {
                if (Time.UnscaledTime - _startedAt > StartSeconds) Fail(null, "the main scene did not come up", null, null);
                return;
            }
            _begun = true;
        }
        // Commands that finish at once run in the same frame; one that waits holds the rest for later frames.
        while (ExitCode == null)
        {
            if (_running == null)
            {
                if (_next >= _commands.Count)
                {
                    Finish();
                    return;
                }
                _current = _commands[_next++];
                _running = Run(_current).GetEnumerator();
            }
            bool more;
            try
            {
                more = _running.MoveNext();
            }
            catch (ScriptFailure f)
            {
                _running = null;
                Fail(_current, f.Message, f.Expected, f.Found);
                return;
            }
            if (more) return;
            _running.Dispose();
            _running = null;
        }
    }

    private bool IsMainSceneUp() =>
        this.Game.Manager is { playerData: not null } && this.Game.Home != null;

    private void Finish()
    {
        ExitCode = 0;
        _current = null;
        output(string.Create(CultureInfo.InvariantCulture, $"script: {_fileName} ran to its end ({_commands.Count} commands)"));
        WorldOrNull?.Quit();
    }

    private void Fail(ScriptCommand? at, string message, string? expected, string? found)
    {
        ExitCode = 1;
        var sb = new StringBuilder();
        sb.Append("script failed: ").Append(_fileName);
        if (at != null) sb.Append(':').Append(at.Line.ToString(CultureInfo.InvariantCulture)).Append(": ").Append(at.Source);
        sb.Append("\n  ").Append(message);
        if (expected != null) sb.Append("\n  expected: ").Append(expected);
        if (found != null) sb.Append("\n  found:    ").Append(found);
        Failure = sb.ToString();
        error(Failure);
        WorldOrNull?.Quit();
    }

    private sealed class ScriptFailure(string message, string? expected = null, string? found = null) : Exception(message)
    {
        public string? Expected { get; } = expected;
        public string? Found { get; } = found;
    }

    // ---------------------------------------------------------------- commands

    /// <summary>One command as a sequence of frames: each yielded value holds the script until the next frame.</summary>
    private IEnumerable<bool> Run(ScriptCommand c) => c.Verb switch
    {
        ScriptVerb.Tap => Tap(c.Name),
        ScriptVerb.TapAt => TapAt(ToScreen(c.Numbers[0], c.Numbers[1])),
        ScriptVerb.Drag => Drag(ToScreen(c.Numbers[0], c.Numbers[1]), ToScreen(c.Numbers[2], c.Numbers[3]), c.Numbers[4]),
        ScriptVerb.Key => KeyPress(c),
        ScriptVerb.Wait => WaitGame(c.Numbers[0]),
        ScriptVerb.WaitReal => WaitReal(c.Numbers[0]),
        ScriptVerb.Until => Until(c.Name, c.Numbers[0]),
        ScriptVerb.ExpectActive => Once(() => ExpectActive(c.Name, true)),
        ScriptVerb.ExpectInactive => Once(() => ExpectActive(c.Name, false)),
        ScriptVerb.ExpectStore => Once(() => ExpectStore(c.Name, c.Value)),
        ScriptVerb.ExpectText => Once(() => ExpectText(c.Name, c.Value)),
        ScriptVerb.Shot => Shot(c),
        ScriptVerb.PrintPopups => Once(PrintPopups),
        ScriptVerb.PrintStore => Once(PrintStore),
        _ => throw new ScriptFailure("unknown command"),
    };

    private static IEnumerable<bool> Once(Action action)
    {
        action();
        yield break;
    }

    private IEnumerable<bool> Tap(string name)
    {
        double deadline = Time.UnscaledTime + TapSeconds;
        string problem;
        while (true)
        {
            var button = FindButton(name);
            World.Ui.ForceLayout();
            var rect = button.SceneObject.Rect();
            var point = RectUtility.GetScreenCenter(rect);
            var hit = World.Ui.RaycastAt(point);
            if (!button.IsInteractable()) problem = $"{PathOf(button.SceneObject)} is not interactable";
            else if (hit == null || !IsWithin(hit, button.SceneObject))
                problem = $"{PathOf(button.SceneObject)} is covered at {Point(point)} by {(hit == null ? "nothing that takes taps" : PathOf(hit))}";
            else
            {
                bool clicked = button is not Button;
                void OnClick() => clicked = true;
                var b = button as Button;
                b?.OnClick.AddListener(OnClick);
                try
                {
                    World.Input.QueueTap(point);
                    foreach (var frame in Settle()) yield return frame;
                }
                finally
                {
                    b?.OnClick.RemoveListener(OnClick);
                }
                if (clicked) yield break;
                problem = $"the tap at {Point(point)} did not click {PathOf(button.SceneObject)}";
            }
            if (Time.UnscaledTime >= deadline) throw new ScriptFailure(problem);
            yield return true;
        }
    }

    private IEnumerable<bool> TapAt(Vector2 point)
    {
        World.Input.QueueTap(point);
        return Settle();
    }

    private IEnumerable<bool> Drag(Vector2 from, Vector2 to, double seconds)
    {
        float frame = Time.UnscaledDeltaTime > 0f ? Time.UnscaledDeltaTime : 1f / 60f;
        int steps = Math.Max(1, (int)Math.Round(seconds / frame));
        World.Input.QueuePointer(from, true);
        for (int i = 1; i <= steps; i++) World.Input.QueuePointer(Vector2.Lerp(from, to, i / (float)steps), true);
        World.Input.QueuePointer(to, false);
        return Settle();
    }

    private IEnumerable<bool> KeyPress(ScriptCommand c)
    {
        World.Input.QueueKeyPress(c.Key);
        return Settle();
    }

    /// <summary>Frames until every queued input event has been taken, then one more so that what it set off has run.</summary>
    private IEnumerable<bool> Settle()
    {
        while (World.Input.HasQueuedEvents) yield return true;
        yield return true;
    }

    private IEnumerable<bool> WaitGame(double seconds)
    {
        double end = Time.Time + seconds;
        double pausedSince = double.NaN;
        while (Time.Time < end - 1e-9)
        {
            if (Time.TimeScale > 0f) pausedSince = double.NaN;
            else if (double.IsNaN(pausedSince)) pausedSince = Time.UnscaledTime;
            else if (Time.UnscaledTime - pausedSince > PausedSeconds)
                throw new ScriptFailure(string.Create(CultureInfo.InvariantCulture,
                    $"the game stayed paused (time scale 0) for {PausedSeconds} s of real time during a wait of game time"));
            yield return true;
        }
    }

    private IEnumerable<bool> WaitReal(double seconds)
    {
        double end = Time.UnscaledTime + seconds;
        while (Time.UnscaledTime < end - 1e-9) yield return true;
    }

    private IEnumerable<bool> Until(string name, double seconds)
    {
        double end = Time.UnscaledTime + seconds;
        while (true)
        {
            var matches = FindObjects(name);
            if (matches.Any(o => o.ActiveInHierarchy)) yield break;
            if (Time.UnscaledTime >= end - 1e-9)
            {
                string found = matches.Count == 0 ? "no object of that name" + Nearest(name, AllObjects()) : Describe(matches);
                throw new ScriptFailure(string.Create(CultureInfo.InvariantCulture, $"{name} did not become active within {seconds} s"), "active", found);
            }
            yield return true;
        }
    }

    private IEnumerable<bool> Shot(ScriptCommand c)
    {
        string path = Path.GetFullPath(c.Value);
        if (screenshot == null)
        {
            output($"script: {_fileName}:{c.Line.ToString(CultureInfo.InvariantCulture)}: shot {c.Value} skipped: a headless run draws no picture");
            yield break;
        }
        screenshot(path);
        // The picture is taken when this frame is drawn, after the frame's updates.
        yield return true;
    }

    // ---------------------------------------------------------------- expectations

    private void ExpectActive(string name, bool active)
    {
        var matches = FindObjects(name);
        if (matches.Count == 0)
            throw new ScriptFailure("no object of that name" + Nearest(name, AllObjects()), active ? "active" : "inactive", "nothing");
        bool ok = active ? matches.Any(o => o.ActiveInHierarchy) : matches.All(o => !o.ActiveInHierarchy);
        if (!ok) throw new ScriptFailure($"{name} is {(active ? "not active" : "active")}", active ? "active" : "inactive", Describe(matches));
    }

    private void ExpectStore(string key, string expected)
    {
        if (!World.Store.TryGetText(key, out string text, out string type))
            throw new ScriptFailure($"the store has no key {key}", expected, "no such key");
        if (SameValue(text, expected)) return;
        throw new ScriptFailure($"the store holds another value under {key}", expected, $"{text} ({type})");
    }

    /// <summary>The same text, or the same number written another way ("2" and "2.0").</summary>
    private static bool SameValue(string stored, string expected)
    {
        if (string.Equals(stored, expected, StringComparison.Ordinal)) return true;
        return double.TryParse(stored, NumberStyles.Float, CultureInfo.InvariantCulture, out double a)
               && double.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out double b)
               && a == b;
    }

    private void ExpectText(string name, string expected)
    {
        var matches = FindObjects(name);
        if (matches.Count == 0) throw new ScriptFailure("no object of that name" + Nearest(name, AllObjects()), expected, "nothing");
        var active = matches.Where(o => o.ActiveInHierarchy).ToList();
        if (active.Count == 0) throw new ScriptFailure($"{name} is not active", expected, Describe(matches));
        if (active.Count > 1) throw new ScriptFailure($"{name} names several active objects; give more of the path", expected, Describe(active));
        var obj = active[0];
        var text = obj.GetComponent<Text>() ?? obj.GetComponentInChildren<Text>();
        if (text == null) throw new ScriptFailure($"{PathOf(obj)} shows no text", expected, "no text");
        if (!string.Equals(text.Value, expected, StringComparison.Ordinal))
            throw new ScriptFailure($"{PathOf(text.SceneObject)} shows another text", expected, text.Value);
    }

    private void PrintPopups()
    {
        var entries = BaseScenes.Entries;
        if (entries.Count == 0)
        {
            output("popups: none open");
            return;
        }
        output("popups (top first):");
        for (int i = entries.Count - 1; i >= 0; i--) output("  " + PathOf(entries[i].SceneObject));
    }

    private void PrintStore()
    {
        var store = World.Store;
        var keys = store.Keys();
        output(string.Create(CultureInfo.InvariantCulture, $"store ({keys.Count} keys):"));
        foreach (var key in keys)
            if (store.TryGetText(key, out string text, out string type)) output($"  {key} = {text} ({type})");
    }

    // ---------------------------------------------------------------- finding objects

    private Selectable FindButton(string name)
    {
        var active = new List<Selectable>();
        foreach (var obj in AllObjects())
        {
            if (!obj.ActiveInHierarchy) continue;
            var s = obj.GetComponent<Selectable>();
            if (s != null && s.IsActiveAndEnabled) active.Add(s);
        }
        var matches = Match(name, active, s => s.SceneObject);
        if (matches.Count == 1) return matches[0];
        if (matches.Count == 0)
            throw new ScriptFailure("no active button of that name" + Nearest(name, active.Select(s => s.SceneObject)));
        throw new ScriptFailure($"{name} names several active buttons; give more of the path:\n    " +
                                string.Join("\n    ", matches.Select(s => PathOf(s.SceneObject))));
    }

    private List<SceneObject> FindObjects(string name) => Match(name, AllObjects(), o => o);

    /// <summary>The items whose path ends with <paramref name="name"/>; those matching whole segments, when there are any.</summary>
    private static List<T> Match<T>(string name, IEnumerable<T> items, Func<T, SceneObject> objectOf)
    {
        var whole = new List<T>();
        var partial = new List<T>();
        foreach (var item in items)
        {
            string path = PathOf(objectOf(item));
            if (!path.EndsWith(name, StringComparison.Ordinal)) continue;
            if (path.Length == name.Length || path[path.Length - name.Length - 1] == '/') whole.Add(item);
            else partial.Add(item);
        }
        return whole.Count > 0 ? whole : partial;
    }

    private List<SceneObject> AllObjects()
    {
        var list = new List<SceneObject>();
        foreach (var root in World.Scenes.ActiveScene.Roots) Collect(root, list);
        foreach (var root in World.Scenes.Persistent.Roots) Collect(root, list);
        return list;
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        if (obj.IsDestroyed) return;
        into.Add(obj);
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, into);
    }

    public static string PathOf(SceneObject obj)
    {
        var parts = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    private static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, ancestor)) return true;
        return false;
    }

    private static string Describe(List<SceneObject> objects) =>
        string.Join(", ", objects.Take(6).Select(o => $"{PathOf(o)} ({(o.ActiveInHierarchy ? "active" : "inactive")})")) +
        (objects.Count > 6 ? string.Create(CultureInfo.InvariantCulture, $" and {objects.Count - 6} more") : "");

    /// <summary>"; nearest: ..." with the closest names by edit distance, or nothing when there are none.</summary>
    private static string Nearest(string name, IEnumerable<SceneObject> candidates)
    {
        string last = name[(name.LastIndexOf('/') + 1)..];
        var nearest = candidates
            .Select(o => (Path: PathOf(o), Distance: Distance(last, o.Name)))
            .DistinctBy(c => c.Path)
            .OrderBy(c => c.Distance).ThenBy(c => c.Path, StringComparer.Ordinal)
            .Take(5)
            .Select(c => c.Path)
            .ToList();
        return nearest.Count == 0 ? "" : "; nearest:\n    " + string.Join("\n    ", nearest);
    }

    /// <summary>The edit distance of two names, ignoring case.</summary>
    internal static int Distance(string a, string b)
    {
        a = a.ToLowerInvariant();
        b = b.ToLowerInvariant();
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }

    /// <summary>A point of the reference canvas (from its top-left corner) in window pixels, stretched to the window.</summary>
    private Vector2 ToScreen(double x, double y)
    {
        var screen = World.Input.ScreenSize;
        return new Vector2((float)(x / ReferenceSize.X * screen.X), (float)(y / ReferenceSize.Y * screen.Y));
    }

    private static string Point(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0},{p.Y:0})");
}
