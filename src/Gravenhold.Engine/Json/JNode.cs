using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Gravenhold.Engine.Json;

/// <summary>The kind of a parsed JSON node.</summary>
public enum JNodeKind { Missing, Null, Object, Array, String, Number, Bool }

/// <summary>
/// A lenient JSON tree. Index by member name or position; a member that is not there reads as a missing node
/// whose values are the defaults (0, false, ""), so readers never check each step. Numbers read as int truncate.
/// <see cref="Parse"/> accepts <c>True</c>/<c>False</c>/<c>Null</c> in any letter case and trailing commas, and
/// returns null on damaged text. When an object names a member twice, the last value wins (at the position of the
/// first). All number texts are invariant.
/// <para>Small documents are built with <see cref="NewObject"/>, <see cref="NewArray"/>, the <c>From</c> factories
/// (or the implicit conversions from string, numbers and bool) and <see cref="Add(string, JNode)"/>.</para>
/// </summary>
public sealed partial class JNode
{
    public static readonly JNode MissingNode = new(JNodeKind.Missing);

    /// <summary>Objects with more members than this keep a name index for lookups.</summary>
    private const int IndexThreshold = 8;

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    private readonly List<JNode>? _items;
    private readonly List<KeyValuePair<string, JNode>>? _members;
    private Dictionary<string, int>? _index;

    /// <summary>A string's text or a number's invariant text as written.</summary>
    private readonly string? _text;
    private readonly bool _bool;

    private JNode(JNodeKind kind, List<JNode>? items = null, List<KeyValuePair<string, JNode>>? members = null)
    {
        Kind = kind;
        _items = items;
        _members = members;
    }

    private JNode(JNodeKind kind, string? text, bool flag = false)
    {
        Kind = kind;
        _text = text;
        _bool = flag;
    }

    public JNodeKind Kind { get; }

    public bool IsMissing => Kind == JNodeKind.Missing;
    public bool IsObject => Kind == JNodeKind.Object;
    public bool IsArray => Kind == JNodeKind.Array;
    public bool IsNull => Kind == JNodeKind.Null;
    public bool IsString => Kind == JNodeKind.String;
    public bool IsNumber => Kind == JNodeKind.Number;
    public bool IsBool => Kind == JNodeKind.Bool;

    /// <summary>The number of members or items; 0 for anything else.</summary>
    public int Count => _items?.Count ?? _members?.Count ?? 0;

    /// <summary>The member's node, or <see cref="MissingNode"/>. Setting adds the member or replaces its value.</summary>
    public JNode this[string member]
    {
        get
        {
            int i = IndexOf(member);
            return i >= 0 ? _members![i].Value : MissingNode;
        }
        set => Add(member, value);
    }

    /// <summary>The item (or, on an object, the member value) at <paramref name="index"/>, or <see cref="MissingNode"/>.</summary>
    public JNode this[int index]
    {
        get
        {
            if (_items != null) return index >= 0 && index < _items.Count ? _items[index] : MissingNode;
            if (_members != null) return index >= 0 && index < _members.Count ? _members[index].Value : MissingNode;
            return MissingNode;
        }
    }

    public bool Has(string member) => IndexOf(member) >= 0;

    public IEnumerable<string> Keys => _members?.Select(kv => kv.Key) ?? Enumerable.Empty<string>();

    public IEnumerable<JNode> Children => (IEnumerable<JNode>?)_items ?? _members?.Select(kv => kv.Value) ?? Enumerable.Empty<JNode>();

    /// <summary>An object's members in order; empty for anything else.</summary>
    public IReadOnlyList<KeyValuePair<string, JNode>> Members => (IReadOnlyList<KeyValuePair<string, JNode>>?)_members ?? Array.Empty<KeyValuePair<string, JNode>>();

    private int IndexOf(string member)
    {
        if (_members == null) return -1;
        if (_index != null) return _index.TryGetValue(member, out int at) ? at : -1;
        for (int i = 0; i < _members.Count; i++)
            if (string.Equals(_members[i].Key, member, StringComparison.Ordinal)) return i;
        return -1;
    }

