using System.Numerics;
using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Animation;

/// <summary>
/// Plays named clips on its object without a state machine (an interface popup's "Show" and "Hide"). One clip
/// plays at a time; <see cref="Play"/> starts it from the beginning, replacing any other. A clip that does not
/// loop stops at its end, holding its last pose. Its tracks pose the object's parts and bound properties, its
/// events call operations on the object's behaviours, like an <see cref="Animator"/>'s.
/// <para>The clip advances in the animation step of each frame, on game time unless
/// <see cref="AnimationComponent.RealTime"/>; <see cref="Play"/> poses the first frame at once when the player is
/// active. A clip may be played while the player is inactive or disabled (by a behaviour enabled before it, say):
/// its first frame is posed when the player is enabled, and it advances from the next animation step.
/// Disabling the player or deactivating its object stops the clip where it is.</para>
/// <para><see cref="CrossFade"/> starts a clip from the pose the parts hold, blending into the new clip over the
/// fade's length instead of jumping to its first frame.</para>
/// </summary>
public sealed class ClipPlayer : AnimationComponent
{
    private readonly List<string> _names = new();
    private readonly List<AnimationClip> _clips = new();

    [NonSerialized] private ClipPose?[] _poses = [];
    [NonSerialized] private int _playing = -1;
    [NonSerialized] private double _time;
    [NonSerialized] private bool _fresh;
    [NonSerialized] private int _serial;

    // A cross-fade in progress: the parts' local placement when it began, and its length in seconds (0: none).
    [NonSerialized] private (Transform Part, Vector3 Position, Quaternion Rotation, Vector3 Scale)[] _fadeFrom = [];
    [NonSerialized] private float _fadeLength;

    /// <summary>Registers <paramref name="clip"/> under <paramref name="name"/> (its own name by default), replacing a clip of that name.</summary>
    public void AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        int i = _names.IndexOf(name);
        if (i >= 0)
        {
            if (i == _playing) Stop();
            _clips[i] = clip;
            if (i < _poses.Length) _poses[i] = null;
            return;
        }
        _names.Add(name);
        _clips.Add(clip);
    }

    public bool HasClip(string name) => _names.Contains(name);

    public AnimationClip? GetClip(string name)
    {
        int i = _names.IndexOf(name);
        return i >= 0 ? _clips[i] : null;
    }

    /// <summary>The registered names, in the order they were added.</summary>
    public IReadOnlyList<string> ClipNames => _names;

    public bool IsPlaying => _playing >= 0;

    public bool IsPlayingClip(string name) => _playing >= 0 && _names[_playing] == name;

    /// <summary>The name of the clip playing, or null.</summary>
    public string? CurrentClip => _playing >= 0 ? _names[_playing] : null;

    /// <summary>Seconds into the playing clip (before wrapping a looping one).</summary>
    public float ClipTime => _playing >= 0 ? (float)_time : 0f;

    internal override int PlaybackSerial => _serial;

    /// <summary>Starts the clip registered as <paramref name="name"/> from its beginning; false (nothing changes) when there is none.</summary>
    public bool Play(string name)
    {
        int i = _names.IndexOf(name);
        if (i < 0) return false;
        _playing = i;
        _time = 0;
        _fadeLength = 0f;
        _fresh = true;
        _serial++;
        if (IsActiveAndEnabled) Sample(i);
        return true;
    }

    /// <summary>
    /// Moves to the clip registered as <paramref name="name"/> over <paramref name="fadeLength"/> seconds: the clip
    /// starts from its beginning and its parts blend from where they stand into it. Asking for the clip that is
    /// playing lets it play on. False (nothing changes) when there is no such clip.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        int i = _names.IndexOf(name);
        if (i < 0) return false;
        if (i == _playing) return true;
        var pose = Pose(i);
        var from = new List<(Transform, Vector3, Quaternion, Vector3)>();
        if (pose != null && fadeLength > 0f)
            foreach (var part in pose.Parts)
                if (part != null && !from.Exists(f => ReferenceEquals(f.Item1, part)))
                    from.Add((part, part.LocalPosition, part.LocalRotation, part.LocalScale));
        Play(name);
        // Play ends any earlier fade; this one begins now, from the pose taken before the clip's first frame.
        _fadeFrom = from.ToArray();
        _fadeLength = _fadeFrom.Length > 0 ? fadeLength : 0f;
        if (IsActiveAndEnabled) Sample(i);
        return true;
    }

    /// <summary>True while a cross-fade still blends the previous pose into the playing clip.</summary>
    public bool IsFading => _fadeLength > 0f;

    /// <summary>Stops the playing clip, leaving its parts where they are.</summary>
    public void Stop()
    {
        _fadeLength = 0f;
        if (_playing < 0) return;
        _playing = -1;
        _serial++;
    }

    /// <summary>Resolves the clips' parts again on the next sample (after parts were renamed, added or moved).</summary>
    public void Rebind() => Array.Clear(_poses);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_playing >= 0) Sample(_playing);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Stop();
    }

    internal override void Advance(float deltaSeconds)
    {
        DeltaTime = deltaSeconds;
        int playing = _playing;
        if (playing < 0) return;
        var clip = _clips[playing];
        double from = _time;
        _time += deltaSeconds * (double)Speed;
        bool fresh = _fresh;
        _fresh = false;
        if (!FireEvents(clip, from, _time, fresh) || _playing != playing || !IsActiveAndEnabled) return;
        Sample(playing);
        if (!clip.Loop && _time >= clip.Length) Stop();
    }

    private ClipPose? Pose(int index)
    {
        var clip = _clips[index];
        if (!clip.HasTracks) return null;
        if (_poses.Length < _clips.Count) Array.Resize(ref _poses, _clips.Count);
        return _poses[index] ??= ClipPose.Resolve(clip, Transform, this);
    }

    private void Sample(int index)
    {
        var pose = Pose(index);
        if (pose == null) return;
        var clip = _clips[index];
        var animation = WorldOrNull?.Animation;
        pose.Apply(Animator.ClipTime(clip, _time), animation?.SkipUnseenPoses == true, animation?.Samples);
        if (_fadeLength <= 0f) return;
        float w = (float)Math.Clamp(_time / _fadeLength, 0.0, 1.0);
        foreach (var (part, position, rotation, scale) in _fadeFrom)
        {
            if (part.IsDestroyed) continue;
            part.LocalPosition = Vector3.Lerp(position, part.LocalPosition, w);
            part.LocalRotation = Quaternion.Slerp(rotation, part.LocalRotation, w);
            part.LocalScale = Vector3.Lerp(scale, part.LocalScale, w);
        }
        if (w < 1f) return;
        _fadeLength = 0f;
        _fadeFrom = [];
    }
}
