using System.Numerics;
using System.Runtime.CompilerServices;
using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.UI;

/// <summary>Insets from the four edges of a rectangle, in canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public Padding(float all) : this(all, all, all, all) { }

    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>
/// Overrides what layouts read of an object: its minimum, preferred and flexible sizes (below 0 leaves a value
/// to the object's own content), or keeps it out of its parent's layout altogether.
/// </summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout;
    public float MinWidth = -1f;
    public float MinHeight = -1f;
    public float PreferredWidth = -1f;
    public float PreferredHeight = -1f;

    /// <summary>A share of the space left after preferred sizes (layouts that control child sizes).</summary>
    public float FlexibleWidth = -1f;

    public float FlexibleHeight = -1f;
}

/// <summary>
/// A component that sizes or places rectangles in the layout pass after late updates. It runs again only when
/// its inputs changed (its rectangle, its settings, its children's sizes or active flags), until the whole tree
/// is settled; an unchanged tree costs one comparison per controller and frame.
/// </summary>
public abstract class LayoutController : Component
{
    [NonSerialized] internal int Signature;
    [NonSerialized] internal bool HasSignature;
    [NonSerialized] internal int Depth;

    /// <summary>Fitters before groups on the same level: a fitted content's own group then lays out in the new size.</summary>
    internal abstract int Order { get; }

    internal abstract int ComputeSignature();

    internal abstract void Apply();

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a RectTransform.");

    /// <summary>Lays the subtree out again in the next layout pass even if nothing seems to have changed.</summary>
    public void SetDirty() => HasSignature = false;

    protected internal override void OnEnable()
    {
        HasSignature = false;
        if (Transform is RectTransform) World.Ui.Register(this);
        else World.Log.Warning($"{GetType().Name} on '{Name}' has no RectTransform; it does nothing.");
    }

    protected internal override void OnDisable() => World.Ui.Unregister(this);
}

/// <summary>How a layout reads its children's sizes.</summary>
internal static class LayoutSizes
{
    /// <summary>Minimum, preferred and flexible size of an object along an axis (0 horizontal, 1 vertical).</summary>
    public static void Get(RectTransform rt, int axis, out float min, out float preferred, out float flexible)
    {
        float srcMin = 0f, srcPref = 0f;
        var group = rt.SceneObject.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled)
        {
            var m = group.MinSize;
            var p = group.PreferredSize;
            srcMin = axis == 0 ? m.X : m.Y;
            srcPref = axis == 0 ? p.X : p.Y;
        }
        else
        {
            var g = rt.Graphic ?? rt.SceneObject.GetComponent<Graphic>();
            if (g != null && g.Enabled)
            {
                var p = g.PreferredSize;
                srcPref = axis == 0 ? p.X : p.Y;
            }
        }
        min = srcMin;
        preferred = srcPref;
        flexible = 0f;
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        if (le != null && le.Enabled)
        {
            float lm = axis == 0 ? le.MinWidth : le.MinHeight;
            float lp = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            float lf = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
            if (lm >= 0f) min = lm;
            if (lp >= 0f) preferred = lp;
            if (lf >= 0f) flexible = lf;
        }
        preferred = MathF.Max(preferred, min);
    }

    public static bool Ignored(RectTransform rt)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        return le != null && le.Enabled && le.IgnoreLayout;
    }

    public static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}

/// <summary>The base of the layout groups: padding, spacing, alignment of the children's block, and which child sizes it drives.</summary>
public abstract class LayoutGroup : LayoutController
{
    public Padding Padding;
    public float Spacing;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    /// <summary>The group sets the children's widths from their preferred and flexible sizes; else it keeps them.</summary>
    public bool ChildControlWidth;

    public bool ChildControlHeight;

    /// <summary>With size control: children share the space left over (at least a flexible weight of 1 each).</summary>
    public bool ChildForceExpandWidth;

    public bool ChildForceExpandHeight;

    /// <summary>Lays the children out last to first.</summary>
    public bool ReverseArrangement;

    [NonSerialized] private protected readonly List<RectTransform> Items = new();
    [NonSerialized] private protected readonly List<Vector2> Positions = new();
    [NonSerialized] private protected readonly List<Vector2> Sizes = new();

    internal override int Order => 1;

    /// <summary>The smallest size the group's content needs (padding included).</summary>
    public abstract Vector2 MinSize { get; }

    /// <summary>The size that shows all children at their preferred sizes (padding included): what a content size fitter reads.</summary>
    public abstract Vector2 PreferredSize { get; }

