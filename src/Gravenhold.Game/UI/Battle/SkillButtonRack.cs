using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Battle;

/// <summary>
/// Stands the shown skill buttons up the lower right corner of the battle panel, <see cref="Columns"/> to a row
/// from the bottom up, each row against the right edge: the first hero's button bottom left of a full row, a lone
/// last button at the right. Hidden buttons take no place, so a team of two shows one row and a full team a column
/// of rows. It arranges in its per-frame update, only when the shown set has changed (the roster shows and hides
/// the buttons at each battle start).
/// </summary>
public sealed class SkillButtonRack : Behaviour
{
    public int Columns = 2;

    /// <summary>The distance from one button's corner to the next one's, across and up.</summary>
    public Vector2 Step = new(98f, 98f);

    [NonSerialized] private long _shown = -1;

    protected override void Update()
    {
        // By index: the children as an enumerable would make an enumerator every frame.
        long shown = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount && i < 63; i++)
            if (t.GetChild(i).SceneObject.ActiveSelf) shown |= 1L << i;
        if (shown == _shown) return;
        _shown = shown;
        Arrange();
    }

    /// <summary>Places every shown button at once (the roster's set-up and the tests call it too).</summary>
    public void Arrange()
    {
        int count = 0;
        foreach (var child in Transform.Children)
            if (child.SceneObject.ActiveSelf) count++;
        int k = 0;
        foreach (var child in Transform.Children)
        {
            if (!child.SceneObject.ActiveSelf || child is not RectTransform rect) continue;
            int row = k / Columns;
            int inRow = Math.Min(Columns, count - row * Columns);
            int fromRight = inRow - 1 - k % Columns;
            rect.AnchorMin = new Vector2(1f, 0f);
            rect.AnchorMax = new Vector2(1f, 0f);
            rect.Pivot = new Vector2(1f, 0f);
            rect.AnchoredPosition = new Vector2(-fromRight * Step.X, row * Step.Y);
            k++;
        }
    }
}
