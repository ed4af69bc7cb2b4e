using System.Collections;
using Gravenhold.Engine.Physics;
using Gravenhold.Engine.Timing;

namespace Gravenhold.Engine.Core;

/// <summary>
/// The base of game behaviours: per-frame callbacks, physics contacts, stepwise routines and delayed calls.
/// Only the callbacks a subclass overrides are ever called, so an idle behaviour costs nothing per frame.
/// Routines stop when the object is deactivated or destroyed; disabling the behaviour alone does not stop them.
/// </summary>
public abstract class Behaviour : Component
{
    [NonSerialized] internal int UpdateSlot = -1;
    [NonSerialized] internal int FixedSlot = -1;
    [NonSerialized] internal int LateSlot = -1;

    [NonSerialized] private bool _fixedUpdateSkipped;

    internal bool FixedUpdateSkipped => _fixedUpdateSkipped;

    /// <summary>
    /// While true, <see cref="FixedUpdate"/> is not called, as if it returned at once; the behaviour keeps its place
    /// in the step's order, so its calls resume where they were when this is set back. The mark is kept in the
    /// world's list beside the behaviour, so a crowd whose step has nothing to do costs the step a flag each instead
    /// of a visit to each object. Takes effect at once, within a step's run too. A clone starts unskipped.
    /// </summary>
    protected bool SkipFixedUpdate
    {
        get => _fixedUpdateSkipped;
        set
        {
            if (_fixedUpdateSkipped == value) return;
            _fixedUpdateSkipped = value;
            WorldOrNull?.FixedUpdateSkipChanged(this);
        }
    }

    internal override void KeepRoom(World world, int delta) => world.KeepUpdateRoom(this, delta);

    /// <summary>Once, at the beginning of the first frame after the behaviour was first enabled.</summary>
    protected internal virtual void Start() { }

    /// <summary>Each frame, with <see cref="GameTime.DeltaTime"/> in game seconds (0 at time scale 0).</summary>
    protected internal virtual void Update() { }

    /// <summary>Each physics step (0.02 game seconds), before the bodies move.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Each frame after the updates, routines, animators and tweens.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>A trigger collider on this object (or one it overlaps) began touching <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }

    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Starts a routine; its first step runs now, up to its first yield.</summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        var world = SceneObject.World;
        if (world == null || !SceneObject.ActiveInHierarchy)
        {
            world?.Log.Warning($"Routine not started: '{Name}' is inactive.");
            return null;
        }
        return world.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || !ReferenceEquals(routine.Owner, this)) return;
        SceneObject.World?.Routines.Stop(routine);
    }

    public void StopAllRoutines() => SceneObject.World?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time; dropped if this behaviour is destroyed.</summary>
    public ScheduledCall Invoke(Action action, float seconds, bool realTime = false) =>
        World.Scheduler.After(seconds, action, realTime, this);
}