    // ---------------------------------------------------------------- values

    /// <summary>The value as text: a string's text, a number's or flag's invariant text, "" otherwise.</summary>
    public string Value => Kind switch
    {
        JNodeKind.String or JNodeKind.Number => _text!,
        JNodeKind.Bool => _bool ? "true" : "false",
        _ => "",
    };

    /// <summary>The value as an int: numbers (and numeric strings) truncate toward zero and clamp; true is 1; else 0.</summary>
    public int AsInt
    {
        get
        {
            long v = AsLong;
            return v < int.MinValue ? int.MinValue : v > int.MaxValue ? int.MaxValue : (int)v;
        }
    }

    /// <summary>The value as a 64-bit integer, exact for integer texts; fractions truncate toward zero and clamp.</summary>
    public long AsLong
    {
        get
        {
            if (Kind == JNodeKind.Bool) return _bool ? 1 : 0;
            return NumberText() is { } s && TryParseLong(s, out long v) ? v : 0;
        }
    }

    public float AsFloat
    {
        get
        {
            if (Kind == JNodeKind.Bool) return _bool ? 1f : 0f;
            return NumberText() is { } s && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0f;
        }
    }

    public double AsDouble
    {
        get
        {
            if (Kind == JNodeKind.Bool) return _bool ? 1.0 : 0.0;
            return NumberText() is { } s && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : 0.0;
        }
    }

