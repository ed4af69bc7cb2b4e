using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Gravenhold.Engine.Json;

/// <summary>
/// Converts plain records (classes or structs with public fields) to and from compact JSON text.
/// <para>What is written:</para>
/// <list type="bullet">
/// <item>A record is an object of its public instance fields in declaration order, base-class fields first.
/// Properties, readonly fields and fields marked <see cref="NonSerializedAttribute"/> are not written or read.</item>
/// <item>Enumerations as their integer values; 64-bit integers exactly; floats in their shortest round-trip form
/// (NaN and the infinities, which JSON lacks, as the strings "NaN", "Infinity", "-Infinity").</item>
/// <item>Structs whose public fields are all among X, Y, Z, W (System.Numerics vectors and quaternions, integer
/// pairs) as {"x":..,"y":..} with lower-case names. Our own structs that have no public fields but a constructor
/// matching their properties (the colour, integer pairs written as record structs) by those properties in
/// constructor order, first letter lower-cased: a colour is {"r":..,"g":..,"b":..,"a":..}.</item>
/// <item><see cref="List{T}"/> and arrays as arrays; <see cref="Dictionary{TKey,TValue}"/> with string, integer or
/// enumeration keys as objects; <see cref="DateTime"/> as invariant round-trip text; null as null.</item>
/// <item>Fields of other types (delegates, interfaces, <c>object</c>, abstract classes, scene objects and
/// components) are left out.</item>
/// </list>
/// <para>Reading is lenient in the node reader's way (True/False, trailing commas). Members missing from the text,
/// and members whose value is null, keep the values the record's constructor gave them; unknown members are
/// ignored; a number where an integer is expected truncates toward zero (a numeric string also reads); a member of
/// the wrong shape (an object for a number, a word for an integer) or damaged text throws
/// <see cref="FormatException"/>. Lists, arrays and dictionaries in the text replace the record's ones.</para>
/// The per-type plans are built once and cached; both directions are safe from any thread.
/// </summary>
public static class JsonRecord
{
    private const int MaxDepth = 64;

    public static string ToJson<T>(T value)
    {
        if (value is null) return "null";
        var converter = JsonConverters.For(value.GetType()) ??
                        throw new NotSupportedException($"{value.GetType()} cannot be written as JSON.");
        return JsonText.Write((converter, (object)value), static (w, s) => s.converter.Write(w, s.Item2, 0));
    }

    /// <summary>A new record read from <paramref name="json"/>; throws <see cref="FormatException"/> on damaged text.</summary>
    public static T FromJson<T>(string json) where T : new() => FromNode<T>(ParseOrThrow(json));

    /// <summary>A new record read from a parsed node; throws <see cref="FormatException"/> when the node has the wrong shape.</summary>
    public static T FromNode<T>(JNode node) where T : new()
    {
        ArgumentNullException.ThrowIfNull(node);
        var converter = ConverterFor(typeof(T));
        object? start = new T();
        return (T)converter.Read(node, start, 0)!;
    }

    /// <summary>Reads <paramref name="json"/> into an existing record, keeping members the text does not name.</summary>
    public static void FromJsonOverwrite<T>(string json, T target) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        if (JsonConverters.For(target.GetType()) is not RecordConverter converter)
            throw new NotSupportedException($"{target.GetType()} is not a record class.");
        converter.Read(ParseOrThrow(json), target, 0);
    }

    public static bool TryFromJson<T>(string? json, out T value) where T : new()
    {
        value = new T();
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            value = FromJson<T>(json);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static JNode ParseOrThrow(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JNode.Parse(json) ?? throw new FormatException("The text is not JSON.");
    }

    private static JsonConverter ConverterFor(Type type) =>
        JsonConverters.For(type) ?? throw new NotSupportedException($"{type} cannot be read from JSON.");

    internal static void CheckDepth(int depth)
    {
        if (depth > MaxDepth)
            throw new InvalidOperationException($"Records nested deeper than {MaxDepth} levels (a record that contains itself?).");
    }
}

