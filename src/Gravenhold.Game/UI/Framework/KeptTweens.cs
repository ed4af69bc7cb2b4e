using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// The scale, place and height tweens of one transform that a screen runs each time it shows: each kind runs its
/// last tween again once that has ended (killed or completed; a tween run again is what a new one would be),
/// instead of making a tween and its two closures. The accessors are made once. A kind whose last tween still runs
/// makes a new one, as the plain extension does. The holder keeps no handle it got here past its next call of the
/// same kind, and never calls a kind from that kind's own callbacks (the tween is still ending there).
/// </summary>
internal sealed class KeptTransformTweens
{
    private readonly Transform _t;
    private readonly Func<Vector3> _scale;
    private readonly Action<Vector3> _setScale;
    private Func<Vector3>? _position;
    private Action<Vector3>? _setPosition;
    private Func<float>? _localY;
    private Action<float>? _setLocalY;
    private Tween<Vector3>? _scaling, _moving;
    private Tween<float>? _rising;

    public KeptTransformTweens(Transform t)
    {
        _t = t;
        _scale = () => t.LocalScale;
        _setScale = v => t.LocalScale = v;
    }

    /// <summary>As <c>ScaleTo(end, duration)</c> on the transform.</summary>
    public Tween<Vector3> ScaleTo(float end, float duration) =>
        _scaling = TweenEngine.Of(_t).Again(_scaling, _t, _scale, _setScale, new Vector3(end), duration);

    /// <summary>As <c>MoveTo(end, duration)</c> on the transform.</summary>
    public Tween<Vector3> MoveTo(Vector3 end, float duration)
    {
        var t = _t;
        _position ??= () => t.Position;
        _setPosition ??= v => t.Position = v;
        return _moving = TweenEngine.Of(t).Again(_moving, t, _position, _setPosition, end, duration);
    }

    /// <summary>As <c>LocalMoveYTo(end, duration)</c> on the transform.</summary>
    public Tween<float> LocalMoveYTo(float end, float duration)
    {
        var t = _t;
        _localY ??= () => t.LocalPosition.Y;
        _setLocalY ??= v => t.LocalPosition = t.LocalPosition with { Y = v };
        return _rising = TweenEngine.Of(t).Again(_rising, t, _localY, _setLocalY, end, duration);
    }
}