    /// <summary>A flag: true/false; a string "true"/"false" in any case; a non-zero number (or numeric string) is true.</summary>
    public bool AsBool
    {
        get
        {
            switch (Kind)
            {
                case JNodeKind.Bool: return _bool;
                case JNodeKind.Number: return AsDouble is var d && d != 0 && !double.IsNaN(d);
                case JNodeKind.String:
                    var s = _text!.Trim();
                    if (s.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
                    if (s.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
                    return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v != 0 && !double.IsNaN(v);
                default: return false;
            }
        }
    }

    /// <summary>The text a number reading uses: a number's text, or a string's (which may not be numeric).</summary>
    private string? NumberText() => Kind is JNodeKind.Number or JNodeKind.String ? _text : null;

    /// <summary>Whether this is a number, or a string that holds a number (the record reader's test).</summary>
    internal bool HoldsNumber =>
        Kind == JNodeKind.Number ||
        (Kind == JNodeKind.String && double.TryParse(_text, NumberStyles.Float, CultureInfo.InvariantCulture, out _));

    internal static bool TryParseLong(string s, out long value)
    {
        if (long.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out value)) return true;
        // A fraction or an exponent: decimal keeps every digit a 64-bit value can have; beyond its range, double.
        if (decimal.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal m))
        {
            m = decimal.Truncate(m);
            value = m <= long.MinValue ? long.MinValue : m >= long.MaxValue ? long.MaxValue : (long)m;
            return true;
        }
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && !double.IsNaN(d))
        {
            value = d <= long.MinValue ? long.MinValue : d >= long.MaxValue ? long.MaxValue : (long)d;
            return true;
        }
        value = 0;
        return false;
    }

    // ---------------------------------------------------------------- building

    /// <summary>A new, empty object node.</summary>
    public static JNode NewObject() => new(JNodeKind.Object, members: new List<KeyValuePair<string, JNode>>());

    /// <summary>A new, empty array node.</summary>
    public static JNode NewArray() => new(JNodeKind.Array, items: new List<JNode>());

    /// <summary>A JSON null.</summary>
    public static JNode NewNull() => new(JNodeKind.Null, text: null);

    /// <summary>A string node; null gives a JSON null.</summary>
    public static JNode From(string? text) => text == null ? NewNull() : new JNode(JNodeKind.String, text);

    public static JNode From(bool flag) => new(JNodeKind.Bool, text: null, flag);
    public static JNode From(int number) => new(JNodeKind.Number, number.ToString(CultureInfo.InvariantCulture));
    public static JNode From(long number) => new(JNodeKind.Number, number.ToString(CultureInfo.InvariantCulture));

    /// <summary>A number in its shortest round-trip form; NaN and the infinities, which JSON lacks, become strings.</summary>
    public static JNode From(float number) =>
        float.IsFinite(number)
            ? new JNode(JNodeKind.Number, number.ToString("R", CultureInfo.InvariantCulture))
            : new JNode(JNodeKind.String, number.ToString(CultureInfo.InvariantCulture));

    public static JNode From(double number) =>
        double.IsFinite(number)
            ? new JNode(JNodeKind.Number, number.ToString("R", CultureInfo.InvariantCulture))
            : new JNode(JNodeKind.String, number.ToString(CultureInfo.InvariantCulture));

    public static implicit operator JNode(string? text) => From(text);
    public static implicit operator JNode(bool flag) => From(flag);
    public static implicit operator JNode(int number) => From(number);
    public static implicit operator JNode(long number) => From(number);
    public static implicit operator JNode(float number) => From(number);
    public static implicit operator JNode(double number) => From(number);

    /// <summary>Adds a member to this object, or replaces the value of the member of that name. Returns this object.</summary>
    public JNode Add(string member, JNode? value)
    {
        ArgumentNullException.ThrowIfNull(member);
        if (_members == null) throw new InvalidOperationException($"Members can only be added to an object node, not to {Kind}.");
        value = Storable(value);
        int at = IndexOf(member);
        if (at >= 0)
        {
            _members[at] = new KeyValuePair<string, JNode>(member, value);
            return this;
        }
        _members.Add(new KeyValuePair<string, JNode>(member, value));
        if (_index != null) _index[member] = _members.Count - 1;
        else if (_members.Count > IndexThreshold) BuildIndex();
        return this;
    }

    /// <summary>Appends an item to this array. Returns this array.</summary>
    public JNode Add(JNode? item)
    {
        if (_items == null) throw new InvalidOperationException($"Items can only be added to an array node, not to {Kind}.");
        _items.Add(Storable(item));
        return this;
    }

    /// <summary>Removes a member of this object; false when there was none.</summary>
    public bool Remove(string member)
    {
        int at = IndexOf(member);
        if (at < 0) return false;
        _members!.RemoveAt(at);
        _index = null;
        if (_members.Count > IndexThreshold) BuildIndex();
        return true;
    }

    private static JNode Storable(JNode? node) => node == null || node.IsMissing ? NewNull() : node;

    private void BuildIndex()
    {
        _index = new Dictionary<string, int>(_members!.Count, StringComparer.Ordinal);
        for (int i = 0; i < _members.Count; i++) _index[_members[i].Key] = i;
    }

    // ---------------------------------------------------------------- parsing

    /// <summary>Parses <paramref name="text"/>; null when it is not JSON even by the lenient rules.</summary>
    public static JNode? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (text[0] == '\uFEFF') text = text[1..];
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        LowerCaseLiterals(utf8);
        try
        {
            var reader = new Utf8JsonReader(utf8, ReaderOptions);
            if (!reader.Read()) return null;
            var root = ReadValue(ref reader);
            // Anything after the root value (other than white space and comments) makes the text damaged.
            if (reader.Read()) return null;
            return root;
        }
        catch (JsonException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static JNode ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                {
                    var node = NewObject();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        string name = reader.GetString()!;
                        reader.Read();
                        node.Add(name, ReadValue(ref reader));
                    }
                    return node;
                }
            case JsonTokenType.StartArray:
                {
                    var node = NewArray();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                        node._items!.Add(ReadValue(ref reader));
                    return node;
                }
            case JsonTokenType.String:
                return new JNode(JNodeKind.String, reader.GetString());
            case JsonTokenType.Number:
                return new JNode(JNodeKind.Number, Encoding.UTF8.GetString(reader.ValueSpan));
            case JsonTokenType.True:
                return From(true);
            case JsonTokenType.False:
                return From(false);
            case JsonTokenType.Null:
                return NewNull();
            default:
                throw new JsonException($"Unexpected token {reader.TokenType}.");
        }
    }

    /// <summary>
    /// Lower-cases the bare words true, false and null (in any letter case) outside strings, in place, so that
    /// stored texts holding "True"/"False" read as JSON. Other bare words are left for the reader to refuse.
    /// </summary>
    private static void LowerCaseLiterals(byte[] utf8)
    {
        bool inString = false;
        for (int i = 0; i < utf8.Length; i++)
        {
            byte c = utf8[i];
            if (inString)
            {
                if (c == (byte)'\\') i++;
                else if (c == (byte)'"') inString = false;
                continue;
            }
            if (c == (byte)'"') { inString = true; continue; }
            if (!IsAsciiLetter(c)) continue;
            int start = i;
            while (i + 1 < utf8.Length && IsAsciiLetter(utf8[i + 1])) i++;
            var word = utf8.AsSpan(start, i - start + 1);
            if (IsWord(word, "true"u8) || IsWord(word, "false"u8) || IsWord(word, "null"u8))
                for (int k = 0; k < word.Length; k++) word[k] = (byte)(word[k] | 0x20);
        }
    }

    private static bool IsAsciiLetter(byte c) => (uint)((c | 0x20) - 'a') <= 'z' - 'a';

    private static bool IsWord(ReadOnlySpan<byte> word, ReadOnlySpan<byte> lower)
    {
        if (word.Length != lower.Length) return false;
        for (int i = 0; i < word.Length; i++)
            if ((word[i] | 0x20) != lower[i]) return false;
        return true;
    }

    // ---------------------------------------------------------------- writing

    /// <summary>Compact JSON text of this node ("" for a missing node).</summary>
    public override string ToString()
    {
        if (IsMissing) return "";
        return JsonText.Write(this, static (w, node) => node.WriteTo(w));
    }

    /// <summary>Writes this node (a missing node as null).</summary>
    public void WriteTo(Utf8JsonWriter writer)
    {
        switch (Kind)
        {
            case JNodeKind.Object:
                writer.WriteStartObject();
                foreach (var kv in _members!)
                {
                    writer.WritePropertyName(kv.Key);
                    kv.Value.WriteTo(writer);
                }
                writer.WriteEndObject();
                break;
            case JNodeKind.Array:
                writer.WriteStartArray();
                foreach (var item in _items!) item.WriteTo(writer);
                writer.WriteEndArray();
                break;
            case JNodeKind.String:
                writer.WriteStringValue(_text);
                break;
            case JNodeKind.Number:
                // The text came from the reader or from an invariant round-trip format, so it is valid JSON.
                writer.WriteRawValue(_text!, skipInputValidation: true);
                break;
            case JNodeKind.Bool:
                writer.WriteBooleanValue(_bool);
                break;
            default:
                writer.WriteNullValue();
                break;
        }
    }
}