/// <summary>Writes one type and reads it back from a node.</summary>
internal abstract class JsonConverter
{
    public abstract void Write(Utf8JsonWriter w, object? value, int depth);

    /// <summary>The value read from <paramref name="node"/>; <paramref name="existing"/> is the value held now,
    /// which a record reads into and which a null node keeps.</summary>
    public abstract object? Read(JNode node, object? existing, int depth);

    protected static FormatException Mismatch(JNode node, Type type) =>
        new($"A JSON {node.Kind} cannot be read as {type.Name}.");
}

internal static class JsonConverters
{
    private static readonly ConcurrentDictionary<Type, JsonConverter?> Cache = new();

    /// <summary>The converter of <paramref name="type"/>, or null when the type is not one records hold.</summary>
    public static JsonConverter? For(Type type)
    {
        if (Cache.TryGetValue(type, out var known)) return known;
        // Record plans register before their members are built, so a record may hold lists of itself.
        var made = Make(type);
        return Cache.GetOrAdd(type, made);
    }

    private static JsonConverter? Make(Type type)
    {
        if (type == typeof(string)) return new StringConverter();
        if (type.IsEnum) return new EnumConverter(type);
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return For(inner) is { } innerConverter ? new NullableConverter(innerConverter) : null;
        if (NumberConverter.Supports(type)) return new NumberConverter(type);
        if (type == typeof(bool)) return new BoolConverter();
        if (type == typeof(char)) return new CharConverter();
        if (type == typeof(DateTime)) return new DateTimeConverter();
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) return null;
            var element = type.GetElementType()!;
            return For(element) is { } ec ? new ArrayConverter(element, ec) : null;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            return For(element) is { } ec ? new ListConverter(type, ec) : null;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = type.GetGenericArguments();
            if (!DictionaryConverter.SupportsKey(args[0])) return null;
            return For(args[1]) is { } vc ? new DictionaryConverter(type, args[0], vc) : null;
        }
        if (!IsRecordCandidate(type)) return null;
        if (type.IsValueType && PositionalConverter.TryCreate(type) is { } positional) return positional;
        return new RecordConverter(type);
    }

    private static bool IsRecordCandidate(Type type)
    {
        if (type.IsPrimitive || type.IsPointer || type.IsByRef || type.IsInterface || type.IsAbstract) return false;
        if (type == typeof(object) || type == typeof(decimal) || typeof(Delegate).IsAssignableFrom(type)) return false;
        if (type.ContainsGenericParameters) return false;
        if (typeof(IEnumerable).IsAssignableFrom(type)) return false;
        // Live scene parts are references into a scene, never data.
        if (typeof(Core.Component).IsAssignableFrom(type) || type == typeof(Core.SceneObject)) return false;
        if (type.Namespace is { } ns && (ns.StartsWith("System", StringComparison.Ordinal) || ns.StartsWith("Microsoft", StringComparison.Ordinal)))
            return ns == "System.Numerics" && type.IsValueType;
        return true;
    }

    /// <summary>A fresh value of <paramref name="type"/> with its constructor's values.</summary>
    public static object? Create(Type type)
    {
        if (type.IsValueType) return Activator.CreateInstance(type);
        if (type == typeof(string)) return null;
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
            return Activator.CreateInstance(type, nonPublic: true);
        return RuntimeHelpers.GetUninitializedObject(type);
    }
}

// ---------------------------------------------------------------- scalars

internal sealed class StringConverter : JsonConverter
{
    public override void Write(Utf8JsonWriter w, object? value, int depth)
    {
        if (value is string s) w.WriteStringValue(s);
        else w.WriteNullValue();
    }

    public override object? Read(JNode node, object? existing, int depth) => node.Kind switch
    {
        JNodeKind.Null => existing,
        JNodeKind.String or JNodeKind.Number or JNodeKind.Bool => node.Value,
        _ => throw Mismatch(node, typeof(string)),
    };
}

