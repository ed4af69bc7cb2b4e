using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Gravenhold.Engine.Resources;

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

/// <summary>
/// Clones a scene object tree: the same names, tags, layers, active flags and placements; every component made
/// anew with its constructor and its configured fields copied (all instance fields declared by game and engine
/// component classes except those marked <see cref="NonSerializedAttribute"/>). Lists and arrays are copied,
/// references into the tree remapped, delegates dropped (run-time listeners never travel with a clone), data
/// assets and other objects shared, classes marked <see cref="CopiedOnCloneAttribute"/> copied deeply.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldPlans = new();
    private static readonly object PlanGate = new();
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Clone(SceneObject template)
    {
        var map = new CloneMap();
        var pairs = new List<(Component Original, Component Copy)>();
        var root = CloneStructure(template, map, pairs);
        foreach (var (original, copy) in pairs)
        {
            if (original is not Transform) CopyFields(original, copy, map);
            else if (original.GetType() != typeof(Transform)) CopyFields(original, copy, map);
        }
        foreach (var (original, copy) in pairs) copy.OnCloned(original, map);
        return root;
    }

    private static SceneObject CloneStructure(SceneObject original, CloneMap map, List<(Component, Component)> pairs)
    {
        var transform = (Transform)Activator.CreateInstance(original.Transform.GetType())!;
        var copy = new SceneObject(original.Name, transform)
        {
            Tag = original.Tag,
            Layer = original.Layer,
        };
        copy.SetActiveSilently(original.ActiveSelf);
        transform.CopyPlacementFrom(original.Transform);
        map.Map[original] = copy;
        map.Map[original.Transform] = transform;
        pairs.Add((original.Transform, transform));

        foreach (var c in original.Components)
        {
            if (c is Transform) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.SetEnabledSilently(c.Enabled);
            cc.Attach(copy);
            copy.AddComponentForClone(cc);
            map.Map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in original.Transform.ChildList)
        {
            var childCopy = CloneStructure(child.SceneObject, map, pairs);
            transform.AttachChildForClone(childCopy.Transform);
        }
        return copy;
    }

    private static void CopyFields(object original, object copy, CloneMap map)
    {
        foreach (var f in PlanFor(original.GetType()))
            f.SetValue(copy, CopyValue(f.GetValue(original), map));
    }

    private static FieldInfo[] PlanFor(Type type)
    {
        lock (PlanGate)
        {
            if (FieldPlans.TryGetValue(type, out var plan)) return plan;
            var fields = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Transform) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    if (f.IsLiteral) continue;
                    fields.Add(f);
                }
            }
            plan = fields.ToArray();
            FieldPlans[type] = plan;
            return plan;
        }
    }

    private static bool IsCollection(Type t) => typeof(IEnumerable).IsAssignableFrom(t) && t != typeof(string);

    private static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component:
                return map.Map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate:
                return null;
            case DataAsset:
                return value;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (map.Map.TryGetValue(value, out var already)) return already;

        if (value is Array array)
        {
            var elementType = type.GetElementType()!;
            var copy = Array.CreateInstance(elementType, array.Length);
            if (elementType.IsPrimitive || elementType.IsEnum || IsPlainStruct(elementType))
            {
                Array.Copy(array, copy, array.Length);
            }
            else
            {
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            }
            map.Map[value] = copy;
            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            map.Map[value] = copy;
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }

        if (type.IsValueType)
        {
            return IsPlainStruct(type) ? value : CopyDeep(value, type, map, register: false);
        }

        if (type.IsDefined(typeof(CopiedOnCloneAttribute), true) || type.IsDefined(typeof(SerializableAttribute), false) && !IsCollection(type))
            return CopyDeep(value, type, map, register: true);

        return value;
    }

    private static readonly Dictionary<Type, bool> PlainStructs = new();
    private static readonly MethodInfo ContainsReferences =
        typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!;

    /// <summary>A struct with no reference fields is copied as it is.</summary>
    private static bool IsPlainStruct(Type t)
    {
        if (!t.IsValueType) return false;
        lock (PlanGate)
        {
            if (PlainStructs.TryGetValue(t, out bool plain)) return plain;
            plain = !(bool)ContainsReferences.MakeGenericMethod(t).Invoke(null, null)!;
            PlainStructs[t] = plain;
            return plain;
        }
    }

    private static object CopyDeep(object value, Type type, CloneMap map, bool register)
    {
        var copy = MemberwiseCloneMethod.Invoke(value, null)!;
        if (register) map.Map[value] = copy;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.IsLiteral) continue;
            var v = f.GetValue(value);
            if (v == null || v is string || f.FieldType.IsPrimitive || f.FieldType.IsEnum) continue;
            f.SetValue(copy, CopyValue(v, map));
        }
        return copy;
    }
}
