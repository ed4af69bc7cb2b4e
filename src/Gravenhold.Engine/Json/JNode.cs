namespace Gravenhold.Engine.Json;

/// <summary>The kind of a parsed JSON node.</summary>
public enum JNodeKind { Missing, Null, Object, Array, String, Number, Bool }

/// <summary>
/// A lenient JSON tree. Index by member name or position; a member that is not there reads as a missing node
/// whose values are the defaults (0, false, ""), so readers never check each step. Numbers read as int truncate.
/// <see cref="Parse"/> accepts <c>True</c>/<c>False</c> and trailing commas, and returns null on damaged text.
/// </summary>
public sealed partial class JNode
{
    public static readonly JNode MissingNode = new(JNodeKind.Missing);

    private readonly List<JNode>? _items;
    private readonly List<KeyValuePair<string, JNode>>? _members;

    private JNode(JNodeKind kind, List<JNode>? items = null, List<KeyValuePair<string, JNode>>? members = null)
    {
        Kind = kind;
        _items = items;
        _members = members;
    }

    public JNodeKind Kind { get; }

    public bool IsMissing => Kind == JNodeKind.Missing;
    public bool IsObject => Kind == JNodeKind.Object;
    public bool IsArray => Kind == JNodeKind.Array;

    /// <summary>The number of members or items; 0 for anything else.</summary>
    public int Count => _items?.Count ?? _members?.Count ?? 0;

    public JNode this[string member]
    {
        get
        {
            if (_members == null) return MissingNode;
            foreach (var kv in _members)
                if (kv.Key == member) return kv.Value;
            return MissingNode;
        }
    }

    public JNode this[int index]
    {
        get
        {
            if (_items != null) return index >= 0 && index < _items.Count ? _items[index] : MissingNode;
            if (_members != null) return index >= 0 && index < _members.Count ? _members[index].Value : MissingNode;
            return MissingNode;
        }
    }

    public bool Has(string member) => !this[member].IsMissing;

    public IEnumerable<string> Keys => _members?.Select(kv => kv.Key) ?? Enumerable.Empty<string>();

    public IEnumerable<JNode> Children => (IEnumerable<JNode>?)_items ?? _members?.Select(kv => kv.Value) ?? Enumerable.Empty<JNode>();

    /// <summary>The value as text: a string's text, a number's or flag's invariant text, "" otherwise.</summary>
    public string Value => throw new NotImplementedException();

    public int AsInt => throw new NotImplementedException();
    public long AsLong => throw new NotImplementedException();
    public float AsFloat => throw new NotImplementedException();
    public double AsDouble => throw new NotImplementedException();
    public bool AsBool => throw new NotImplementedException();

    /// <summary>Parses <paramref name="text"/>; null when it is not JSON even by the lenient rules.</summary>
    public static JNode? Parse(string? text) => throw new NotImplementedException();

    /// <summary>Compact JSON text of this node.</summary>
    public override string ToString() => throw new NotImplementedException();
}