/// <summary>The shared compact writer: one reusable buffer and writer per thread.</summary>
internal static class JsonText
{
    /// <summary>
    /// The relaxed encoder leaves non-ASCII letters and the characters of rich text ('&lt;', '&gt;', '&amp;') as they are;
    /// the texts are stored and parsed by the game, never embedded in a web page.
    /// </summary>
    private static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = false,
        MaxDepth = 256,
    };

    [ThreadStatic] private static ArrayBufferWriter<byte>? _buffer;
    [ThreadStatic] private static Utf8JsonWriter? _writer;
    [ThreadStatic] private static bool _busy;

    public static string Write<TState>(TState state, Action<Utf8JsonWriter, TState> write)
    {
        if (_busy)
        {
            // A writer re-entered from inside a write: use a private buffer rather than the shared one.
            var buffer = new ArrayBufferWriter<byte>(256);
            using var writer = new Utf8JsonWriter(buffer, Options);
            write(writer, state);
            writer.Flush();
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        _busy = true;
        try
        {
            var buffer = _buffer ??= new ArrayBufferWriter<byte>(1024);
            buffer.ResetWrittenCount();
            var writer = _writer ??= new Utf8JsonWriter(buffer, Options);
            writer.Reset(buffer);
            write(writer, state);
            writer.Flush();
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        finally
        {
            _busy = false;
        }
    }
}
