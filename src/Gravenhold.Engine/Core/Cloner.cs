using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Gravenhold.Engine.Resources;

namespace Gravenhold.Engine.Core;

/// <summary>
/// Clones a scene object tree: the same names, tags, layers, active flags and placements; every component made
/// anew with its constructor and its configured fields copied (all instance fields declared by game and engine
/// component classes except those marked <see cref="NonSerializedAttribute"/>). Lists and arrays are copied,
/// references into the tree remapped, delegates dropped (run-time listeners never travel with a clone), data
/// assets and other objects shared, classes marked <see cref="CopiedOnCloneAttribute"/> copied deeply.
/// </summary>
/// <remarks>
/// A component type's first clone copies its fields by reflection and asks a pool thread to compile a copy method
/// for the type, which copies each field with its own type; once it is ready (a millisecond or so later) the type's
/// clones use it, so a clone allocates only the copies themselves and what their constructors and callbacks make.
/// The compiling is done off the cloning thread because the method's first run (its translation to machine code)
/// costs as much as a few hundred reflected copies of the type, most of them at the start. Both ways copy the same
/// fields to the same values. Plans are built once per type and shared by every world on every thread.
/// </remarks>
internal static class Cloner
{
    /// <summary>
    /// The reflected clones of a type after which its copy is compiled on the cloning thread when the pool thread has
    /// not yet made it ready (a screen that clones a row of cells in one frame, a pool thread slow to come).
    /// </summary>
    internal const int CompileHereAfter = 4;

    /// <summary>Where the runtime cannot compile code every copy stays on reflection.</summary>
    private static readonly bool CanEmit = RuntimeFeature.IsDynamicCodeCompiled;

    // Set for the length of a clone that copies everything by reflection (to compare the two ways).
    [ThreadStatic] private static bool _byReflection;

    private static bool Compiles => CanEmit && !_byReflection;

    private const BindingFlags DeclaredFields =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags AllFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, ComponentPlan> ComponentPlans = new();
    private static readonly ConcurrentDictionary<Type, ReferencePlan> ReferencePlans = new();
    private static readonly ConcurrentDictionary<Type, bool> PlainStructs = new();
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo ContainsReferences =
        typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!;

    // One map and one pair list per thread, cleared after each clone; a clone started from a clone's callback
    // finds them taken and makes its own.
    [ThreadStatic] private static CloneMap? _spareMap;
    [ThreadStatic] private static List<(Component Original, Component Copy)>? _sparePairs;

    /// <summary>A clone made with every field copied by reflection, as a type's first clones are.</summary>
    internal static SceneObject CloneByReflection(SceneObject template)
    {
        _byReflection = true;
        try
        {
            return Clone(template);
        }
        finally
        {
            _byReflection = false;
        }
    }

