using System.Collections.Concurrent;

namespace Gravenhold.Engine.Animation;

/// <summary>What a state callback is told about the state it runs for.</summary>
public readonly struct AnimatorStateInfo(AnimatorState state, float normalizedTime)
{
    /// <summary>The state; null only in the empty info of an animator that has no current state.</summary>
    public AnimatorState State { get; } = state;

    public string Name => State?.Name ?? "";

    /// <summary>Passes through the clip so far: 0.5 halfway through the first, 1 at its end; beyond 1 once a clip looped or held its end.</summary>
    public float NormalizedTime { get; } = normalizedTime;

    /// <summary>Seconds of one pass of the state's clip (0 without a clip).</summary>
    public float Length => State?.Clip?.Length ?? 0f;

    public bool IsLooping => State?.Clip?.Loop ?? false;

    public bool IsName(string name) => State?.Name == name;
}

/// <summary>
/// Game logic attached to an animator state. Every animator makes its own instances from the controller's list
/// (clones of a unit never share one), so their fields belong to one object. The callbacks run inside the
/// animator's update, on the animator's clock, after its events of that update:
/// <see cref="OnStateEntered"/> when the state is entered (by a transition, by <see cref="Animator.Play"/>, or as
/// the default state when the animator starts), <see cref="OnStateTick"/> once in every update the state is
/// current, the entering one included, and <see cref="OnStateExited"/> when another state (or the same one
/// replayed) takes over. An animator that is disabled or deactivated drops its state without an exit call.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEntered(Animator animator, AnimatorStateInfo stateInfo) { }

    public virtual void OnStateTick(Animator animator, AnimatorStateInfo stateInfo) { }

    public virtual void OnStateExited(Animator animator, AnimatorStateInfo stateInfo) { }
}

/// <summary>
/// State behaviour types by name, for controllers read from text: a state lists the names of its behaviours and
/// the game registers each type at start-up (by default under its class name).
/// </summary>
public static class StateBehaviours
{
    private static readonly ConcurrentDictionary<string, Func<StateBehaviour>> Factories = new(StringComparer.Ordinal);

    public static void Register<T>(string? name = null) where T : StateBehaviour, new() =>
        Register(name ?? typeof(T).Name, static () => new T());

    public static void Register(string name, Func<StateBehaviour> factory)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state behaviour needs a name.", nameof(name));
        Factories[name] = factory ?? throw new ArgumentNullException(nameof(factory));
    }

    public static Func<StateBehaviour>? Find(string name) => Factories.TryGetValue(name, out var f) ? f : null;
}