    private protected void CollectItems()
    {
        Items.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[ReverseArrangement ? children.Count - 1 - i : i];
            if (c is RectTransform rt && c.SceneObject.ActiveSelf && !LayoutSizes.Ignored(rt)) Items.Add(rt);
        }
    }

    private protected bool ControlsSize(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    private protected bool ForceExpands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    /// <summary>0 for the start of the axis (left, top), 0.5 for the middle, 1 for the end.</summary>
    private protected float AlignFactor(int axis)
    {
        int a = (int)ChildAlignment;
        int k = axis == 0 ? a % 3 : a / 3;
        return k * 0.5f;
    }

    private protected void ChildSizes(RectTransform child, int axis, out float min, out float pref, out float flex)
    {
        if (!ControlsSize(axis))
        {
            min = pref = LayoutSizes.Along(child.Rect.Size, axis);
            flex = 0f;
            return;
        }
        LayoutSizes.Get(child, axis, out min, out pref, out flex);
        if (ForceExpands(axis)) flex = MathF.Max(flex, 1f);
    }

    internal override int ComputeSignature()
    {
        var h = new HashCode();
        var rt = RectTransform;
        h.Add(rt.RectVersion);
        h.Add(rt.Pivot);
        h.Add(Padding);
        h.Add(Spacing);
        h.Add(ChildAlignment);
        h.Add(ChildControlWidth);
        h.Add(ChildControlHeight);
        h.Add(ChildForceExpandWidth);
        h.Add(ChildForceExpandHeight);
        h.Add(ReverseArrangement);
        AddSettings(ref h);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform c) continue;
            // Who sits where: moving a child among its siblings lays the group out again.
            h.Add(RuntimeHelpers.GetHashCode(c));
            bool active = c.SceneObject.ActiveSelf;
            h.Add(active);
            if (!active) continue;
            h.Add(LayoutSizes.Ignored(c));
            h.Add(c.RectVersion);
            h.Add(c.Pivot);
            if (ChildControlWidth || ChildControlHeight)
            {
                LayoutSizes.Get(c, 0, out float mw, out float pw, out float fw);
                LayoutSizes.Get(c, 1, out float mh, out float ph, out float fh);
                h.Add(mw); h.Add(pw); h.Add(fw); h.Add(mh); h.Add(ph); h.Add(fh);
            }
        }
        return h.ToHashCode();
    }

    private protected virtual void AddSettings(ref HashCode h) { }

    private protected void PlaceItems()
    {
        for (int i = 0; i < Items.Count; i++) Items[i].SetDrivenTopLeft(Positions[i], Sizes[i]);
    }
}

/// <summary>Places its children in a row (left to right) or a column (top to bottom).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private protected abstract int MainAxis { get; }

    private float PadStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    private float PadTotal(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    public override Vector2 MinSize => Measure(min: true);

    public override Vector2 PreferredSize => Measure(min: false);

    private Vector2 Measure(bool min)
    {
        CollectItems();
        int main = MainAxis, cross = 1 - main;
        float along = 0f, across = 0f;
        for (int i = 0; i < Items.Count; i++)
        {
            ChildSizes(Items[i], main, out float mn, out float pf, out _);
            along += min ? mn : pf;
            ChildSizes(Items[i], cross, out float cmn, out float cpf, out _);
            across = MathF.Max(across, min ? cmn : cpf);
        }
        if (Items.Count > 1) along += Spacing * (Items.Count - 1);
        along += PadTotal(main);
        across += PadTotal(cross);
        return main == 0 ? new Vector2(along, across) : new Vector2(across, along);
    }

    internal override void Apply()
    {
        CollectItems();
        Positions.Clear();
        Sizes.Clear();
        int n = Items.Count;
        if (n == 0) return;
        var size = RectTransform.Rect.Size;
        int main = MainAxis, cross = 1 - main;

        // Along the main axis: sizes from preferred towards flexible shares, then the block aligned.
        float available = LayoutSizes.Along(size, main) - PadTotal(main);
        float sumMin = 0f, sumPref = 0f, sumFlex = 0f;
        for (int i = 0; i < n; i++)
        {
            ChildSizes(Items[i], main, out float mn, out float pf, out float fx);
            sumMin += mn; sumPref += pf; sumFlex += fx;
        }
        float gaps = Spacing * (n - 1);
        bool control = ControlsSize(main);
        float used = 0f;
        for (int i = 0; i < n; i++)
        {
            ChildSizes(Items[i], main, out float mn, out float pf, out float fx);
            float s = pf;
            if (control)
            {
                float room = available - gaps;
                if (room >= sumPref) s = sumFlex > 0f ? pf + (room - sumPref) * fx / sumFlex : pf;
                else if (room > sumMin && sumPref > sumMin) s = mn + (pf - mn) * (room - sumMin) / (sumPref - sumMin);
                else s = mn;
            }
            Sizes.Add(main == 0 ? new Vector2(s, 0f) : new Vector2(0f, s));
            used += s;
        }
        used += gaps;
        float pos = PadStart(main) + MathF.Max(0f, available - used) * AlignFactor(main);

        float crossAvailable = LayoutSizes.Along(size, cross) - PadTotal(cross);
        bool crossControl = ControlsSize(cross);
        for (int i = 0; i < n; i++)
        {
            ChildSizes(Items[i], cross, out _, out float pf, out float fx);
            float c = crossControl && fx > 0f ? crossAvailable : pf;
            float offset = PadStart(cross) + (crossAvailable - c) * AlignFactor(cross);
            float s = LayoutSizes.Along(Sizes[i], main);
            Sizes[i] = main == 0 ? new Vector2(s, c) : new Vector2(c, s);
            Positions.Add(main == 0 ? new Vector2(pos, offset) : new Vector2(offset, pos));
            pos += s + Spacing;
        }
        PlaceItems();
    }
}

