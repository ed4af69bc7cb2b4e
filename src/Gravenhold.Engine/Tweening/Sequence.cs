namespace Gravenhold.Engine.Tweening;

/// <summary>
/// Tweens and calls laid out on one timeline, which runs as a single tween: one clock (game or real time, its
/// own delay), loops, callbacks, kill and complete. A tween placed in a sequence leaves the engine and runs on the
/// sequence's clock only; its own real-time flag is ignored and it cannot be killed or completed by itself (nor by
/// its target: kill the sequence). Each tween reads its start value when the timeline first reaches it; later legs
/// of a looping sequence replay the same motion. Incremental loops run as restarts.
/// <para>Build the sequence in the frame it is created, each tween set up (delay, loops) before it is placed; the
/// sequence cannot change once it has started.</para>
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Entry(float start, Tween? tween, Action? callback)
    {
        public readonly float Start = start;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public float Span => Tween == null ? 0f : (float)Tween.FullDuration;
    }

    private readonly List<Entry> _entries = new();
    private float _lastPlacedStart;
    private float _lastTime = -1f;
    private int _lastLoop;

    internal Sequence(TweenEngine engine, object? target) : base(engine, target, 0f) { }

    /// <summary>Sequences default to an even pace; each tween inside keeps its own ease.</summary>
    private protected override Ease DefaultEase => Ease.Linear;

    /// <summary>Places <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Places <paramref name="tween"/> at the same time as the last tween placed.</summary>
    public Sequence Join(Tween tween) => Place(_lastPlacedStart, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="seconds"/> from the start of the timeline.</summary>
    public Sequence Insert(float seconds, Tween tween) => Place(Math.Max(0f, seconds), tween);

    /// <summary>Adds an empty stretch of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        if (float.IsFinite(seconds) && seconds > 0f) Duration += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="seconds"/>.</summary>
    public Sequence InsertCallback(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        AddEntry(new Entry(Math.Max(0f, seconds), null, callback));
        return this;
    }

    private Sequence Place(float start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (!tween.IsActive) throw new ArgumentException("The tween has already ended.", nameof(tween));
        if (tween.Parent != null) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException("An endless tween cannot be placed in a sequence.", nameof(tween));
        if (!ReferenceEquals(tween.Engine, Engine)) throw new ArgumentException("The tween belongs to another world.", nameof(tween));
        tween.Parent = this;
        var entry = new Entry(start, tween, null);
        AddEntry(entry);
        _lastPlacedStart = start;
        Duration = Math.Max(Duration, start + entry.Span);
        return this;
    }

    private void AddEntry(Entry entry)
    {
        // Kept in order of start time (stable), which is the order the timeline shows them going forward.
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > entry.Start) i--;
        _entries.Insert(i, entry);
    }

    private void EnsureEditable()
    {
        if (HasStarted || !IsActive) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    private protected override void Capture() { }

    private protected override void Render(float eased, float linear, int loop, bool forward)
    {
        float time = eased * Duration;
        if (loop != _lastLoop)
        {
            if (loop > _lastLoop && _lastTime >= 0f)
            {
                // Finish the leg that was left: its tweens reach their ends and its calls run.
                bool lastLegBackward = LoopType == LoopType.Yoyo && (_lastLoop & 1) == 1;
                Drive(lastLegBackward ? 0f : Duration, forward);
            }
            if (LoopType != LoopType.Yoyo || loop < _lastLoop)
            {
                for (int i = _entries.Count - 1; i >= 0; i--) _entries[i].Tween?.Rewind();
                _lastTime = -1f;
            }
            _lastLoop = loop;
        }
        Drive(time, forward);
    }

    private void Drive(float time, bool fire)
    {
        bool forward = time >= _lastTime;
        float previous = _lastTime;
        _lastTime = time;
        if (forward)
        {
            for (int i = 0; i < _entries.Count && IsActive; i++) DriveEntry(_entries[i], previous, time, fire);
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0 && IsActive; i--) DriveEntry(_entries[i], previous, time, false);
        }
    }

    private void DriveEntry(Entry e, float previous, float time, bool fire)
    {
        if (e.Callback != null)
        {
            if (fire && e.Start > previous && e.Start <= time) Invoke(e.Callback, "A sequence call");
            return;
        }
        var tween = e.Tween!;
        double local = time - e.Start;
        if (local < 0.0)
        {
            if (!tween.HasStarted) return;
            local = 0.0;
        }
        local = Math.Min(local, e.Span);
        if (tween.HasStarted && local == tween.Elapsed) return;
        tween.MoveTo(local, fire);
    }

    private protected override void OnEnded(bool completed)
    {
        foreach (var e in _entries)
        {
            if (e.Tween == null) continue;
            e.Tween.Parent = null;
            e.Tween.End(completed || e.Tween.ReachedEnd);
        }
    }
}
