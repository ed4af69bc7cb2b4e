using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Framework;

/// <summary>A puff of particles wherever a press starts, except while the game is paused (time scale 0).</summary>
public sealed class UITouchEffect : Behaviour
{

    public UiParticleBurst? touchEffect;

    /// <summary>Not read.</summary>
    [NonSerialized] public Vector3 _effectPos;

    /// <summary>The running world's recorded instance, or the first one in its scene, which then lives across scene loads.</summary>
    public static UITouchEffect? Instance
    {
        get
        {
            var world = World.Current;
            if (world == null) return null;
            if (WorldSlot<UITouchEffect>.In(world) is { IsDestroyed: false } held) return held;
            var found = world.Scenes.ActiveScene.FindComponent<UITouchEffect>();
            WorldSlot<UITouchEffect>.Set(world, found);
            if (found != null) world.Scenes.KeepAcrossLoads(found.Transform.Root.SceneObject);
            return found;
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
