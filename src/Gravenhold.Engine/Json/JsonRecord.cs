namespace Gravenhold.Engine.Json;

/// <summary>
/// Converts plain records (classes or structs with public fields) to and from compact JSON text.
/// Members are written in declaration order; enumerations as integers; integer and float pairs
/// (Vector2, Vector3, ...) as {"x":..,"y":..}; 64-bit values exactly. Members missing from the text keep the
/// values the record's constructor gave them.
/// </summary>
public static class JsonRecord
{
    public static string ToJson<T>(T value) => throw new NotImplementedException();

    /// <summary>A new record read from <paramref name="json"/>; throws <see cref="FormatException"/> on damaged text.</summary>
    public static T FromJson<T>(string json) where T : new() => throw new NotImplementedException();

    /// <summary>Reads <paramref name="json"/> into an existing record, keeping members the text does not name.</summary>
    public static void FromJsonOverwrite<T>(string json, T target) where T : class => throw new NotImplementedException();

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
}
