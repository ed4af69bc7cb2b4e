using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.UI.Home;

/// <summary>
/// The "+amount" label that rises from the header's gold icon: each time it is shown it floats up a little and its
/// text fades out, on real time, while its <see cref="Foundation.HideAfterTime"/> takes it back to its pool.
/// </summary>
public sealed class FlyUpLabel : Behaviour
{
    /// <summary>Canvas units the label rises over its life.</summary>
    public float rise = 40f;
    public float seconds = 1.4f;
    public Text? label;

    /// <summary>
    /// Takes a label from the object pools' fly-up entry and shows <paramref name="text"/> beside
    /// <paramref name="sprite"/> (when given) under <paramref name="parent"/>, at the world point
    /// <paramref name="position"/> (when given) and the local <paramref name="scale"/>; it hides itself after
    /// <paramref name="seconds"/>. Null when the pools have no label to give.
    /// </summary>
    public static SceneObject? Show(PoolManager? pools, Transform parent, Vector3? position, float scale, float seconds, string? sprite, string text)
    {
        if (pools == null || pools.objPool.Length <= PoolIndex.Obj.FlyUpAmount || pools.objPool[PoolIndex.Obj.FlyUpAmount] is not { } pool) return null;
        var obj = pool.GetObject();
        if (obj == null) return null;
        if (obj.GetComponent<HideAfterTime>() is { } hide) hide.time = seconds;
        obj.Transform.SetParent(parent, worldPositionStays: true);
        obj.Transform.Rotation = Quaternion.Identity;
        obj.Transform.LocalScale = new Vector3(scale);
        if (position is { } p) obj.Transform.Position = p;
        if (sprite != null && obj.GetComponentInChildren<Image>(includeInactive: true) is { } image) image.Sprite = sprite;
        if (obj.GetComponentInChildren<Text>(includeInactive: true) is { } value) value.Value = text;
        obj.SetActive(true);
        return obj;
    }

    protected override void OnEnable()
    {
        Transform.KillTweens();
        Transform.LocalMoveYTo(Transform.LocalPosition.Y + rise, seconds).SetEase(Ease.OutQuad).SetRealTime();
        if (label == null) return;
        label.KillTweens();
        label.Color = label.Color.WithAlpha(1f);
        label.FadeTo(0f, seconds * 0.4f).SetDelay(seconds * 0.6f).SetRealTime();
    }
}
