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

    public void Play()
    {
        var random = World.Random;
        foreach (var dot in dots)
        {
            var t = dot.Transform;
            t.KillTweens();
            dot.KillTweens();
            dot.SceneObject.SetActive(true);
            t.LocalPosition = Vector3.Zero;
            t.LocalScale = Vector3.One;
            dot.Alpha = 1f;
            float angle = random.Range(0f, MathF.Tau);
            float r = random.Range(radiusMin, radiusMax);
            t.LocalMoveTo(new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f), duration).SetEase(Ease.OutCubic).SetRealTime();
            t.ScaleTo(0.3f, duration).SetRealTime();
            dot.FadeTo(0f, duration).SetRealTime().OnComplete(() => dot.SceneObject.SetActive(false));
        }
    }
}
