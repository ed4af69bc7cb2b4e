namespace Gravenhold.Engine.Tweening;

/// <summary>
/// A tween of one value read through a getter and written through a setter. The start value is read when the
/// delay has passed (so a tween queued behind another starts from where that one left the value), unless it was
/// fixed by <see cref="From()"/> or by a count tween.
/// </summary>
public class Tween<T> : Tween
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private T _endOrChange;
    private T _start = default!;
    private T _end = default!;
    private T _change = default!;
    private bool _startFixed;
    private bool _relative;
    private bool _snap;

    private protected static readonly TweenMath<T> Ops = TweenMath<T>.Instance;

    internal Tween(TweenEngine engine, object? target, Func<T>? getter, Action<T> setter, T end, float duration)
        : base(engine, target, duration)
    {
        _getter = getter;
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _endOrChange = end;
        if (getter == null) _startFixed = true;
    }

    /// <summary>Whether this ended plain value tween of <paramref name="getter"/> and <paramref name="setter"/> can be made new again.</summary>
    internal bool CanRunAgain(Func<T> getter, Action<T> setter) =>
        !IsActive && Parent == null && GetType() == typeof(Tween<T>) && ReferenceEquals(_getter, getter) && ReferenceEquals(_setter, setter);

    /// <summary>Makes this ended tween exactly what the constructor would make of the same arguments.</summary>
    internal void RunAgain(object? target, T end, float duration)
    {
        ResetAsNew(target, duration);
        _endOrChange = end;
        _start = default!;
        _end = default!;
        _change = default!;
        _startFixed = _getter == null;
        _relative = false;
        _snap = false;
    }

    /// <summary>The value shown at the start of the first leg (known once the tween has started).</summary>
    public T StartValue => _start;

    /// <summary>The value shown at the end of the first leg (known once the tween has started).</summary>
    public T EndValue => _end;

    /// <summary>Treats the end value as a change from the start value (read when the tween starts).</summary>
    public Tween<T> SetRelative(bool relative = true)
    {
        _relative = relative;
        return this;
    }

    /// <summary>Rounds every shown value to whole units (components of vectors alike).</summary>
    public Tween<T> SetSnapping(bool snap = true)
    {
        _snap = snap;
        return this;
    }

    /// <summary>
    /// Runs the other way: from the end value given at creation (a change from the current value when the tween is
    /// relative) to the current value. The value jumps to the new start at once.
    /// </summary>
    public Tween<T> From()
    {
        if (_getter == null || HasStarted) return this;
        var current = _getter();
        FixStart(_relative ? Ops.Add(current, _endOrChange) : _endOrChange, current);
        return this;
    }

    /// <summary>Runs from <paramref name="from"/> (a change from the current value when <paramref name="relative"/>)
    /// to the current value. The value jumps to the new start at once.</summary>
    public Tween<T> From(T from, bool relative = false)
    {
        if (_getter == null || HasStarted) return this;
        var current = _getter();
        FixStart(relative ? Ops.Add(current, from) : from, current);
        return this;
    }

    internal void FixStart(T start, T end)
    {
        _startFixed = true;
        _start = start;
        _end = end;
        _relative = false;
        _setter(_snap ? Ops.Snap(start) : start);
    }

    private protected Func<T>? Getter => _getter;

    private protected override void Capture()
    {
        if (!_startFixed)
        {
            _start = _getter!();
            _end = _relative ? Ops.Add(_start, _endOrChange) : _endOrChange;
        }
        OnCaptured(ref _start, ref _end);
        _change = Ops.Difference(_start, _end);
    }

    /// <summary>Lets an effect tween adjust what it read (a punch ends where it started) and prepare its path.</summary>
    private protected virtual void OnCaptured(ref T start, ref T end) { }

    private protected override void Render(float eased, float linear, int loop, bool forward)
    {
        var value = Evaluate(_start, _end, eased, linear, loop);
        if (_snap) value = Ops.Snap(value);
        _setter(value);
    }

    /// <summary>The value at one point of a leg.</summary>
    private protected virtual T Evaluate(T start, T end, float eased, float linear, int loop)
    {
        // The ends are shown exactly, not through the blend's rounding.
        var value = eased == 0f ? start : eased == 1f ? end : Ops.Blend(start, end, eased);
        if (LoopType == LoopType.Incremental && loop > 0) value = Ops.Add(value, Ops.Scale(_change, loop));
        return value;
    }

    internal void SetCountRange(T from, T to)
    {
        _startFixed = true;
        _start = from;
        _end = to;
    }
}
