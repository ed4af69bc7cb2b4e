using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Framework;

/// <summary>A puff of particles wherever a press starts, except while the game is paused (time scale 0).</summary>
public sealed class UITouchEffect : Behaviour
{
    private static UITouchEffect? _instance;

    public UiParticleBurst? touchEffect;

    /// <summary>Not read.</summary>
    [NonSerialized] public Vector3 _effectPos;

    /// <summary>The recorded instance, or the first one in the running scene, which then lives across scene loads.</summary>
    public static UITouchEffect? Instance
    {
        get
        {
            if (_instance != null && !_instance.IsDestroyed && ReferenceEquals(_instance.WorldOrNull, World.Current)) return _instance;
            var world = World.Current;
            _instance = world?.Scenes.ActiveScene.FindComponent<UITouchEffect>();
            if (_instance != null) world!.Scenes.KeepAcrossLoads(_instance.Transform.Root.SceneObject);
            return _instance;
        }
    }

    public void SetActive(bool isActive) => touchEffect?.SceneObject.SetActive(isActive);

    protected override void Update()
    {
        var input = World.Input;
        if (!input.PointerDown || Time.TimeScale <= 0f) return;
        EmitParticle(input.PointerPosition);
    }

    /// <summary>Plays the puff at a window point (pixels from the top-left).</summary>
    public void EmitParticle(Vector2 position)
    {
        if (touchEffect == null) return;
        var canvas = (touchEffect.Transform as RectTransform)?.Canvas?.RootCanvas;
        var world = canvas?.ScreenToWorld(position);
        if (world is { } p) touchEffect.Transform.Position = p;
        touchEffect.Play();
    }
}
