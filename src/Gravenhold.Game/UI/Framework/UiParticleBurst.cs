using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// A puff of interface dots: on <see cref="Play"/> every dot bursts out from the centre in a random direction,
/// shrinking and fading, in real time. The dots are its children, placed by the builder.
/// </summary>
public sealed class UiParticleBurst : Behaviour
{
    public List<Image> dots = new();
    public float radiusMin = 18f;
    public float radiusMax = 46f;
    public float duration = 0.4f;

    // Each dot's three tweens (move, scale, fade), their accessors and the fade's end, made at the first burst and
    // run again at every later one, so a press allocates nothing. Rebuilt if the builder's dot list changes.
    [NonSerialized] private DotTweens[]? _tweens;

    public void Play()
    {
        var random = World.Random;
        var tweens = ReadyTweens();
        for (int i = 0; i < dots.Count; i++)
        {
            var dot = dots[i];
            ref var d = ref tweens[i];
            var t = dot.Transform;
            t.KillTweens();
            dot.KillTweens();
            dot.SceneObject.SetActive(true);
            t.LocalPosition = Vector3.Zero;
            t.LocalScale = Vector3.One;
            dot.Alpha = 1f;
            float angle = random.Range(0f, MathF.Tau);
            float r = random.Range(radiusMin, radiusMax);
            var engine = TweenEngine.Of(t);
            d.Move = engine.Again(d.Move, t, d.Position, d.SetPosition, new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f), duration)
                .SetEase(Ease.OutCubic).SetRealTime();
            d.Scale = engine.Again(d.Scale, t, d.LocalScale, d.SetLocalScale, new Vector3(0.3f), duration).SetRealTime();
            d.Fade = TweenEngine.Of(dot).Again(d.Fade, dot, d.Alpha, d.SetAlpha, 0f, duration).SetRealTime().OnComplete(d.Hide);
        }
    }

    private DotTweens[] ReadyTweens()
    {
        if (_tweens is { } ready && ready.Length == dots.Count && Same(ready)) return ready;
        var made = new DotTweens[dots.Count];
        for (int i = 0; i < made.Length; i++)
        {
            var dot = dots[i];
            var t = dot.Transform;
            made[i] = new DotTweens
            {
                Dot = dot,
                Position = () => t.LocalPosition,
                SetPosition = v => t.LocalPosition = v,
                LocalScale = () => t.LocalScale,
                SetLocalScale = v => t.LocalScale = v,
                Alpha = () => dot.Color.A,
                SetAlpha = v => dot.Color = dot.Color with { A = v },
                Hide = () => dot.SceneObject.SetActive(false),
            };
        }
        return _tweens = made;
    }

    private bool Same(DotTweens[] ready)
    {
        for (int i = 0; i < ready.Length; i++)
            if (!ReferenceEquals(ready[i].Dot, dots[i])) return false;
        return true;
    }

    private struct DotTweens
    {
        public Image Dot;
        public Func<Vector3> Position, LocalScale;
        public Action<Vector3> SetPosition, SetLocalScale;
        public Func<float> Alpha;
        public Action<float> SetAlpha;
        public Action Hide;
        public Tween<Vector3>? Move, Scale;
        public Tween<float>? Fade;
    }
}
