using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Economy;

/// <summary>
/// A plain horizontal pager: panels laid side by side a gap apart, and a strip that eases to the panel asked for
/// with <see cref="NextScreen"/> and <see cref="PreScreen"/> (on game time). The calendar uses the swipe pager of
/// the interface kit instead; this one has no swipe.
/// </summary>
public sealed class SrollHorizontal : Behaviour
{
    /// <summary>The panels, in order.</summary>
    public SceneObject[] scolls = [];

    /// <summary>The strip that moves.</summary>
    public SceneObject? scollParent;

    /// <summary>The highest index <see cref="NextScreen"/> moves to.</summary>
    public int numberPanel;

    [NonSerialized] public int lenScolls;
    [NonSerialized] public int indexScreenToMove;
    public float speedScollHorizontol = 10f;

    /// <summary>The gap between two panels.</summary>
    public float cellWeight = 100f;

    /// <summary>The strip is moving.</summary>
    [NonSerialized] public bool isChangeQickScreen;

    /// <summary>The width of a panel (the first one's).</summary>
    [NonSerialized] public float weightScroll;

    protected override void Start()
    {
        lenScolls = scolls.Length;
        if (lenScolls == 0) return;
        weightScroll = (scolls[0].Transform as RectTransform)?.Rect.Width ?? 0f;
        for (int i = 0; i < lenScolls; i++) scolls[i].Transform.LocalPosition = new Vector3((weightScroll + cellWeight) * i, 0f, 0f);
    }

    public void NextScreen()
    {
        if (indexScreenToMove >= numberPanel) return;
        indexScreenToMove++;
        isChangeQickScreen = true;
    }

    public void PreScreen()
    {
        if (indexScreenToMove <= 0) return;
        indexScreenToMove--;
        isChangeQickScreen = true;
    }

    protected override void Update()
    {
        if (isChangeQickScreen) MoveToScreen();
    }

    /// <summary>One step of the ease toward the panel asked for; it stops within half a unit of it.</summary>
    public void MoveToScreen()
    {
        if (scollParent == null)
        {
            isChangeQickScreen = false;
            return;
        }
        float target = -(weightScroll + cellWeight) * indexScreenToMove;
        var tf = scollParent.Transform;
        float k = Math.Clamp(speedScollHorizontol * Time.DeltaTime, 0f, 1f);
        tf.LocalPosition = Vector3.Lerp(tf.LocalPosition, new Vector3(target, 0f, 0f), k);
        if (MathF.Abs(target - tf.LocalPosition.X) <= 0.5f) isChangeQickScreen = false;
    }
}