internal sealed class BoolConverter : JsonConverter
{
    public override void Write(Utf8JsonWriter w, object? value, int depth) => w.WriteBooleanValue((bool)value!);

    public override object? Read(JNode node, object? existing, int depth)
    {
        if (node.IsNull) return existing;
        if (node.IsBool || node.IsNumber) return node.AsBool;
        if (node.IsString)
        {
            var s = node.Value.Trim();
            if (s.Equals("true", StringComparison.OrdinalIgnoreCase) || s.Equals("false", StringComparison.OrdinalIgnoreCase) || node.HoldsNumber)
                return node.AsBool;
        }
        throw Mismatch(node, typeof(bool));
    }
}

internal sealed class CharConverter : JsonConverter
{
    public override void Write(Utf8JsonWriter w, object? value, int depth) => w.WriteStringValue(((char)value!).ToString());

    public override object? Read(JNode node, object? existing, int depth)
    {
        if (node.IsNull) return existing;
        if (node.IsString) return node.Value.Length > 0 ? node.Value[0] : '\0';
        if (node.IsNumber) return (char)Math.Clamp(node.AsLong, char.MinValue, char.MaxValue);
        throw Mismatch(node, typeof(char));
    }
}

internal sealed class DateTimeConverter : JsonConverter
{
    public override void Write(Utf8JsonWriter w, object? value, int depth) =>
        w.WriteStringValue(((DateTime)value!).ToString("O", CultureInfo.InvariantCulture));

    public override object? Read(JNode node, object? existing, int depth)
    {
        if (node.IsNull) return existing;
        if (node.IsString && DateTime.TryParse(node.Value, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)) return t;
        throw Mismatch(node, typeof(DateTime));
    }
}

/// <summary>Every integer type, float, double and decimal.</summary>
internal sealed class NumberConverter : JsonConverter
{
    private readonly TypeCode _code;
    private readonly Type _type;

    public NumberConverter(Type type)
    {
        _type = type;
        _code = Type.GetTypeCode(type);
    }

    public static bool Supports(Type type) => Type.GetTypeCode(type) is
        TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or
        TypeCode.Int64 or TypeCode.UInt64 or TypeCode.Single or TypeCode.Double or TypeCode.Decimal
        && !type.IsEnum;

    public override void Write(Utf8JsonWriter w, object? value, int depth)
    {
        switch (_code)
        {
            case TypeCode.Single:
                float f = (float)value!;
                if (float.IsFinite(f)) w.WriteNumberValue(f);
                else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                break;
            case TypeCode.Double:
                double d = (double)value!;
                if (double.IsFinite(d)) w.WriteNumberValue(d);
                else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                break;
            case TypeCode.Decimal: w.WriteNumberValue((decimal)value!); break;
            case TypeCode.UInt64: w.WriteNumberValue((ulong)value!); break;
            default: w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
        }
    }

