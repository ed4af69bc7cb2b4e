using System.Collections.Concurrent;
using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Animation;

/// <summary>
/// Resolves a named float property of one scene object into a setter, or returns null when the object lacks it
/// (no canvas group for "CanvasGroup.alpha"). Called once per animated part, when a player first samples a clip;
/// the returned setter is then called every frame, so it must not allocate.
/// </summary>
public delegate Action<float>? PropertyBinder(SceneObject target);

/// <summary>
/// The names a clip's property tracks may animate. This layer knows none of the components they reach: the
/// interface and the game register a binder per name at start-up (for example "CanvasGroup.alpha" sets a canvas
/// group's alpha, "RectTransform.scale" a uniform scale). Registering a name again replaces its binder.
/// </summary>
public static class PropertyBindings
{
    private static readonly ConcurrentDictionary<string, PropertyBinder> Binders = new(StringComparer.Ordinal);

    public static void Register(string property, PropertyBinder binder)
    {
        if (string.IsNullOrEmpty(property)) throw new ArgumentException("A bound property needs a name.", nameof(property));
        Binders[property] = binder ?? throw new ArgumentNullException(nameof(binder));
    }

    /// <summary>Registers a binder for the component <typeparamref name="T"/> found on the target object.</summary>
    public static void Register<T>(string property, Func<T, Action<float>> setter) where T : class
    {
        ArgumentNullException.ThrowIfNull(setter);
        Register(property, target => target.GetComponent<T>() is { } component ? setter(component) : null);
    }

    public static bool IsRegistered(string property) => Binders.ContainsKey(property);

    /// <summary>The setter for <paramref name="property"/> on <paramref name="target"/>, or null when the name is unknown or the object lacks it.</summary>
    public static Action<float>? Bind(SceneObject target, string property) =>
        Binders.TryGetValue(property, out var binder) ? binder(target) : null;
}
