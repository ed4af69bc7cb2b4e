/*
 * Turns marked-up text into a flat list of styled runs in one left-to-right scan. Parse gathers
 * plain characters in a buffer and offers each bracketed piece to TryReadTag, which either changes
 * the open styles or refuses the piece, leaving it as text. Buffered text takes the styles in
 * force when it is flushed, so a flush has to come before each style change and once more at the
 * end. The scan state lives in a ParseState local to the call and passed by reference, so nothing
 * carries over between calls. StripTags runs the same scan and keeps only the text.
 */
using System.Globalization;
using System.Text;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.UI;

/// <summary>
/// One styled piece of a text after its tags were read: plain text, or an inline sprite (<see cref="Sprite"/>
/// set, <see cref="Text"/> empty). A size comes from a size tag: absolute canvas units when <see cref="Size"/>
/// is above 0, else the text's font size times <see cref="SizeScale"/>.
/// </summary>
public readonly record struct TextRun(
    string Text,
    string? Sprite,
    bool Bold,
    bool Italic,
    bool HasColor,
    Color Color,
    float Size,
    float SizeScale)
{
    public bool IsSprite => Sprite != null;

    /// <summary>
    /// With a font size of 20, a run of Size 24 gives 24, and one of Size 0 and SizeScale 1.5 gives
    /// 30. A default TextRun has SizeScale 0 and so resolves to 0; runs built by ParseState.Make
    /// start from scale 1.
    /// </summary>
    public float ResolveSize(float fontSize) => Size > 0f ? Size : fontSize * SizeScale;
}

