using System.Numerics;
using Gravenhold.Engine.Core;

namespace Gravenhold.Game.Tutorial;

/// <summary>The touch mark of a step: it swells and settles once a second, in real time, so it beats on while the game is paused.</summary>
public sealed class TutorialTapMark : Behaviour
{
    public float period = 1f;
    public float swell = 0.18f;

    [NonSerialized] private float _t;

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        _t = (_t + Time.UnscaledDeltaTime) % period;
        float s = 1f + swell * MathF.Sin(_t / period * MathF.PI);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
