using Gravenhold.Engine.Core;
using Gravenhold.Engine.Rendering;

namespace Gravenhold.Game.Foundation;

/// <summary>Fits the main camera's field of view to screens narrower than 16:9, so the whole battlefield stays in view.</summary>
public sealed class AutoSizeCamera : Behaviour
{
    public const float BaseFieldOfView = 27.2f;
    private const float WideAspect = 16f / 9f;

    public void Autosize()
    {
        var cam = MainCamera();
        if (cam == null) return;
        var size = World.Input.ScreenSize;
        if (size.Y <= 0) return;
        float aspect = size.X / size.Y;
        if (aspect < WideAspect) cam.FieldOfView = WideAspect / aspect * BaseFieldOfView;
    }

    public void ResetAuto()
    {
        var cam = MainCamera();
        if (cam != null) cam.FieldOfView = BaseFieldOfView;
    }

    private Camera? MainCamera() => this.Game.Manager?.mainCam ?? World.Render.MainCamera;
}