/// <summary>
/// Reads the tags of interface texts: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> (also
/// #RRGGBBAA, #RGB, a quoted value or a colour name), <c>&lt;size=N&gt;</c> (also N%), their closing tags,
/// <c>&lt;br&gt;</c> and <c>&lt;sprite name="N"&gt;</c> (also <c>&lt;sprite=N&gt;</c>). Tags nest; a tag left open
/// runs to the end; a closing tag with nothing open is dropped. Anything else in angle brackets is kept as text.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black,
        ["white"] = Color.White,
        ["red"] = new(1f, 0f, 0f),
        ["green"] = new(0f, 1f, 0f),
        ["lime"] = new(0f, 1f, 0f),
        ["blue"] = new(0f, 0f, 1f),
        ["yellow"] = new(1f, 1f, 0f),
        ["orange"] = Color.FromBytes(255, 165, 0),
        ["purple"] = Color.FromBytes(160, 32, 240),
        ["cyan"] = new(0f, 1f, 1f),
        ["magenta"] = new(1f, 0f, 1f),
        ["grey"] = Color.FromBytes(128, 128, 128),
        ["gray"] = Color.FromBytes(128, 128, 128),
        ["brown"] = Color.FromBytes(165, 42, 42),
    };

    /// <summary>
    /// Allocates a list per call. The overload that takes a list appends without clearing, so a
    /// caller that reuses one must empty it first.
    /// </summary>
    public static List<TextRun> Parse(string source)
    {
        var runs = new List<TextRun>();
        Parse(source, runs);
        return runs;
    }

    /// <summary>Appends the runs of <paramref name="source"/> to <paramref name="runs"/>.</summary>
    public static void Parse(string source, List<TextRun> runs)
    {
        var state = new ParseState();
        // Without a tag the text is one plain run of itself: a label that changes often (a counter) parses to
        // nothing new.
        if (source.IndexOf('<') < 0)
        {
            // An empty source adds no run at all, so callers can get an empty list.
            if (source.Length > 0) runs.Add(state.Make(source, null));
            return;
        }
        var sb = new StringBuilder(source.Length);
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '<')
            {
                int close = source.IndexOf('>', i + 1);
                int nextOpen = source.IndexOf('<', i + 1);
                // A '<' opens a tag only if its '>' comes before any further '<'. In "1 < 2
                // <b>x</b>" the first '<' meets another '<' first and stays text, while the second
                // is read as a tag.
                if (close > i && (nextOpen < 0 || nextOpen > close))
                {
                    var tag = source.AsSpan(i + 1, close - i - 1);
                    if (TryReadTag(tag, ref state, sb, runs))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Reached by plain characters and by a refused '<' alike. Moving on by one character
            // lets the rest of a refused piece be scanned as ordinary text.
            sb.Append(c);
            i++;
        }
        // Emits the text after the last tag, with whatever styles are still open.
        Flush(sb, ref state, runs);
    }

    /// <summary>The text with every recognised tag removed (sprites removed too).</summary>
    public static string StripTags(string source)
    {
        var sb = new StringBuilder(source.Length);
        // Sprite runs have empty text and add nothing, a br tag comes out as a line break, and
        // refused tags stay in the result.
        foreach (var r in Parse(source)) sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>
    /// Has to be passed by reference: a copy would lose the counter changes and any list first
    /// created by the callee.
    /// </summary>
    private struct ParseState
    {
        /// <summary>
        /// Bold and Italic count nesting depth, so in "&lt;b&gt;&lt;b&gt;x&lt;/b&gt;y&lt;/b&gt;"
        /// the y is still bold.
        /// </summary>
        public int Bold;
        public int Italic;
        public List<Color>? Colors;
        public List<(float Size, float Scale)>? Sizes;

        public readonly TextRun Make(string text, string? sprite)
        {
            bool hasColor = Colors is { Count: > 0 };
            var color = hasColor ? Colors![^1] : Color.White;
            // The innermost size wins and percentages do not multiply: 50% inside 200% gives a
            // scale of 0.5, not 1.
            var (size, scale) = Sizes is { Count: > 0 } ? Sizes[^1] : (0f, 1f);
            return new TextRun(text, sprite, Bold > 0, Italic > 0, hasColor, color, size, scale);
        }
    }

    private static void Flush(StringBuilder sb, ref ParseState state, List<TextRun> runs)
    {
        // Adjacent tags such as "<b><i>" therefore produce no empty run between them.
        if (sb.Length == 0) return;
        runs.Add(state.Make(sb.ToString(), null));
        sb.Clear();
    }

    /// <summary>
    /// Returns false only before anything was flushed or changed, so the caller can keep the piece
    /// as text. A new tag should check its value first, then flush, then change the state.
    /// </summary>
    private static bool TryReadTag(ReadOnlySpan<char> tag, ref ParseState state, StringBuilder sb, List<TextRun> runs)
    {
        tag = tag.Trim();
        if (tag.Length == 0) return false;
        bool closing = tag[0] == '/';
        if (closing) tag = tag[1..].Trim();

        int eq = tag.IndexOf('=');
        int sp = tag.IndexOf(' ');
        // The name ends at the first '=' or space, or at the end of the tag: 5 for "color=#fff", 6
        // for "sprite name=...".
        int nameEnd = eq < 0 ? (sp < 0 ? tag.Length : sp) : (sp < 0 ? eq : Math.Min(eq, sp));
        var name = tag[..nameEnd];

        // The length test refuses a tag with anything after its name, so "<b=1>" stays text.
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase) && nameEnd == tag.Length)
        {
            Flush(sb, ref state, runs);
            // Stopping at 0 keeps a stray closing tag from cancelling a later opening one.
            state.Bold = closing ? Math.Max(0, state.Bold - 1) : state.Bold + 1;
            return true;
        }
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase) && nameEnd == tag.Length)
        {
            Flush(sb, ref state, runs);
            state.Italic = closing ? Math.Max(0, state.Italic - 1) : state.Italic + 1;
            return true;
        }
        if (name.Equals("br", StringComparison.OrdinalIgnoreCase) && !closing && nameEnd == tag.Length)
        {
            // No flush here: the style does not change, so the line break stays inside the current
            // run.
            sb.Append('\n');
            return true;
        }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                if (nameEnd != tag.Length) return false;
                Flush(sb, ref state, runs);
                // A closing tag with nothing open still returns true, which drops it from the
                // text, though the flush above has already split the run there.
                if (state.Colors is { Count: > 0 }) state.Colors.RemoveAt(state.Colors.Count - 1);
                return true;
            }
            if (eq < 0 || !TryParseColor(Unquote(tag[(eq + 1)..]), out var color)) return false;
            Flush(sb, ref state, runs);
            (state.Colors ??= new List<Color>()).Add(color);
            return true;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                if (nameEnd != tag.Length) return false;
                Flush(sb, ref state, runs);
                if (state.Sizes is { Count: > 0 }) state.Sizes.RemoveAt(state.Sizes.Count - 1);
                return true;
            }
            if (eq < 0 || !TryParseSize(Unquote(tag[(eq + 1)..]), out var size)) return false;
            Flush(sb, ref state, runs);
            (state.Sizes ??= new List<(float, float)>()).Add(size);
            return true;
        }
        if (name.Equals("sprite", StringComparison.OrdinalIgnoreCase) && !closing)
        {
            var spriteName = ReadSpriteName(tag[name.Length..]);
            if (spriteName == null) return false;
            Flush(sb, ref state, runs);
            // The sprite run also carries the styles open at this point. The flush before it keeps
            // it behind the text that precedes it.
            runs.Add(state.Make("", spriteName));
            return true;
        }
        return false;
    }

    /// <summary>The name of <c>sprite="N"</c>, <c>sprite=N</c>, <c>sprite name="N"</c> or <c>sprite index=N</c>.</summary>
    private static string? ReadSpriteName(ReadOnlySpan<char> rest)
    {
        rest = rest.Trim();
        if (rest.Length > 0 && rest[0] == '=')
        {
            var v = Unquote(rest[1..]);
            return v.Length == 0 ? null : v.ToString();
        }
        // "name" is tried before "index", and a key not followed by '=' is passed over. An index
        // is returned as its text, not as a number.
        foreach (var key in (ReadOnlySpan<string>)["name", "index"])
        {
            int at = rest.IndexOf(key.AsSpan(), StringComparison.OrdinalIgnoreCase);
            if (at < 0) continue;
            var after = rest[(at + key.Length)..].TrimStart();
            if (after.Length == 0 || after[0] != '=') continue;
            after = after[1..].TrimStart();
            ReadOnlySpan<char> value;
            if (after.Length > 0 && after[0] is '"' or '\'')
            {
                // The end is counted from after the opening quote, so it equals the length of the
                // value. A quoted name may hold spaces, and a missing end quote refuses the tag.
                int end = after[1..].IndexOf(after[0]);
                if (end < 0) return null;
                value = after.Slice(1, end);
            }
            else
            {
                int end = after.IndexOf(' ');
                value = end < 0 ? after : after[..end];
            }
            return value.Length == 0 ? null : value.ToString();
        }
        return null;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        // Strips only a matching pair of quotes; the trim that follows also removes spaces that
        // were inside them.
        if (v.Length >= 2 && v[0] is '"' or '\'' && v[^1] == v[0]) v = v[1..^1];
        return v.Trim();
    }

    /// <summary>
    /// Use the colour only when this returns true: an unknown name leaves the default Color, not
    /// the white set at the start.
    /// </summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.White;
        if (value.Length == 0) return false;
        if (value[0] == '#') return Color.TryParseHtml(value.ToString(), out color);
        return Named.TryGetValue(value.ToString(), out color);
    }

    /// <summary>
    /// "150%" gives (0, 1.5), while "24" and "24px" give (24, 1). Zero and negative values are
    /// refused, as a Size of 0 means that no absolute size is set. The invariant culture makes
    /// "1.5" read the same under any locale.
    /// </summary>
    private static bool TryParseSize(ReadOnlySpan<char> value, out (float Size, float Scale) size)
    {
        size = (0f, 1f);
        if (value.Length == 0) return false;
        if (value[^1] == '%')
        {
            if (!float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float pct) || pct <= 0f) return false;
            size = (0f, pct / 100f);
            return true;
        }
        if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float abs) || abs <= 0f) return false;
        size = (abs, 1f);
        return true;
    }
}