    public static SceneObject Clone(SceneObject template)
    {
        var map = _spareMap ?? new CloneMap();
        var pairs = _sparePairs ?? new List<(Component Original, Component Copy)>();
        _spareMap = null;
        _sparePairs = null;
        try
        {
            var root = CloneStructure(template, map, pairs);
            // A plain transform has no configured fields: its placement came with the structure.
            foreach (var (original, copy) in pairs)
                if (original.GetType() != typeof(Transform)) CopyFields(original, copy, map);
            foreach (var (original, copy) in pairs) copy.OnCloned(original, map);
            return root;
        }
        finally
        {
            map.Map.Clear();
            pairs.Clear();
            _spareMap = map;
            _sparePairs = pairs;
        }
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

        var components = original.Components;
        copy.ReserveComponentsForClone(components.Count);
        ReserveAsGrown(transform.ChildList, original.Transform.ChildList.Count);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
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

    /// <summary>
    /// Grows <paramref name="list"/> at once to the capacity adding <paramref name="count"/> items one by one would
    /// leave it with (so a copy's lists have the room the original's had), without the smaller arrays on the way.
    /// </summary>
    internal static void ReserveAsGrown<T>(List<T> list, int count)
    {
        int capacity = list.Capacity;
        if (capacity >= count) return;
        while (capacity < count) capacity = capacity == 0 ? 4 : capacity * 2;
        list.Capacity = capacity;
    }

    // ----- components -----

    private sealed class ComponentPlan(Type type, FieldInfo[] fields)
    {
        public readonly Type Type = type;
        public readonly FieldInfo[] Fields = fields;
        /// <summary>The clones copied by reflection so far; the first asks a pool thread for the compiled copy.</summary>
        public int Reflected;
        /// <summary>Published by the compiling thread when the method has run once; null until then.</summary>
        public volatile Action<object, object, CloneMap>? Compiled;
        /// <summary>A field no compiled copy handles: the type stays on reflection.</summary>
        public volatile bool CannotCompile;
    }

    private static ComponentPlan PlanFor(Type type) =>
        ComponentPlans.GetOrAdd(type, static t => new ComponentPlan(t, ConfiguredFields(t)));

    private static void CopyFields(object original, object copy, CloneMap map)
    {
        var plan = PlanFor(original.GetType());
        if (Compiles)
        {
            var compiled = plan.Compiled;
            if (compiled != null)
            {
                compiled(original, copy, map);
                return;
            }
            int reflected = Interlocked.Increment(ref plan.Reflected);
            if (reflected == 1)
                ThreadPool.UnsafeQueueUserWorkItem(static p => CompileQuietly(p), plan, preferLocal: false);
            else if (reflected >= CompileHereAfter && !plan.CannotCompile && (compiled = CompileQuietly(plan)) != null)
            {
                compiled(original, copy, map);
                return;
            }
        }
        foreach (var f in plan.Fields)
            f.SetValue(copy, CopyValue(f.GetValue(original), map));
    }

    // A type whose copy fails to compile keeps copying by reflection, which copies the same.
    private static Action<object, object, CloneMap>? CompileQuietly(ComponentPlan plan)
    {
        try
        {
            return CompileComponent(plan);
        }
        catch (Exception)
        {
            plan.CannotCompile = true;
            return null;
        }
    }

    /// <summary>Compiles a component type's copy on the calling thread (tests use it to compare both ways).</summary>
    internal static bool CompileNow(Type componentType)
    {
        var plan = PlanFor(componentType);
        Interlocked.Increment(ref plan.Reflected);
        return CompileComponent(plan) != null;
    }

    /// <summary>The fields a component's clone copies: those its own classes declare, up to the engine's bases.</summary>
    private static FieldInfo[] ConfiguredFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(Transform) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(DeclaredFields))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (f.IsLiteral) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    }

    private static Action<object, object, CloneMap>? CompileComponent(ComponentPlan plan)
    {
        var type = plan.Type;
        lock (plan)
        {
            if (plan.Compiled != null || plan.CannotCompile) return plan.Compiled;
            if (!plan.Fields.All(f => CanCompile(f.FieldType)))
            {
                plan.CannotCompile = true;
                return null;
            }
            // void Copy(object original, object copy, CloneMap map): copy.f = <copied> original.f, field by field;
            // called with nulls it returns at once, which is how it is run once here before it is published.
            var method = new DynamicMethod("CopyFields_" + type.Name, typeof(void),
                [typeof(object), typeof(object), typeof(CloneMap)], typeof(Cloner).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            EmitReturnOnNull(il, returnsValue: false);
            var source = EmitCastArgument(il, 0, type);
            var target = EmitCastArgument(il, 1, type);
            EmitFieldCopies(il, plan.Fields, source, target, mapArgument: 2);
            il.Emit(OpCodes.Ret);
            // The structs its fields hold get their own copies ready here too, off the cloning thread.
            foreach (var f in plan.Fields)
            {
                if (StorageOf(f.FieldType) == Storage.Struct)
                    RuntimeHelpers.RunClassConstructor(typeof(StructCopy<>).MakeGenericType(f.FieldType).TypeHandle);
            }
            var compiled = method.CreateDelegate<Action<object, object, CloneMap>>();
            compiled(null!, null!, null!);
            plan.Compiled = compiled;
            return compiled;
        }
    }

    // ----- values, by the type they are stored as -----

    private enum Storage
    {
        /// <summary>Copied as it is: numbers, enums, texts, structs without references, data assets.</summary>
        Kept,
        /// <summary>A delegate: dropped.</summary>
        Dropped,
        /// <summary>A scene object or component: its copy when it is in the cloned tree.</summary>
        Remapped,
        /// <summary>Any other reference: decided by the type of the value it holds.</summary>
        Reference,
        /// <summary>A struct holding references: copied, its reference fields copied in turn.</summary>
        Struct,
        /// <summary>Nothing a compiled copy handles (pointers, nullable structs holding references).</summary>
        Unsupported,
    }

    private static Storage StorageOf(Type t)
    {
        if (t.IsPointer || t.IsFunctionPointer || t.IsByRef || t.IsByRefLike) return Storage.Unsupported;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || typeof(DataAsset).IsAssignableFrom(t)) return Storage.Kept;
        if (t.IsValueType)
        {
            if (IsPlainStruct(t)) return Storage.Kept;
            return Nullable.GetUnderlyingType(t) != null || t.ContainsGenericParameters ? Storage.Unsupported : Storage.Struct;
        }
        if (typeof(Delegate).IsAssignableFrom(t)) return Storage.Dropped;
        if (typeof(Component).IsAssignableFrom(t) || typeof(SceneObject).IsAssignableFrom(t)) return Storage.Remapped;
        return Storage.Reference;
    }

    private static bool CanCompile(Type t) => StorageOf(t) switch
    {
        Storage.Unsupported => false,
        Storage.Struct => t.GetFields(AllFields).Where(f => !f.IsLiteral).All(f => CanCompile(f.FieldType)),
        _ => true,
    };

    /// <summary>Turns the value of type <paramref name="t"/> on the stack into what the copy holds.</summary>
    private static void EmitCopy(ILGenerator il, Type t, short mapArgument)
    {
        switch (StorageOf(t))
        {
            case Storage.Kept:
                return;
            case Storage.Dropped:
                il.Emit(OpCodes.Pop);
                il.Emit(OpCodes.Ldnull);
                return;
            case Storage.Remapped:
                il.Emit(OpCodes.Ldarg, mapArgument);
                il.Emit(OpCodes.Call, typeof(Cloner).GetMethod(nameof(RemapObject), BindingFlags.Static | BindingFlags.NonPublic)!);
                il.Emit(OpCodes.Castclass, t);
                return;
            case Storage.Reference:
                il.Emit(OpCodes.Ldarg, mapArgument);
                il.Emit(OpCodes.Call, typeof(Cloner).GetMethod(nameof(CopyReference), BindingFlags.Static | BindingFlags.NonPublic)!);
                il.Emit(OpCodes.Castclass, t);
                return;
            case Storage.Struct:
                il.Emit(OpCodes.Ldarg, mapArgument);
                il.Emit(OpCodes.Call, typeof(StructCopy<>).MakeGenericType(t).GetMethod(nameof(StructCopy<int>.Run))!);
                return;
            default:
                throw new InvalidOperationException($"{t} has no compiled copy");
        }
    }

    private static object? RemapObject(object? value, CloneMap map) => value == null ? null : map.Remap(value);

    /// <summary>The copy a clone holds for a struct that holds references, compiled once per struct type.</summary>
    private static class StructCopy<T> where T : struct
    {
        private static readonly Func<T, CloneMap, T> Copy = Build();

        // Run once on an empty value (whose references are all null, so the map is never read) to have it ready.
        private static Func<T, CloneMap, T> Build()
        {
            try
            {
                var copy = CompileStruct<T>();
                copy(default, null!);
                return copy;
            }
            catch (Exception)
            {
                return static (v, m) => (T)CopyValue(v, m)!;
            }
        }

        public static T Run(T value, CloneMap map) => Copy(value, map);
    }

    // T Copy(T value, CloneMap map): a copy of the value with each reference field copied in turn.
    private static Func<T, CloneMap, T> CompileStruct<T>() where T : struct
    {
        var type = typeof(T);
        var method = new DynamicMethod("CopyStruct_" + type.Name, type, [type, typeof(CloneMap)], typeof(Cloner).Module,
            skipVisibility: true);
        var il = method.GetILGenerator();
        var copy = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Stloc, copy);
        foreach (var f in CopiedInDeep(type))
        {
            il.Emit(OpCodes.Ldloca, copy);
            il.Emit(OpCodes.Ldarga_S, (byte)0);
            il.Emit(OpCodes.Ldfld, f);
            EmitCopy(il, f.FieldType, mapArgument: 1);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ldloc, copy);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<T, CloneMap, T>>();
    }

    /// <summary>
    /// The fields a deep copy writes after copying the whole object: every field the type shows (its own, and its
    /// bases' other than private ones) whose value the plain copy did not already give it.
    /// </summary>
    private static IEnumerable<FieldInfo> CopiedInDeep(Type type) =>
        type.GetFields(AllFields).Where(f => !f.IsLiteral && StorageOf(f.FieldType) != Storage.Kept);

    // ----- references, by the type of the value -----

    private enum Kind { Shared, Array, List, Deep, Boxed }

    private sealed class ReferencePlan(Kind kind, Func<object, CloneMap, object>? copy)
    {
        public readonly Kind Kind = kind;
        /// <summary>The compiled copy of a list, an array or a deeply copied class; null copies by reflection.</summary>
        public readonly Func<object, CloneMap, object>? Copy = copy;
    }

    private static ReferencePlan PlanForReference(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsValueType) return new ReferencePlan(Kind.Boxed, null);
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            bool typed = type.IsSZArray && Compiles && CanCompile(element) && !element.IsPointer;
            return new ReferencePlan(Kind.Array, typed ? Bound(typeof(ArrayCopy<>).MakeGenericType(element)) : null);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            bool typed = Compiles && CanCompile(element);
            return new ReferencePlan(Kind.List, typed ? Bound(typeof(ListCopy<>).MakeGenericType(element)) : null);
        }
        if (type.IsDefined(typeof(CopiedOnCloneAttribute), true) || type.IsDefined(typeof(SerializableAttribute), false) && !IsCollection(type))
        {
            bool typed = Compiles && CopiedInDeep(type).All(f => CanCompile(f.FieldType));
            return new ReferencePlan(Kind.Deep, typed ? CompileDeepQuietly(type) : null);
        }
        return new ReferencePlan(Kind.Shared, null);
    }

    private static Func<object, CloneMap, object> Bound(Type holder) =>
        holder.GetMethod("Run")!.CreateDelegate<Func<object, CloneMap, object>>();

    /// <summary>
    /// The values whose copy does not depend on their type's plan: nothing, texts and data assets as they are, scene
    /// objects and components through the map (outside the cloned tree as they are), delegates dropped.
    /// </summary>
    private static bool CopiesWithoutLooking([NotNullWhen(false)] object? value, CloneMap map, out object? copy)
    {
        switch (value)
        {
            case null or Delegate:
                copy = null;
                return true;
            case string or DataAsset:
                copy = value;
                return true;
            case SceneObject or Component:
                copy = map.Remap(value);
                return true;
            default:
                copy = null;
                return false;
        }
    }

    /// <summary>What a reference field's copy holds, by the value in it; the same as <see cref="CopyValue"/>.</summary>
    private static object? CopyReference(object? value, CloneMap map)
    {
        if (CopiesWithoutLooking(value, map, out var settled)) return settled;
        var plan = ReferencePlans.GetOrAdd(value.GetType(), PlanForReference);
        switch (plan.Kind)
        {
            case Kind.Shared:
                return value;
            case Kind.Boxed:
                return CopyValue(value, map);
        }
        if (map.Map.TryGetValue(value, out var already)) return already;
        return plan.Copy != null && Compiles ? plan.Copy(value, map) : CopyValue(value, map);
    }

    private static class ArrayCopy<T>
    {
        private static readonly bool Kept = StorageOf(typeof(T)) == Storage.Kept;

        public static object Run(object value, CloneMap map)
        {
            var array = (T[])value;
            var copy = new T[array.Length];
            if (Kept) Array.Copy(array, copy, array.Length);
            else for (int i = 0; i < array.Length; i++) copy[i] = ValueCopy<T>.Run(array[i], map);
            map.Map[value] = copy;
            return copy;
        }
    }

    private static class ListCopy<T>
    {
        public static object Run(object value, CloneMap map)
        {
            var list = (List<T>)value;
            var copy = new List<T>(list.Count);
            map.Map[value] = copy;
            foreach (var item in list) copy.Add(ValueCopy<T>.Run(item, map));
            return copy;
        }
    }

    /// <summary>The copy of an element of type <typeparamref name="T"/> in a list or an array.</summary>
    private static class ValueCopy<T>
    {
        private static readonly Func<T, CloneMap, T>? Copy = Build();

        public static T Run(T value, CloneMap map) => Copy == null ? value : Copy(value, map);

        private static Func<T, CloneMap, T>? Build() => StorageOf(typeof(T)) switch
        {
            Storage.Kept => null,
            Storage.Dropped => static (_, _) => default!,
            Storage.Remapped => static (v, m) => (T)RemapObject(v, m)!,
            Storage.Reference => static (v, m) => (T)CopyReference(v, m)!,
            Storage.Struct => typeof(StructCopy<>).MakeGenericType(typeof(T)).GetMethod(nameof(StructCopy<int>.Run))!
                .CreateDelegate<Func<T, CloneMap, T>>(),
            _ => static (v, m) => (T)CopyValue(v, m)!,
        };
    }

    // object Copy(object value, CloneMap map): a whole copy, entered in the map, then each reference field copied.
    private static Func<object, CloneMap, object> CompileDeep(Type type)
    {
        var method = new DynamicMethod("CopyDeep_" + type.Name, typeof(object), [typeof(object), typeof(CloneMap)],
            typeof(Cloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        EmitReturnOnNull(il, returnsValue: true);
        var source = EmitCastArgument(il, 0, type);
        var copy = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, MemberwiseCloneMethod);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, copy);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldloc, copy);
        il.Emit(OpCodes.Call, typeof(Cloner).GetMethod(nameof(Enter), BindingFlags.Static | BindingFlags.NonPublic)!);
        EmitFieldCopies(il, CopiedInDeep(type), source, copy, mapArgument: 1);
        il.Emit(OpCodes.Ldloc, copy);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object, CloneMap, object>>();
    }

    // if (argument 0 == null) return [null]; which lets a method be run once, to be ready, on nothing.
    private static void EmitReturnOnNull(ILGenerator il, bool returnsValue)
    {
        var go = il.DefineLabel();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Brtrue_S, go);
        if (returnsValue) il.Emit(OpCodes.Ldnull);
        il.Emit(OpCodes.Ret);
        il.MarkLabel(go);
    }

    private static LocalBuilder EmitCastArgument(ILGenerator il, short argument, Type type)
    {
        var local = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg, argument);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, local);
        return local;
    }

    // target.f = <copied> source.f for each field, both objects of the fields' class.
    private static void EmitFieldCopies(ILGenerator il, IEnumerable<FieldInfo> fields, LocalBuilder source, LocalBuilder target,
        short mapArgument)
    {
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldloc, target);
            il.Emit(OpCodes.Ldloc, source);
            il.Emit(OpCodes.Ldfld, f);
            EmitCopy(il, f.FieldType, mapArgument);
            il.Emit(OpCodes.Stfld, f);
        }
    }

    // Run once with a null value (which returns at once) to have it ready; one that fails copies by reflection.
    private static Func<object, CloneMap, object>? CompileDeepQuietly(Type type)
    {
        try
        {
            var copy = CompileDeep(type);
            copy(null!, null!);
            return copy;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static void Enter(CloneMap map, object original, object copy) => map.Map[original] = copy;

    // ----- by reflection: a type's first clones, and whatever has no compiled copy -----

    private static bool IsCollection(Type t) => typeof(IEnumerable).IsAssignableFrom(t) && t != typeof(string);

    private static object? CopyValue(object? value, CloneMap map)
    {
        if (CopiesWithoutLooking(value, map, out var settled)) return settled;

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

    /// <summary>A struct with no reference fields is copied as it is.</summary>
    private static bool IsPlainStruct(Type t) =>
        t.IsValueType && PlainStructs.GetOrAdd(t, static t => !(bool)ContainsReferences.MakeGenericMethod(t).Invoke(null, null)!);

    private static object CopyDeep(object value, Type type, CloneMap map, bool register)
    {
        var copy = MemberwiseCloneMethod.Invoke(value, null)!;
        if (register) map.Map[value] = copy;
        foreach (var f in type.GetFields(AllFields))
        {
            if (f.IsLiteral) continue;
            var v = f.GetValue(value);
            if (v == null || v is string || f.FieldType.IsPrimitive || f.FieldType.IsEnum) continue;
            f.SetValue(copy, CopyValue(v, map));
        }
        return copy;
    }
}
