using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.UI;

/// <summary>
/// Fades and locks a whole subtree. The effective values multiply (alpha) and combine with "and" (interactable,
/// blocks raycasts) over every enabled group from the object up to the nearest group that ignores its parents
/// (that one included). A disabled group counts as absent.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>The opacity of the subtree, 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False: the buttons and other controls below ignore the pointer (they still block it).</summary>
    public bool Interactable = true;

    /// <summary>False: the subtree's graphics are not hit by the pointer, so whatever lies below them is.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>True: the groups above this one have no effect on this subtree.</summary>
    public bool IgnoreParentGroups;

    // The fade that UiTweens.FadeToAgain runs again, and the alpha's accessors it is made with (made once, so the
    // ended fade is known as one of this very getter and setter). A clone makes its own.
    [NonSerialized] internal Tweening.Tween<float>? LastFade;
    [NonSerialized] private Func<float>? _alphaGet;
    [NonSerialized] private Action<float>? _alphaSet;

    internal (Func<float> Get, Action<float> Set) AlphaAccess() =>
        (_alphaGet ??= () => Alpha, _alphaSet ??= v => Alpha = v);

    /// <summary>The combined state of the groups at and above <paramref name="transform"/>.</summary>
    public static GroupState StateOf(Transform transform)
    {
        var state = GroupState.Open;
        for (Transform? t = transform; t != null; t = t.Parent)
        {
            var g = t is RectTransform rt && rt.Group != null ? rt.Group : t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled || !t.SceneObject.ActiveSelf) continue;
            state = state.Combine(g);
            if (g.IgnoreParentGroups) break;
        }
        return state;
    }

    protected internal override void OnEnable()
    {
        if (Transform is RectTransform rt) rt.Group = this;
    }

    protected internal override void OnDisable()
    {
        if (Transform is RectTransform rt && ReferenceEquals(rt.Group, this)) rt.Group = null;
    }
}

/// <summary>The combination of canvas groups that applies to one object.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly GroupState Open = new(1f, true, true);

    public GroupState Combine(CanvasGroup g) =>
        new(Alpha * g.Alpha, Interactable && g.Interactable, BlocksRaycasts && g.BlocksRaycasts);
}
