using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.Tweening;

/// <summary>How a rotation tween given in Euler angles turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end orientation (never more than half a turn).</summary>
    Shortest,

    /// <summary>
    /// Each Euler angle runs from its start (read in 0..360) to the given value, however far: 0 to 720 about Y is
    /// two whole turns, and (0, -360, 0) relative is one turn back.
    /// </summary>
    Full,
}

/// <summary>
/// Tweens of a transform. The transform is the target, so <c>transform.KillTweens()</c> stops them all. Moves and
/// rotations without "Local" act in world space; scale, punch and shake act on the local values. A tween reaches
/// the engine of the transform's world.
/// </summary>
public static class TransformTweens
{
    public static Tween<Vector3> MoveTo(this Transform t, Vector3 end, float duration) =>
        TweenEngine.Of(t).To(t, () => t.Position, v => t.Position = v, end, duration);

    public static Tween<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        TweenEngine.Of(t).To(t, () => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    public static Tween<float> MoveXTo(this Transform t, float end, float duration) =>
        TweenEngine.Of(t).To(t, () => t.Position.X, v => t.Position = t.Position with { X = v }, end, duration);

    public static Tween<float> MoveYTo(this Transform t, float end, float duration) =>
        TweenEngine.Of(t).To(t, () => t.Position.Y, v => t.Position = t.Position with { Y = v }, end, duration);

    public static Tween<float> MoveZTo(this Transform t, float end, float duration) =>
        TweenEngine.Of(t).To(t, () => t.Position.Z, v => t.Position = t.Position with { Z = v }, end, duration);

    public static Tween<float> LocalMoveXTo(this Transform t, float end, float duration) =>
        TweenEngine.Of(t).To(t, () => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, end, duration);

    public static Tween<float> LocalMoveYTo(this Transform t, float end, float duration) =>
        TweenEngine.Of(t).To(t, () => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration);

    public static Tween<float> LocalMoveZTo(this Transform t, float end, float duration) =>
        TweenEngine.Of(t).To(t, () => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, end, duration);

    /// <summary>Scales to <paramref name="end"/> on every axis.</summary>
    public static Tween<Vector3> ScaleTo(this Transform t, float end, float duration) =>
        t.ScaleTo(new Vector3(end), duration);

    public static Tween<Vector3> ScaleTo(this Transform t, Vector3 end, float duration) =>
        TweenEngine.Of(t).To(t, () => t.LocalScale, v => t.LocalScale = v, end, duration);

    public static Tween<float> ScaleXTo(this Transform t, float end, float duration) =>
        TweenEngine.Of(t).To(t, () => t.LocalScale.X, v => t.LocalScale = t.LocalScale with { X = v }, end, duration);

    public static Tween<float> ScaleYTo(this Transform t, float end, float duration) =>
        TweenEngine.Of(t).To(t, () => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, end, duration);

    public static Tween<float> ScaleZTo(this Transform t, float end, float duration) =>
        TweenEngine.Of(t).To(t, () => t.LocalScale.Z, v => t.LocalScale = t.LocalScale with { Z = v }, end, duration);

    /// <summary>
    /// Turns to the world Euler angles <paramref name="endEuler"/> (degrees). The shortest way gives a rotation tween;
    /// <see cref="RotateMode.Full"/> gives a tween of the Euler angles themselves.
    /// </summary>
    public static Tween RotateTo(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Full
            ? TweenEngine.Of(t).To(t, () => t.EulerAngles, v => t.EulerAngles = v, endEuler, duration)
            : t.RotateTo(MathX.Euler(endEuler), duration);

    public static Tween<Quaternion> RotateTo(this Transform t, Quaternion end, float duration) =>
        TweenEngine.Of(t).To(t, () => t.Rotation, v => t.Rotation = v, end, duration);

    /// <summary>Turns to the local Euler angles <paramref name="endEuler"/> (degrees); see <see cref="RotateTo(Transform, Vector3, float, RotateMode)"/>.</summary>
    public static Tween LocalRotateTo(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Full
            ? TweenEngine.Of(t).To(t, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endEuler, duration)
            : t.LocalRotateTo(MathX.Euler(endEuler), duration);

    public static Tween<Quaternion> LocalRotateTo(this Transform t, Quaternion end, float duration) =>
        TweenEngine.Of(t).To(t, () => t.LocalRotation, v => t.LocalRotation = v, end, duration);

    /// <summary>Turns by the Euler angles <paramref name="byEuler"/> in the Euler mode, however far (a full turn is 360).</summary>
    public static Tween<Vector3> LocalRotateBy(this Transform t, Vector3 byEuler, float duration) =>
        TweenEngine.Of(t).To(t, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, byEuler, duration).SetRelative();

    // ---------------------------------------------------------------- punches

    /// <summary>Punches the local scale by <paramref name="punch"/> and back; see <see cref="TweenEngine.Punch(object?, Func{Vector3}, Action{Vector3}, Vector3, float, int, float)"/>.</summary>
    public static Tween<Vector3> PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        TweenEngine.Of(t).Punch(t, () => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity);

    public static Tween<Vector3> PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        TweenEngine.Of(t).Punch(t, () => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation by <paramref name="punchDegrees"/> (Euler) and back.</summary>
    public static Tween<Quaternion> PunchRotation(this Transform t, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        TweenEngine.Of(t).PunchRotation(t, () => t.LocalRotation, v => t.LocalRotation = v, punchDegrees, duration, vibrato, elasticity);

    // ---------------------------------------------------------------- shakes

    /// <summary>Shakes the local position by up to <paramref name="strength"/> on every axis; see <see cref="TweenEngine.Shake(object?, Func{Vector3}, Action{Vector3}, float, Vector3, int, float, bool)"/>.</summary>
    public static Tween<Vector3> ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        t.ShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween<Vector3> ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        TweenEngine.Of(t).Shake(t, () => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees about every axis
    /// (a flat interface element wants the vector form with only Z).</summary>
    public static Tween<Quaternion> ShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        t.ShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween<Quaternion> ShakeRotation(this Transform t, float duration, Vector3 strengthDegrees, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        TweenEngine.Of(t).ShakeRotation(t, () => t.LocalRotation, v => t.LocalRotation = v, duration, strengthDegrees, vibrato, randomness, fadeOut);

    public static Tween<Vector3> ShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        t.ShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween<Vector3> ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        TweenEngine.Of(t).Shake(t, () => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato, randomness, fadeOut);

    // ---------------------------------------------------------------- jumps

    /// <summary>Jumps the world position to <paramref name="end"/> in <paramref name="jumps"/> hops <paramref name="power"/> high.</summary>
    public static Tween<Vector3> JumpTo(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        TweenEngine.Of(t).Jump(t, () => t.Position, v => t.Position = v, end, power, jumps, duration);

    public static Tween<Vector3> LocalJumpTo(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        TweenEngine.Of(t).Jump(t, () => t.LocalPosition, v => t.LocalPosition = v, end, power, jumps, duration);
}

/// <summary>Kill, complete and pause the tweens whose target is a component (a transform, an image, a group).</summary>
public static class ComponentTweens
{
    /// <summary>Kills the component's tweens (completing each first when <paramref name="complete"/>); returns how many.</summary>
    public static int KillTweens(this Component c, bool complete = false) => TweenEngine.Find(c)?.Kill(c, complete) ?? 0;

    /// <summary>Sends the component's tweens to their ends and completes them; returns how many.</summary>
    public static int CompleteTweens(this Component c) => TweenEngine.Find(c)?.Complete(c) ?? 0;

    public static int PauseTweens(this Component c) => TweenEngine.Find(c)?.Pause(c) ?? 0;

    public static int ResumeTweens(this Component c) => TweenEngine.Find(c)?.Resume(c) ?? 0;

    public static bool IsTweening(this Component c, bool playingOnly = false) =>
        TweenEngine.Find(c)?.IsTweening(c, playingOnly) ?? false;
}
