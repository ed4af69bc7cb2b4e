using System.Numerics;
using System.Text;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// One laid-out piece of a text: a styled run of characters on one line, or an inline sprite. Its box is given
/// from the text rectangle's top-left corner in canvas units with y down (<see cref="X"/>, <see cref="Y"/> are
/// the box's top-left); the drawer maps it with <see cref="UiDrawItem.TopLeftOffsetToScreen"/>.
/// <see cref="CharStart"/> counts the shown characters before it (a sprite counts as one).
/// </summary>
public readonly record struct TextGlyphRun(
    string Text,
    string? Sprite,
    float X,
    float Y,
    float Width,
    float Height,
    float FontSize,
    bool Bold,
    bool Italic,
    bool HasColor,
    Color Color,
    int CharStart,
    int CharCount);

/// <summary>
/// A label: text with a font size, an alignment, a colour, and rich-text tags read into runs (see
/// <see cref="RichText"/>). It lays itself out through the world's <see cref="ITextMeasurer"/> when the drawer or
/// a layout asks, and only again when its text, settings or rectangle changed.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";

    // A text to be made when it is next needed (see SetValueLater); a clone takes the text as last made.
    [NonSerialized] private Func<string>? _later;

    /// <summary>The shown text, with its rich-text tags.</summary>
    public string Value
    {
        get
        {
            MakeLaterValue();
            return _value;
        }
        set
        {
            _later = null;
            _value = value ?? "";
        }
    }

    /// <summary>
    /// Sets the text to what <paramref name="make"/> returns, made only when the text is next read, measured or
    /// drawn, and then once: a label whose numbers change on every hit costs nothing while nobody looks (a headless
    /// run) and one text per drawn frame in a window. Setting <see cref="Value"/> drops it.
    /// </summary>
    public void SetValueLater(Func<string> make) => _later = make ?? throw new ArgumentNullException(nameof(make));

    private void MakeLaterValue()
    {
        if (_later == null) return;
        var make = _later;
        _later = null;
        _value = make() ?? "";
    }

    /// <summary>The font size in canvas units.</summary>
    public float FontSize = 24f;

    /// <summary>The font's name for the backend; null is its default font.</summary>
    public string? Font;

    /// <summary>The whole text is bold (a bold tag adds nothing then).</summary>
    public bool Bold;

    public bool Italic;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>False shows the tags as typed.</summary>
    public bool RichText = true;

    /// <summary>Lines break at spaces to fit the rectangle's width; a word longer than the width stays whole.</summary>
    public bool WordWrap = true;

    /// <summary>Shrinks the font, down to <see cref="MinFontSize"/>, until the text fits its rectangle.</summary>
    public bool BestFit;

    public float MinFontSize = 10f;

    /// <summary>Line height as a multiple of the font's.</summary>
    public float LineSpacing = 1f;

    public bool Outline;
    public Color OutlineColor = Color.Black;
    public float OutlineWidth = 1f;

    public bool Shadow;
    public Color ShadowColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>The shadow's offset in canvas units (y up).</summary>
    public Vector2 ShadowOffset = new(1f, -1f);

    /// <summary>How many characters show, for a typewriter reveal; below 0 shows all. Changing it re-lays nothing.</summary>
    public int MaxVisibleCharacters = -1;

    [NonSerialized] private readonly List<float> _charAlpha = new();
    [NonSerialized] private readonly List<TextRun> _runs = new();
    [NonSerialized] private readonly List<TextGlyphRun> _glyphs = new();
    [NonSerialized] private readonly List<Token> _tokens = new();
    [NonSerialized] private readonly List<Line> _lines = new();
    [NonSerialized] private string? _parsedValue;
    [NonSerialized] private bool _parsedRich;
    [NonSerialized] private LayoutKey _layoutKey;
    [NonSerialized] private bool _hasLayout;
    [NonSerialized] private LayoutKey _preferredKey;
    [NonSerialized] private bool _hasPreferred;
    [NonSerialized] private Vector2 _preferred;
    [NonSerialized] private float _resolvedSize;
    [NonSerialized] private Vector2 _textSize;
    [NonSerialized] private int _charCount;

    /// <summary>The styled runs of <see cref="Value"/>.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return _runs;
        }
    }

    /// <summary>The laid-out pieces in reading order (laid out now if anything changed).</summary>
    public IReadOnlyList<TextGlyphRun> Glyphs
    {
        get
        {
            EnsureLayout();
            return _glyphs;
        }
    }

    /// <summary>The font size the layout used (below <see cref="FontSize"/> when best fit shrank it).</summary>
    public float ResolvedFontSize
    {
        get
        {
            EnsureLayout();
            return _resolvedSize;
        }
    }

    /// <summary>The width of the widest line and the height of all lines, as laid out.</summary>
    public Vector2 TextSize
    {
        get
        {
            EnsureLayout();
            return _textSize;
        }
    }

    /// <summary>The number of characters shown when all are shown (sprites count as one, line breaks as none).</summary>
    public int CharacterCount
    {
        get
        {
            EnsureLayout();
            return _charCount;
        }
    }

    /// <summary>
    /// Sets the opacity of one shown character (counted as <see cref="CharacterCount"/> counts them), multiplied
    /// into its run's colour when drawn; a reveal can fade each letter in. Unset characters are fully opaque.
    /// </summary>
    public void SetCharacterAlpha(int index, float alpha)
    {
        if (index < 0) return;
        while (_charAlpha.Count <= index) _charAlpha.Add(1f);
        _charAlpha[index] = Math.Clamp(alpha, 0f, 1f);
    }

    /// <summary>Makes every character fully opaque again.</summary>
    public void ClearCharacterAlpha() => _charAlpha.Clear();

    /// <summary>The opacity of one character: 1 unless <see cref="SetCharacterAlpha"/> changed it.</summary>
    public float CharacterAlphaAt(int index) => index >= 0 && index < _charAlpha.Count ? _charAlpha[index] : 1f;

    /// <summary>Whether any character has its own opacity.</summary>
    public bool HasCharacterAlpha => _charAlpha.Count > 0;

    /// <summary>How many characters of a run show under <see cref="MaxVisibleCharacters"/>.</summary>
    public int VisibleCharsOf(in TextGlyphRun run)
    {
        if (MaxVisibleCharacters < 0) return run.CharCount;
        return Math.Clamp(MaxVisibleCharacters - run.CharStart, 0, run.CharCount);
    }

    /// <summary>The colour of a run before canvas groups: its colour tag or the text's colour; sprites are white. The text's alpha applies to all.</summary>
    public Color ColorOf(in TextGlyphRun run)
    {
        var baseColor = DrawColor;
        if (run.Sprite != null) return Color.White with { A = baseColor.A };
        return run.HasColor ? run.Color with { A = run.Color.A * baseColor.A } : baseColor;
    }

    /// <summary>The width of the text on one line and its height wrapped to the current width, at <see cref="FontSize"/>.</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            var key = MakeKey();
            if (_hasPreferred && key.Equals(_preferredKey)) return _preferred;
            EnsureParsed();
            var m = Measurer;
            Tokenize(1f, m);
            float width = Break(float.PositiveInfinity, wrap: false, out _);
            float height;
            if (WordWrap && key.Width > 0f) Break(key.Width, wrap: true, out height);
            else Break(float.PositiveInfinity, wrap: false, out height);
            _preferred = new Vector2(width, height);
            _preferredKey = key;
            _hasPreferred = true;
            return _preferred;
        }
    }

    private ITextMeasurer Measurer => WorldOrNull?.Ui.TextMeasurer ?? SimpleTextMeasurer.Instance;

    private readonly record struct LayoutKey(
        string Value, float FontSize, bool Bold, bool Italic, TextAnchor Alignment, bool Rich, bool Wrap, bool BestFit,
        float MinSize, float LineSpacing, float Width, float Height, ITextMeasurer Measurer, int MeasurerVersion);

    private LayoutKey MakeKey()
    {
        MakeLaterValue();
        var size = Transform is RectTransform rt ? rt.Rect.Size : Vector2.Zero;
        return new LayoutKey(_value, FontSize, Bold, Italic, Alignment, RichText, WordWrap, BestFit, MinFontSize, LineSpacing,
            size.X, size.Y, Measurer, WorldOrNull?.Ui.TextMeasurerVersion ?? 0);
    }

    private void EnsureParsed()
    {
        MakeLaterValue();
        if (ReferenceEquals(_parsedValue, _value) && _parsedRich == RichText) return;
        _runs.Clear();
        if (RichText) UI.RichText.Parse(_value, _runs);
        else if (_value.Length > 0) _runs.Add(new TextRun(_value, null, false, false, false, Color.White, 0f, 1f));
        _parsedValue = _value;
        _parsedRich = RichText;
    }

    private void EnsureLayout()
    {
        var key = MakeKey();
        if (_hasLayout && key.Equals(_layoutKey)) return;
        EnsureParsed();
        var m = Measurer;
        float width = key.Width, height = key.Height;
        float size = FontSize;
        float blockW, blockH;
        bool wrap = WordWrap && width > 0f;
        if (BestFit && FontSize > MinFontSize)
        {
            while (true)
            {
                Tokenize(size / FontSize, m);
                blockW = Break(width, wrap, out blockH);
                bool fits = blockH <= height + 1e-3f && blockW <= width + 1e-3f;
                if (fits || size <= MinFontSize) break;
                size = MathF.Max(MinFontSize, size - 1f);
            }
        }
        else
        {
            Tokenize(1f, m);
            blockW = Break(width, wrap, out blockH);
        }
        _resolvedSize = size;
        _textSize = new Vector2(blockW, blockH);
        Emit(width, height, blockH);
        _layoutKey = key;
        _hasLayout = true;
    }

    // ---------------------------------------------------------------- layout internals

    private enum TokenKind { Word, Space, Newline, Sprite }

    private readonly record struct Token(TokenKind Kind, int Run, int Start, int Length, float Width, float Height, float Size);

    private record struct Line(int Start, int End, float Width, float ContentHeight, float Height);

    private void Tokenize(float scale, ITextMeasurer m)
    {
        _tokens.Clear();
        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            float size = run.ResolveSize(FontSize) * scale;
            bool bold = run.Bold || Bold;
            float lineH = m.LineHeight(size);
            if (run.Sprite != null)
            {
                _tokens.Add(new Token(TokenKind.Sprite, r, 0, 1, size, lineH, size));
                continue;
            }
            var s = run.Text;
            int i = 0;
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '\n')
                {
                    _tokens.Add(new Token(TokenKind.Newline, r, i, 1, 0f, lineH, size));
                    i++;
                    continue;
                }
                if (c == '\r')
                {
                    i++;
                    continue;
                }
                bool space = c is ' ' or '\t';
                int j = i + 1;
                while (j < s.Length && s[j] != '\n' && s[j] != '\r' && (s[j] is ' ' or '\t') == space) j++;
                var kind = space ? TokenKind.Space : TokenKind.Word;
                _tokens.Add(new Token(kind, r, i, j - i, m.MeasureWidth(s.AsSpan(i, j - i), size, bold), lineH, size));
                i = j;
            }
        }
    }

    /// <summary>Breaks the tokens into lines; returns the widest line's width and the total height.</summary>
    private float Break(float maxWidth, bool wrap, out float totalHeight)
    {
        _lines.Clear();
        float fallbackHeight = Measurer.LineHeight(FontSize);
        int lineStart = 0;
        float x = 0f, contentH = 0f, trailingSpace = 0f;
        bool hasContent = false;
        float widest = 0f;
        totalHeight = 0f;
        int i = 0;
        int n = _tokens.Count;

        void Close(int end, ref float total)
        {
            float w = x - trailingSpace;
            float h = contentH > 0f ? contentH : fallbackHeight;
            _lines.Add(new Line(lineStart, end, w, h, h * LineSpacing));
            widest = MathF.Max(widest, w);
            total += h * LineSpacing;
        }

        while (i < n)
        {
            var t = _tokens[i];
            if (t.Kind == TokenKind.Newline)
            {
                contentH = MathF.Max(contentH, t.Height);
                Close(i, ref totalHeight);
                lineStart = i + 1;
                x = 0f; contentH = 0f; trailingSpace = 0f; hasContent = false;
                i++;
                continue;
            }
            if (t.Kind == TokenKind.Space)
            {
                x += t.Width;
                trailingSpace += t.Width;
                contentH = MathF.Max(contentH, t.Height);
                i++;
                continue;
            }
            int k = i;
            float unitW = 0f, unitH = 0f;
            while (k < n && _tokens[k].Kind is TokenKind.Word or TokenKind.Sprite)
            {
                unitW += _tokens[k].Width;
                unitH = MathF.Max(unitH, _tokens[k].Height);
                k++;
            }
            if (wrap && hasContent && x + unitW > maxWidth + 1e-3f)
            {
                // The spaces before the word end the line; the wrapped line starts at the word.
                Close(i, ref totalHeight);
                lineStart = i;
                x = 0f; contentH = 0f; trailingSpace = 0f;
            }
            x += unitW;
            trailingSpace = 0f;
            contentH = MathF.Max(contentH, unitH);
            hasContent = true;
            i = k;
        }
        if (n > 0 && (lineStart < n || _tokens[n - 1].Kind == TokenKind.Newline)) Close(n, ref totalHeight);
        return widest;
    }

    // The pieces of every layout are put together here, one at a time, on the main thread.
    [ThreadStatic] private static StringBuilder? _pieceBuilder;

    private static bool PieceIsRun(StringBuilder piece, string run)
    {
        for (int i = 0; i < run.Length; i++)
            if (piece[i] != run[i]) return false;
        return true;
    }

    private void Emit(float width, float height, float blockH)
    {
        _glyphs.Clear();
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float y = row switch { 0 => 0f, 1 => (height - blockH) * 0.5f, _ => height - blockH };
        int chars = 0;
        var sb = _pieceBuilder ??= new StringBuilder();
        foreach (var line in _lines)
        {
            float x = col switch { 0 => 0f, 1 => (width - line.Width) * 0.5f, _ => width - line.Width };
            // Trailing spaces of a line are not drawn.
            int end = line.End;
            while (end > line.Start && _tokens[end - 1].Kind is TokenKind.Space or TokenKind.Newline) end--;
            int i = line.Start;
            while (i < end)
            {
                var t = _tokens[i];
                var run = _runs[t.Run];
                if (t.Kind == TokenKind.Sprite)
                {
                    _glyphs.Add(new TextGlyphRun("", run.Sprite, x, y + line.ContentHeight - t.Height, t.Width, t.Height, t.Size,
                        run.Bold || Bold, run.Italic || Italic, run.HasColor, run.Color, chars, 1));
                    chars++;
                    x += t.Width;
                    i++;
                    continue;
                }
                // Merge the words and spaces of one run on this line into one piece.
                sb.Clear();
                float startX = x, runW = 0f;
                int j = i;
                while (j < end && _tokens[j].Run == t.Run && _tokens[j].Kind is TokenKind.Word or TokenKind.Space)
                {
                    var tj = _tokens[j];
                    sb.Append(run.Text, tj.Start, tj.Length);
                    runW += tj.Width;
                    j++;
                }
                // A piece that is its whole run (a label of one word or one line) is the run's own text.
                string piece = sb.Length == run.Text.Length && PieceIsRun(sb, run.Text) ? run.Text : sb.ToString();
                _glyphs.Add(new TextGlyphRun(piece, null, startX, y + line.ContentHeight - t.Height, runW, t.Height, t.Size,
                    run.Bold || Bold, run.Italic || Italic, run.HasColor, run.Color, chars, sb.Length));
                chars += sb.Length;
                x += runW;
                i = j;
            }
            y += line.Height;
        }
        _charCount = chars;
    }
}
