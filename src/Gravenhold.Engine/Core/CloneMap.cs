namespace Gravenhold.Engine.Core;

/// <summary>
/// Marks a plain class whose instances are copied when a scene object that holds them is cloned (a record of
/// configured values). Instances of unmarked classes are shared between the template and its clones.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = true)]
public sealed class CopiedOnCloneAttribute : Attribute;

/// <summary>
/// The original-to-copy map of one clone operation. References to objects and components inside the cloned tree
/// are remapped to their copies; references outside it are kept.
/// </summary>
public sealed class CloneMap
{
    internal readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it was part of the cloned tree, else the original.</summary>
    public T Remap<T>(T original) where T : class =>
        original != null && Map.TryGetValue(original, out var copy) ? (T)copy : original!;
}

