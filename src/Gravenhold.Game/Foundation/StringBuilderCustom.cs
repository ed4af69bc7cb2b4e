/*
 * Assembles label text in one growable character array and hands it out as a string on request.
 * Each append first makes room, writes at the current end and marks the cached string stale, so
 * the next ToString copies the array once and later calls return that same string. Clearing only
 * moves the end back to zero, which keeps the array for the next refill. Separately, the builder
 * remembers the last control value it was shown, so a caller can test whether a refill is needed
 * at all.
 */
namespace Gravenhold.Game.Foundation;

/// <summary>
/// A reusable text builder for labels that refresh often: digits are written straight into the buffer and the
/// final text is built once and reused until the content changes. A screen keeps one and refills it.
/// </summary>
public sealed class StringBuilderCustom
{
    private string m_stringGenerated = "";
    /// <summary>
    /// True only while m_stringGenerated matches the buffer; code that changes the buffer must
    /// reset it, or ToString returns old text.
    /// </summary>
    private bool m_isStringGenerated;
    private char[] m_buffer;
    private int m_bufferPos;
    private int m_charsCapacity;
    private List<char>? m_replacement;
    private object? m_valueControl;
    /// <summary>
    /// Starts at int.MinValue, so the first check with any other number reports a change. Clear
    /// leaves it alone.
    /// </summary>
    private int m_valueControlInt = int.MinValue;

    public StringBuilderCustom(int initialCapacity = 64)
    {
        m_charsCapacity = Math.Max(0, initialCapacity);
        m_buffer = new char[m_charsCapacity];
    }

    /// <summary>The buffer's length in characters.</summary>
    public int Capacity => m_charsCapacity;

    public int Length => m_bufferPos;

    public StringBuilderCustom Clear()
    {
        m_bufferPos = 0;
        m_isStringGenerated = false;
        return this;
    }

    public StringBuilderCustom Append(string? value)
    {
        if (string.IsNullOrEmpty(value)) return this;
        ReallocateIFN(value.Length);
        value.CopyTo(0, m_buffer, m_bufferPos, value.Length);
        m_bufferPos += value.Length;
        m_isStringGenerated = false;
        return this;
    }

    public StringBuilderCustom Append(object? value) => Append(value?.ToString());

    /// <summary>Writes the decimal digits of <paramref name="value"/> without making a text first.</summary>
    public StringBuilderCustom Append(int value)
    {
        // Enough for the longest int: a sign and ten digits.
        ReallocateIFN(16);
        m_isStringGenerated = false;
        // Widened to long because negating int.MinValue would overflow an int.
        long magnitude = value;
        if (magnitude < 0)
        {
            m_buffer[m_bufferPos++] = '-';
            magnitude = -magnitude;
        }
        WriteDigits((ulong)magnitude);
        return this;
    }

    /// <summary>
    /// Writes a float with up to the digits it holds: the magnitude is scaled by ten until it reaches a million,
    /// rounded (halves to even), and the point is placed before the scaled digits; trailing zeros are dropped.
    /// </summary>
    public StringBuilderCustom Append(float valueF)
    {
        ReallocateIFN(32);
        m_isStringGenerated = false;
        // Zero must leave here, since multiplying it by ten would never reach the limit below.
        // Negative zero also equals 0f and is written without a sign.
        if (valueF == 0f || float.IsNaN(valueF))
        {
            m_buffer[m_bufferPos++] = '0';
            return this;
        }
        double magnitude = valueF;
        if (magnitude < 0)
        {
            m_buffer[m_bufferPos++] = '-';
            magnitude = -magnitude;
        }
        int decimals = 0;
        while (magnitude < 1e6)
        {
            magnitude *= 10;
            decimals++;
        }
        ulong digits = (ulong)Math.Round(magnitude, MidpointRounding.ToEven);
        // Only zeros after the point go: 100f is scaled to 1000000 with 4 decimals and ends as 100
        // with none.
        while (decimals > 0 && digits % 10 == 0)
        {
            digits /= 10;
            decimals--;
        }
        if (decimals == 0)
        {
            WriteDigits(digits);
            return this;
        }
        // Splits the digits at the point: 12.05f arrives as 1205 with 2 decimals, so pow is 100,
        // the whole part 12 and the fraction 5.
        ulong pow = 1;
        for (int i = 0; i < decimals; i++) pow *= 10;
        WriteDigits(digits / pow);
        m_buffer[m_bufferPos++] = '.';
        ulong fraction = digits % pow;
        // Goes from the highest decimal place down so that leading zeros survive: the fraction 5
        // with 2 decimals is written as 05.
        for (int i = decimals - 1; i >= 0; i--)
        {
            ulong p = 1;
            for (int k = 0; k < i; k++) p *= 10;
            m_buffer[m_bufferPos++] = (char)('0' + (int)(fraction / p % 10));
        }
        return this;
    }