    public override object? Read(JNode node, object? existing, int depth)
    {
        if (node.IsNull) return existing;
        if (!node.HoldsNumber && !(node.IsString && _code is TypeCode.Single or TypeCode.Double && IsNamedFloat(node.Value)))
            throw Mismatch(node, _type);
        string text = node.Value;
        var inv = CultureInfo.InvariantCulture;
        switch (_code)
        {
            case TypeCode.Single:
                return float.TryParse(text, NumberStyles.Float, inv, out float f) ? f : throw Mismatch(node, _type);
            case TypeCode.Double:
                return double.TryParse(text, NumberStyles.Float, inv, out double d) ? d : throw Mismatch(node, _type);
            case TypeCode.Decimal:
                return decimal.TryParse(text, NumberStyles.Float, inv, out decimal m) ? m : throw Mismatch(node, _type);
            case TypeCode.UInt64:
                if (ulong.TryParse(text, NumberStyles.None | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, inv, out ulong u)) return u;
                return (ulong)Math.Max(0L, node.AsLong);
        }
        long v = node.AsLong;
        // Each arm is boxed as its own type (a switch expression would widen them all to long).
        return _code switch
        {
            TypeCode.SByte => (object)(sbyte)Math.Clamp(v, sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Byte => (object)(byte)Math.Clamp(v, byte.MinValue, byte.MaxValue),
            TypeCode.Int16 => (object)(short)Math.Clamp(v, short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (object)(ushort)Math.Clamp(v, ushort.MinValue, ushort.MaxValue),
            TypeCode.Int32 => (object)(int)Math.Clamp(v, int.MinValue, int.MaxValue),
            TypeCode.UInt32 => (object)(uint)Math.Clamp(v, uint.MinValue, uint.MaxValue),
            _ => (object)v,
        };
    }

    private static bool IsNamedFloat(string s) => s is "NaN" or "Infinity" or "-Infinity";
}

internal sealed class EnumConverter : JsonConverter
{
    private readonly Type _type;
    private readonly bool _unsigned;

    public EnumConverter(Type type)
    {
        _type = type;
        _unsigned = Type.GetTypeCode(Enum.GetUnderlyingType(type)) is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;
    }

    public override void Write(Utf8JsonWriter w, object? value, int depth)
    {
        if (_unsigned) w.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
        else w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }

    public override object? Read(JNode node, object? existing, int depth)
    {
        if (node.IsNull) return existing;
        if (node.HoldsNumber) return Enum.ToObject(_type, node.AsLong);
        if (node.IsString && Enum.TryParse(_type, node.Value, ignoreCase: true, out var named)) return named;
        throw Mismatch(node, _type);
    }
}

internal sealed class NullableConverter(JsonConverter inner) : JsonConverter
{
    public override void Write(Utf8JsonWriter w, object? value, int depth)
    {
        if (value == null) w.WriteNullValue();
        else inner.Write(w, value, depth);
    }

    public override object? Read(JNode node, object? existing, int depth) =>
        node.IsNull ? null : inner.Read(node, existing, depth);
}

// ---------------------------------------------------------------- collections

internal sealed class ArrayConverter(Type element, JsonConverter inner) : JsonConverter
{
    public override void Write(Utf8JsonWriter w, object? value, int depth)
    {
        if (value is not Array array) { w.WriteNullValue(); return; }
        JsonRecord.CheckDepth(depth);
        w.WriteStartArray();
        foreach (var item in array) inner.Write(w, item, depth + 1);
        w.WriteEndArray();
    }

    public override object? Read(JNode node, object? existing, int depth)
    {
        if (node.IsNull) return existing;
        if (!node.IsArray) throw Mismatch(node, element.MakeArrayType());
        JsonRecord.CheckDepth(depth);
        var array = Array.CreateInstance(element, node.Count);
        for (int i = 0; i < node.Count; i++)
            array.SetValue(inner.Read(node[i], JsonConverters.Create(element), depth + 1), i);
        return array;
    }
}

internal sealed class ListConverter(Type listType, JsonConverter inner) : JsonConverter
{
    private readonly Type _element = listType.GetGenericArguments()[0];

    public override void Write(Utf8JsonWriter w, object? value, int depth)
    {
        if (value is not IList list) { w.WriteNullValue(); return; }
        JsonRecord.CheckDepth(depth);
        w.WriteStartArray();
        for (int i = 0; i < list.Count; i++) inner.Write(w, list[i], depth + 1);
        w.WriteEndArray();
    }

    public override object? Read(JNode node, object? existing, int depth)
    {
        if (node.IsNull) return existing;
        if (!node.IsArray) throw Mismatch(node, listType);
        JsonRecord.CheckDepth(depth);
        var list = (IList)Activator.CreateInstance(listType, node.Count)!;
        for (int i = 0; i < node.Count; i++)
            list.Add(inner.Read(node[i], JsonConverters.Create(_element), depth + 1));
        return list;
    }
}

internal sealed class DictionaryConverter(Type dictionaryType, Type keyType, JsonConverter inner) : JsonConverter
{
    private readonly Type _valueType = dictionaryType.GetGenericArguments()[1];

    public static bool SupportsKey(Type key) =>
        key == typeof(string) || key == typeof(int) || key == typeof(long) || key.IsEnum;

    public override void Write(Utf8JsonWriter w, object? value, int depth)
    {
        if (value is not IDictionary dictionary) { w.WriteNullValue(); return; }
        JsonRecord.CheckDepth(depth);
        w.WriteStartObject();
        foreach (DictionaryEntry entry in dictionary)
        {
            string name = entry.Key switch
            {
                string s => s,
                Enum e => Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                var k => k.ToString() ?? "",
            };
            w.WritePropertyName(name);
            inner.Write(w, entry.Value, depth + 1);
        }
        w.WriteEndObject();
    }

    public override object? Read(JNode node, object? existing, int depth)
    {
        if (node.IsNull) return existing;
        if (!node.IsObject) throw Mismatch(node, dictionaryType);
        JsonRecord.CheckDepth(depth);
        var dictionary = (IDictionary)Activator.CreateInstance(dictionaryType)!;
        foreach (var (name, child) in node.Members)
            dictionary[ParseKey(name)] = inner.Read(child, JsonConverters.Create(_valueType), depth + 1);
        return dictionary;
    }

    private object ParseKey(string name)
    {
        if (keyType == typeof(string)) return name;
        if (!JNode.TryParseLong(name, out long v)) throw new FormatException($"The member name '{name}' is not a {keyType.Name} key.");
        if (keyType.IsEnum) return Enum.ToObject(keyType, v);
        if (keyType == typeof(int)) return (int)Math.Clamp(v, int.MinValue, int.MaxValue);
        return v;
    }
}

// ---------------------------------------------------------------- records

/// <summary>A class or struct written as its public instance fields.</summary>
internal sealed class RecordConverter : JsonConverter
{
    private readonly Type _type;
    private readonly object _buildGate = new();
    private volatile Member[]? _members;

    private readonly record struct Member(FieldInfo Field, string Name, JsonEncodedText EncodedName, JsonConverter Converter);

    public RecordConverter(Type type) => _type = type;

    private Member[] Members => _members ?? Build();

    /// <summary>
    /// The fields in declaration order: reflection does not promise an order, so each class's own fields are put
    /// in metadata order (the compiler emits them as declared), base classes first. A field hidden by a derived
    /// class's field of the same name gives way to it.
    /// </summary>
    private Member[] Build()
    {
        lock (_buildGate)
        {
            if (_members != null) return _members;
            var chain = new List<Type>();
            for (var t = _type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var fields = new List<FieldInfo>();
            foreach (var t in chain)
            {
                var own = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                    .OrderBy(f => f.MetadataToken);
                foreach (var f in own)
                {
                    fields.RemoveAll(e => e.Name == f.Name);
                    fields.Add(f);
                }
            }
            bool axes = _type.IsValueType && fields.Count > 0 && fields.All(f => f.Name is "X" or "Y" or "Z" or "W");
            var members = new List<Member>(fields.Count);
            foreach (var f in fields)
            {
                if (JsonConverters.For(f.FieldType) is not { } converter) continue;
                string name = axes ? f.Name.ToLowerInvariant() : f.Name;
                members.Add(new Member(f, name, JsonEncodedText.Encode(name, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping), converter));
            }
            return _members = members.ToArray();
        }
    }

    public override void Write(Utf8JsonWriter w, object? value, int depth)
    {
        if (value == null) { w.WriteNullValue(); return; }
        JsonRecord.CheckDepth(depth);
        // A field of a base type that holds a derived record is written as what it holds.
        if (value.GetType() != _type && JsonConverters.For(value.GetType()) is RecordConverter actual)
        {
            actual.Write(w, value, depth);
            return;
        }
        w.WriteStartObject();
        foreach (var m in Members)
        {
            w.WritePropertyName(m.EncodedName);
            m.Converter.Write(w, m.Field.GetValue(value), depth + 1);
        }
        w.WriteEndObject();
    }

    public override object? Read(JNode node, object? existing, int depth)
    {
        if (node.IsNull) return existing;
        if (!node.IsObject) throw Mismatch(node, _type);
        JsonRecord.CheckDepth(depth);
        // A struct is read into a boxed copy, which the caller stores back.
        var target = existing ?? JsonConverters.Create(_type)!;
        foreach (var m in Members)
        {
            var child = node[m.Name];
            if (child.IsMissing) continue;
            m.Field.SetValue(target, m.Converter.Read(child, m.Field.GetValue(target), depth + 1));
        }
        return target;
    }
}

/// <summary>
/// One of our own structs that keeps its values in properties set through a constructor (the colour, record
/// structs): written as those properties in constructor order, read by calling the constructor with the values
/// held now replaced by those the text names.
/// </summary>
internal sealed class PositionalConverter : JsonConverter
{
    private readonly Type _type;
    private readonly ConstructorInfo _constructor;
    private readonly PropertyInfo[] _properties;
    private readonly string[] _names;
    private readonly JsonEncodedText[] _encoded;
    private readonly JsonConverter[] _converters;

    private PositionalConverter(Type type, ConstructorInfo constructor, PropertyInfo[] properties, JsonConverter[] converters)
    {
        _type = type;
        _constructor = constructor;
        _properties = properties;
        _converters = converters;
        _names = properties.Select(p => char.ToLowerInvariant(p.Name[0]) + p.Name[1..]).ToArray();
        _encoded = _names.Select(n => JsonEncodedText.Encode(n)).ToArray();
    }

    public static PositionalConverter? TryCreate(Type type)
    {
        if (type.Namespace is not { } ns || !ns.StartsWith("Gravenhold", StringComparison.Ordinal)) return null;
        if (type.GetFields(BindingFlags.Public | BindingFlags.Instance).Length > 0) return null;
        foreach (var ctor in type.GetConstructors().OrderByDescending(c => c.GetParameters().Length))
        {
            var parameters = ctor.GetParameters();
            if (parameters.Length == 0) continue;
            var properties = new PropertyInfo[parameters.Length];
            var converters = new JsonConverter[parameters.Length];
            bool fits = true;
            for (int i = 0; i < parameters.Length && fits; i++)
            {
                var p = type.GetProperty(parameters[i].Name ?? "", BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
                if (p == null || p.PropertyType != parameters[i].ParameterType || p.GetMethod == null || JsonConverters.For(p.PropertyType) is not { } c)
                    fits = false;
                else
                {
                    properties[i] = p;
                    converters[i] = c;
                }
            }
            if (fits) return new PositionalConverter(type, ctor, properties, converters);
        }
        return null;
    }

    public override void Write(Utf8JsonWriter w, object? value, int depth)
    {
        JsonRecord.CheckDepth(depth);
        w.WriteStartObject();
        for (int i = 0; i < _properties.Length; i++)
        {
            w.WritePropertyName(_encoded[i]);
            _converters[i].Write(w, _properties[i].GetValue(value), depth + 1);
        }
        w.WriteEndObject();
    }

    public override object? Read(JNode node, object? existing, int depth)
    {
        if (node.IsNull) return existing;
        if (!node.IsObject) throw Mismatch(node, _type);
        JsonRecord.CheckDepth(depth);
        var current = existing ?? Activator.CreateInstance(_type)!;
        var args = new object?[_properties.Length];
        for (int i = 0; i < args.Length; i++)
        {
            var held = _properties[i].GetValue(current);
            var child = node[_names[i]];
            args[i] = child.IsMissing ? held : _converters[i].Read(child, held, depth + 1);
        }
        return _constructor.Invoke(args);
    }
}
