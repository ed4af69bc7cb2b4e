using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;

namespace Gravenhold.Bench;

internal static partial class EngineBenchExtras
{
    // Each unit breathes forever (an endless tween never ends, so the frame measures ticking, not creation).
    static partial void AddTweenImpl(World world, SceneObject obj) =>
        obj.Transform.ScaleTo(1.2f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
}