    public StringBuilderCustom Set(string? str)
    {
        Clear();
        Append(str);
        // Keeps the given string as the cached result, so ToString allocates nothing. This must
        // follow Append, which marks the cache stale.
        m_stringGenerated = str ?? "";
        m_isStringGenerated = true;
        return this;
    }

    public StringBuilderCustom Set(object? str) => Set(str?.ToString());

    public StringBuilderCustom Set(object?[] str)
    {
        Clear();
        foreach (var s in str) Append(s);
        return this;
    }

    /// <summary>
    /// The type parameters bind to Append(object), so numbers passed here are formatted by their
    /// own ToString and not by the digit-writing overloads.
    /// </summary>
    public StringBuilderCustom Set<T1, T2>(T1 a, T2 b) => Clear().Append(a).Append(b);

    public StringBuilderCustom Set<T1, T2, T3>(T1 a, T2 b, T3 c) => Clear().Append(a).Append(b).Append(c);

    public StringBuilderCustom Set<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d) => Clear().Append(a).Append(b).Append(c).Append(d);

    public override string ToString()
    {
        if (m_isStringGenerated) return m_stringGenerated;
        m_stringGenerated = new string(m_buffer, 0, m_bufferPos);
        m_isStringGenerated = true;
        return m_stringGenerated;
    }

    /// <summary>Replaces each whole occurrence of <paramref name="oldStr"/>, left to right; null removes it.</summary>
    public StringBuilderCustom Replace(string oldStr, string? newStr)
    {
        if (m_bufferPos == 0 || string.IsNullOrEmpty(oldStr)) return this;
        m_replacement ??= new List<char>(m_charsCapacity);
        m_replacement.Clear();
        for (int i = 0; i < m_bufferPos;)
        {
            // The length test comes first so that Matches never reads leftover characters past the
            // end. Inserted text is not searched again: replacing "aa" with "b" in "aaa" gives
            // "ba".
            if (i + oldStr.Length <= m_bufferPos && Matches(i, oldStr))
            {
                if (newStr != null) m_replacement.AddRange(newStr);
                i += oldStr.Length;
            }
            else
            {
                m_replacement.Add(m_buffer[i]);
                i++;
            }
        }
        // The old content is already in m_replacement, so room is needed for the new length alone.
        m_bufferPos = 0;
        ReallocateIFN(m_replacement.Count);
        m_replacement.CopyTo(m_buffer, 0);
        m_bufferPos = m_replacement.Count;
        m_isStringGenerated = false;
        return this;
    }

    /// <summary>True, and the value kept, when <paramref name="newControlValue"/> differs from the last one given.</summary>
    public bool IsModified(int newControlValue)
    {
        if (newControlValue == m_valueControlInt) return false;
        m_valueControlInt = newControlValue;
        return true;
    }

    public bool IsModified(object? newControlValue)
    {
        // Compares with Equals, so a boxed value or string with equal content counts as unchanged.
        if (Equals(newControlValue, m_valueControl)) return false;
        m_valueControl = newControlValue;
        return true;
    }

    public bool IsEmpty() => m_isStringGenerated ? m_stringGenerated == null : m_bufferPos == 0;

    private bool Matches(int at, string s)
    {
        for (int k = 0; k < s.Length; k++)
            if (m_buffer[at + k] != s[k]) return false;
        return true;
    }

    /// <summary>
    /// Takes digits from the lowest up, then reverses just that stretch: 405 is stored as 504 and
    /// turned round. The loop body runs at least once, so zero gives "0", as in the whole part of
    /// 0.5. The caller must have reserved the room.
    /// </summary>
    private void WriteDigits(ulong value)
    {
        int start = m_bufferPos;
        do
        {
            m_buffer[m_bufferPos++] = (char)('0' + (int)(value % 10));
            value /= 10;
        } while (value != 0);
        Array.Reverse(m_buffer, start, m_bufferPos - start);
    }

    private void ReallocateIFN(int nbCharsToAdd)
    {
        if (m_charsCapacity >= m_bufferPos + nbCharsToAdd) return;
        // At least doubles, so repeated appends seldom copy; the sum covers a capacity of zero or
        // a long addition. With 64 held, 60 used and 16 to add, the new capacity is 128.
        int capacity = Math.Max(m_charsCapacity + nbCharsToAdd, m_charsCapacity * 2);
        var buffer = new char[capacity];
        Array.Copy(m_buffer, buffer, m_bufferPos);
        m_buffer = buffer;
        m_charsCapacity = capacity;
    }
}
