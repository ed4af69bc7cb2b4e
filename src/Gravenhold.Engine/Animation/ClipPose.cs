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

    private ClipPose(AnimationClip clip, Transform?[] parts, Action<float>?[] setters)
    {
        _clip = clip;
        _parts = parts;
        _setters = setters;
    }

    public AnimationClip Clip => _clip;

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
        return new ClipPose(clip, parts, setters);
    }

    private static Transform? Part(Transform root, string path) => path.Length == 0 ? root : root.Find(path);

    /// <summary>Writes the pose at <paramref name="clipTime"/> seconds (already wrapped or clamped into the clip).</summary>
    public void Apply(float clipTime)
    {
        var tracks = _clip.TransformTracks;
        for (int i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            if (part != null && !part.IsDestroyed) tracks[i].Apply(part, clipTime);
        }
        var props = _clip.PropertyTracks;
        for (int i = 0; i < _setters.Length; i++)
            _setters[i]?.Invoke(props[i].Sample(clipTime));
    }
}
