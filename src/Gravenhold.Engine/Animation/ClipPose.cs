using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Animation;

/// <summary>
/// One clip's tracks resolved against one animated object: the part each transform track drives and the setter
/// of each property track. Built once, when the object first samples the clip; a part or property that cannot be
/// found is reported once and left out. Sampling then costs no lookups and no allocation.
/// </summary>
internal sealed class ClipPose
{
    private readonly AnimationClip _clip;
    private readonly Transform?[] _parts;
    private readonly Action<float>?[] _setters;
    private readonly Transform _root;

    // Per transform track: whether its part only carries drawing (see IsDrawnOnly), and the part's child count
    // when that was decided (-1: not yet), so that an object attached to the part later is noticed.
    private readonly bool[] _drawnOnly;
    private readonly int[] _drawnOnlyChildren;

    // The transform tracks a pose that skips drawn-only parts writes, found again only when the root's subtree gained
    // or lost a child (a part destroyed or moved, an object attached): between such changes no part's children or
    // fate can differ, so the parts that are skipped need not even be looked at. A part moved out from under the
    // root could change unseen, so once one is found every part is looked at on every pose instead.
    // Each written track with its part, side by side, so a pose reads one array and not the track numbers and the
    // parts apart.
    private readonly (int Track, Transform Part)[] _written;
    private int _writtenCount;
    private int _writtenSerial;
    private bool _writtenKnown;
    private bool _partMovedOut;

    private ClipPose(AnimationClip clip, Transform root, Transform?[] parts, Action<float>?[] setters)
    {
        _clip = clip;
        _root = root;
        _parts = parts;
        _setters = setters;
        _drawnOnly = new bool[parts.Length];
        _drawnOnlyChildren = new int[parts.Length];
        Array.Fill(_drawnOnlyChildren, -1);
        _written = new (int, Transform)[parts.Length];
    }

    public AnimationClip Clip => _clip;

    /// <summary>The part each transform track drives (null where it was not found), in track order.</summary>
    public IReadOnlyList<Transform?> Parts => _parts;

    public static ClipPose Resolve(AnimationClip clip, Transform root, AnimationComponent owner)
    {
        var tracks = clip.TransformTracks;
        var parts = new Transform?[tracks.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = Part(root, tracks[i].Path);
            if (parts[i] == null)
                owner.WarnOnce("part:" + tracks[i].Path, $"Clip '{clip.Name}' animates '{tracks[i].Path}', which '{root.Name}' does not have.");
        }

        var props = clip.PropertyTracks;
        var setters = new Action<float>?[props.Count];
        for (int i = 0; i < setters.Length; i++)
        {
            var part = Part(root, props[i].Path);
            setters[i] = part == null ? null : PropertyBindings.Bind(part.SceneObject, props[i].Property);
            if (setters[i] == null)
                owner.WarnOnce("prop:" + props[i].Path + ":" + props[i].Property,
                    $"Clip '{clip.Name}' animates '{props[i].Property}' of '{props[i].Path}', which is not bound on '{root.Name}'.");
        }
        return new ClipPose(clip, root, parts, setters);
    }

    private bool DrawnOnly(int track, Transform part)
    {
        if (_drawnOnlyChildren[track] != part.ChildCount)
        {
            _drawnOnly[track] = !ReferenceEquals(part, _root) && IsDrawnOnly(part);
            _drawnOnlyChildren[track] = part.ChildCount;
        }
        return _drawnOnly[track];
    }

    /// <summary>
    /// True when nothing but drawing depends on where <paramref name="t"/> stands: every object of its subtree has
    /// only renderers on it, and no bare point (a point with nothing on it and nothing below, such as a fire point,
    /// which the game may look up and read).
    /// </summary>
    internal static bool IsDrawnOnly(Transform t)
    {
        bool drawn = false;
        var components = t.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Transform:
                    break;
                case Rendering.IRenderListItem or Rendering.ModelRenderer:
                    drawn = true;
                    break;
                default:
                    return false;
            }
        }
        var children = t.ChildList;
        if (!drawn && children.Count == 0) return false;
        for (int i = 0; i < children.Count; i++)
            if (!IsDrawnOnly(children[i])) return false;
        return true;
    }

    /// <summary>Lists the tracks to write; false (for good) once a part is found outside the root.</summary>
    private bool FindWritten()
    {
        _writtenCount = 0;
        for (int i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            if (part == null || part.IsDestroyed) continue;
            if (!part.IsChildOf(_root))
            {
                _partMovedOut = true;
                return false;
            }
            if (!DrawnOnly(i, part)) _written[_writtenCount++] = (i, part);
        }
        _writtenSerial = _root.SubtreeSerial;
        _writtenKnown = true;
        return true;
    }

    private static Transform? Part(Transform root, string path) => path.Length == 0 ? root : root.Find(path);

    /// <summary>
    /// Writes the pose at <paramref name="clipTime"/> seconds (already wrapped or clamped into the clip). With
    /// <paramref name="skipUnseen"/> (nobody draws the world), parts that only carry drawing are left as they are:
    /// the root (root motion), bare points such as fire points and anything with colliders or behaviours below it
    /// are still written, and the property tracks always are.
    /// </summary>
    public void Apply(float clipTime, bool skipUnseen = false, TrackSampleCache? cache = null)
    {
        var tracks = _clip.TransformTrackArray;
        if (skipUnseen && !_partMovedOut && (_writtenKnown && _root.SubtreeSerial == _writtenSerial || FindWritten()))
        {
            var written = _written;
            for (int k = 0; k < _writtenCount; k++)
            {
                var (track, part) = written[k];
                tracks[track].Apply(part, clipTime, cache);
            }
        }
        else
        {
            for (int i = 0; i < _parts.Length; i++)
            {
                var part = _parts[i];
                if (part == null || part.IsDestroyed) continue;
                if (skipUnseen && DrawnOnly(i, part)) continue;
                tracks[i].Apply(part, clipTime, cache);
            }
        }
        // The clip's own count (read with its tracks) rather than the setters' array, which then stays unread.
        var props = _clip.PropertyTrackArray;
        if (props.Length == 0) return;
        for (int i = 0; i < _setters.Length; i++)
            _setters[i]?.Invoke(props[i].Sample(clipTime));
    }
}
