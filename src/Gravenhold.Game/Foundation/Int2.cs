using System.Globalization;

namespace Gravenhold.Game.Foundation;

/// <summary>
/// A pair of integers, stored in JSON as {"x":..,"y":..}: a reward (item id, count), a learned castle skill
/// (skill id, points) or a grid cell (row, column).
/// </summary>
public struct Int2 : IEquatable<Int2>
{
    public int x;
    public int y;

    public Int2(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public readonly bool Equals(Int2 other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is Int2 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public static bool operator ==(Int2 a, Int2 b) => a.Equals(b);

    public static bool operator !=(Int2 a, Int2 b) => !a.Equals(b);

    /// <summary>The pair's text, "(x, y)"; some store keys are formed from it.</summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x}, {y})");
}
