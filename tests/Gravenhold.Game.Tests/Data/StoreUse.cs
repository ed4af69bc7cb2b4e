using System.Reflection;
using System.Reflection.Emit;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Storage;

namespace Gravenhold.Game.Tests.Data;

/// <summary>
/// What the game's compiled code does with the store, read from its IL: which types call the store's members,
/// and which texts (literals and the values of static text fields) each type names. A lambda, a local function or
/// a routine counts for the type whose source holds it.
/// </summary>
internal sealed class StoreUse
{
    /// <summary>The store's members that read, write or commit keys; its saving status is not among them.</summary>
    private static readonly HashSet<string> KeyMembers =
    [
        "GetInt", "GetFloat", "GetLong", "GetString", "HasKey", "TypeOf", "TryGetText", "Keys",
        "SetInt", "SetFloat", "SetLong", "SetString", "DeleteKey", "DeleteAll", "Flush", "Batch",
    ];

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Each type that calls a key member of the store, with the members it calls.</summary>
    public Dictionary<Type, SortedSet<string>> StoreCallers { get; } = new();

    /// <summary>Each type that asks a world for its store.</summary>
    public HashSet<Type> StoreGetters { get; } = new();

    /// <summary>Each text named in code, with the types that name it.</summary>
    public Dictionary<string, HashSet<Type>> Texts { get; } = new(StringComparer.Ordinal);

    public static StoreUse Of(Assembly assembly)
    {
        var use = new StoreUse();
        foreach (var type in assembly.GetTypes())
        {
            var owner = SourceType(type);
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                use.Read(owner, method);
        }
        return use;
    }

    /// <summary>The type a compiler-made type (closure, iterator, state machine) was written inside.</summary>
    public static Type SourceType(Type type)
    {
        while (type.DeclaringType != null && type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            type = type.DeclaringType;
        while (type.DeclaringType != null && type.Name.Contains('<', StringComparison.Ordinal))
            type = type.DeclaringType;
        return type;
    }

    private void Read(Type owner, MethodBase method)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException) { return; }
        if (il == null) return;
        var module = method.Module;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            if (!OpCodesByValue.TryGetValue(value, out var op)) return;
            int token = op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineString or OperandType.InlineTok
                ? BitConverter.ToInt32(il, at)
                : 0;
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                    Called(owner, Resolve(() => module.ResolveMethod(token, typeArgs, methodArgs)));
                    break;
                case OperandType.InlineField:
                    if (Resolve(() => module.ResolveField(token, typeArgs, methodArgs)) is { IsStatic: true, FieldType: var ft } field && ft == typeof(string)
                        && field.DeclaringType is { ContainsGenericParameters: false }
                        && (field.IsLiteral ? field.GetRawConstantValue() : SafeValue(field)) is string fieldText)
                        Named(owner, fieldText);
                    break;
                case OperandType.InlineString:
                    if (Resolve(() => module.ResolveString(token)) is string literal) Named(owner, literal);
                    break;
            }
            at += OperandSize(op, il, at);
        }
    }

    private static object? SafeValue(FieldInfo field)
    {
        try { return field.GetValue(null); }
        catch (Exception e) when (e is TargetInvocationException or TypeInitializationException or InvalidOperationException) { return null; }
    }

    private static T? Resolve<T>(Func<T?> resolve) where T : class
    {
        try { return resolve(); }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException or FileNotFoundException) { return null; }
    }

    private void Called(Type owner, MethodBase? callee)
    {
        if (callee?.DeclaringType == typeof(KeyValueStore) && KeyMembers.Contains(callee.Name))
        {
            if (!StoreCallers.TryGetValue(owner, out var members)) StoreCallers[owner] = members = new SortedSet<string>(StringComparer.Ordinal);
            members.Add(callee.Name);
        }
        if (callee?.DeclaringType == typeof(World) && callee.Name == "get_Store") StoreGetters.Add(owner);
    }

    private void Named(Type owner, string text)
    {
        if (!Texts.TryGetValue(text, out var types)) Texts[text] = types = new HashSet<Type>();
        types.Add(owner);
    }

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}
