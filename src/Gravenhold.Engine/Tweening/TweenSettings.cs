namespace Gravenhold.Engine.Tweening;

/// <summary>
/// Chained settings of any tween or sequence; each returns the tween itself with its own type, so that
/// <c>transform.MoveTo(p, 1f).SetEase(Ease.OutSine).OnComplete(Done)</c> reads as one line. Settings are meant to be
/// given in the frame the tween is made; a callback set twice keeps the last one.
/// </summary>
public static class TweenSettings
{
    /// <summary>Waits <paramref name="seconds"/> on the tween's own clock (game or real time) before it starts.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.UseEase(ease);
        return tween;
    }

    /// <summary>A curve of one's own: normalised time in, progress out (0 at 0 and 1 at 1 are kept exact).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.UseEase(curve);
        return tween;
    }

    /// <summary>Runs <paramref name="loops"/> legs (-1: without end) of the given kind.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (loops < 0 && tween.Parent != null) throw new InvalidOperationException("A tween in a sequence cannot loop without end.");
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Runs the tween on real time, so the time scale (a paused or sped-up battle) does not touch it.</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.IsRealTime = realTime;
        return tween;
    }

    /// <summary>Chooses the tween's clock: real time when <paramref name="realTime"/>, game time otherwise.</summary>
    public static T SetUpdate<T>(this T tween, bool realTime) where T : Tween => tween.SetRealTime(realTime);

    /// <summary>Sets the object that kill, complete and pause by target find this tween under.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Runs once, in the frame the delay has passed, before the first value is shown.</summary>
    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.StartHandler = action;
        return tween;
    }

    /// <summary>Runs every frame the tween shows a value, after it was set.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.UpdateHandler = action;
        return tween;
    }

    /// <summary>Runs at the end of each leg of a looping tween (also the last one, just before completion).</summary>
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.StepCompleteHandler = action;
        return tween;
    }

    /// <summary>Runs once when the tween completes: it reached its end or was completed. Never after a kill.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.CompleteHandler = action;
        return tween;
    }

    /// <summary>Runs once when the tween is killed without completing (also when its target object was destroyed).</summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.KillHandler = action;
        return tween;
    }

    /// <summary>Runs once when the tween ends either way, after OnComplete or OnKill.</summary>
    public static T OnFinally<T>(this T tween, Action action) where T : Tween
    {
        tween.FinallyHandler = action;
        return tween;
    }
}
