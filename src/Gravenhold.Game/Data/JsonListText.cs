using System.Text;
using Gravenhold.Engine.Json;

namespace Gravenhold.Game.Data;

/// <summary>
/// The stored form of a list of records: a compact object with one member whose value is the array of the
/// records' JSON texts, for example {"Items":[{...},{...}]}; an empty list gives an empty array.
/// </summary>
public static class JsonListText
{
    public static string Write<T>(string member, IEnumerable<T> records)
    {
        var sb = new StringBuilder(256);
        sb.Append("{\"").Append(member).Append("\":[");
        foreach (var r in records) sb.Append(JsonRecord.ToJson(r)).Append(',');
        while (sb.Length > 0 && sb[^1] == ',') sb.Length--;
        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>
    /// Reads every record of the array under <paramref name="member"/>. False, with nothing read, when the text is
    /// damaged: not JSON, no such array, or an element that is not a record.
    /// </summary>
    public static bool TryRead<T>(string? text, string member, out List<T> records) where T : new()
    {
        records = new List<T>();
        var root = JNode.Parse(text);
        if (root == null) return false;
        var array = root[member];
        if (!array.IsArray) return false;
        foreach (var element in array.Children)
        {
            if (!element.IsObject || !JsonRecord.TryFromJson<T>(element.ToString(), out var record))
            {
                records.Clear();
                return false;
            }
            records.Add(record);
        }
        return true;
    }

    /// <summary>
    /// Reads the array under <paramref name="member"/> element by element: an element that is not a readable
    /// record gives null in its place, so the readable ones survive a damaged neighbour. False when the text is not
    /// JSON or has no such array.
    /// </summary>
    public static bool TryReadEach<T>(string? text, string member, out List<T?> records) where T : class, new()
    {
        records = new List<T?>();
        var root = JNode.Parse(text);
        if (root == null) return false;
        var array = root[member];
        if (!array.IsArray) return false;
        foreach (var element in array.Children)
            records.Add(element.IsObject && JsonRecord.TryFromJson<T>(element.ToString(), out var record) ? record : null);
        return true;
    }
}