/// <summary>Places its children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    private protected override int MainAxis => 0;
}

/// <summary>Places its children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    private protected override int MainAxis => 1;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

public enum GridAxis { Horizontal, Vertical }

/// <summary>
/// Places its children in cells of <see cref="CellSize"/>, filling rows first (or columns first), from the top
/// left. The number of columns comes from the constraint, or from the width when flexible.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100f, 100f);
    public Vector2 CellSpacing;
    public GridAxis StartAxis = GridAxis.Horizontal;
    public GridConstraint Constraint = GridConstraint.Flexible;
    public int ConstraintCount = 2;

    private protected override void AddSettings(ref HashCode h)
    {
        h.Add(CellSize);
        h.Add(CellSpacing);
        h.Add(StartAxis);
        h.Add(Constraint);
        h.Add(ConstraintCount);
    }

    private void Grid(int n, out int cols, out int rows)
    {
        var size = RectTransform.Rect.Size;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                rows = Math.Max(1, (n + cols - 1) / cols);
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                cols = Math.Max(1, (n + rows - 1) / rows);
                break;
            default:
                if (StartAxis == GridAxis.Horizontal)
                {
                    cols = Fit(size.X - Padding.Horizontal, CellSize.X, CellSpacing.X);
                    rows = Math.Max(1, (n + cols - 1) / cols);
                }
                else
                {
                    rows = Fit(size.Y - Padding.Vertical, CellSize.Y, CellSpacing.Y);
                    cols = Math.Max(1, (n + rows - 1) / rows);
                }
                break;
        }
    }

    private static int Fit(float room, float cell, float spacing) =>
        cell + spacing <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((room + spacing + 1e-3f) / (cell + spacing)));

    private Vector2 BlockSize(int cols, int rows) => new(
        cols * CellSize.X + Math.Max(0, cols - 1) * CellSpacing.X,
        rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y);

    public override Vector2 MinSize => PreferredSize;

    public override Vector2 PreferredSize
    {
        get
        {
            CollectItems();
            Grid(Items.Count, out int cols, out int rows);
            if (Items.Count == 0) rows = 0;
            var b = BlockSize(cols, rows);
            return new Vector2(b.X + Padding.Horizontal, b.Y + Padding.Vertical);
        }
    }

    internal override void Apply()
    {
        CollectItems();
        Positions.Clear();
        Sizes.Clear();
        int n = Items.Count;
        if (n == 0) return;
        Grid(n, out int cols, out int rows);
        int usedCols = StartAxis == GridAxis.Horizontal ? Math.Min(cols, n) : cols;
        int usedRows = StartAxis == GridAxis.Vertical ? Math.Min(rows, n) : rows;
        var block = BlockSize(usedCols, usedRows);
        var size = RectTransform.Rect.Size;
        float x0 = Padding.Left + MathF.Max(0f, size.X - Padding.Horizontal - block.X) * AlignFactor(0);
        float y0 = Padding.Top + MathF.Max(0f, size.Y - Padding.Vertical - block.Y) * AlignFactor(1);
        for (int i = 0; i < n; i++)
        {
            int cx = StartAxis == GridAxis.Horizontal ? i % cols : i / rows;
            int cy = StartAxis == GridAxis.Horizontal ? i / cols : i % rows;
            Positions.Add(new Vector2(x0 + cx * (CellSize.X + CellSpacing.X), y0 + cy * (CellSize.Y + CellSpacing.Y)));
            Sizes.Add(CellSize);
        }
        PlaceItems();
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>
/// Sizes its own rectangle to its content: the layout group on the same object, else its graphic (a text's
/// preferred size). The rectangle grows away from its pivot, so a scroll view's content anchored at the top
/// with its pivot at the top grows downwards.
/// </summary>
public sealed class ContentSizeFitter : LayoutController
{
    public FitMode HorizontalFit = FitMode.Unconstrained;
    public FitMode VerticalFit = FitMode.Unconstrained;

    internal override int Order => 0;

    private float Wanted(int axis)
    {
        var mode = axis == 0 ? HorizontalFit : VerticalFit;
        LayoutSizes.Get(RectTransform, axis, out float min, out float pref, out _);
        return mode == FitMode.MinSize ? min : pref;
    }

    internal override int ComputeSignature()
    {
        var h = new HashCode();
        h.Add(RectTransform.RectVersion);
        h.Add(HorizontalFit);
        h.Add(VerticalFit);
        if (HorizontalFit != FitMode.Unconstrained) h.Add(Wanted(0));
        if (VerticalFit != FitMode.Unconstrained) h.Add(Wanted(1));
        // The content's children: a fitted group follows their sizes and active flags.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform c) continue;
            h.Add(c.SceneObject.ActiveSelf);
            h.Add(c.RectVersion);
        }
        return h.ToHashCode();
    }

    internal override void Apply()
    {
        var rt = RectTransform;
        if (HorizontalFit != FitMode.Unconstrained) rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, Wanted(0));
        if (VerticalFit != FitMode.Unconstrained) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, Wanted(1));
    }
}
