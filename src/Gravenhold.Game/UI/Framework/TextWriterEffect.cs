using System.Collections;
using System.Globalization;
using System.Text;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Timing;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// Reveals a label's rich text paragraph by paragraph (a paragraph ends at a line break or the end of the text),
/// at once or character by character behind a soft edge of fading characters. Hidden characters stay in the label
/// inside a fully transparent colour tag, so the label's layout never moves while it is revealed.
/// </summary>
public sealed class TextWriterEffect : Behaviour
{
    /// <summary>Length of the fading edge, in characters.</summary>
    public int numCharactersFade = 3;

    /// <summary>Top reveal speed.</summary>
    public float charsPerSecond = 30f;

    /// <summary>Seconds to speed up at the start and to slow down before the end.</summary>
    public float smoothSeconds = 0.75f;

    /// <summary>The label written to.</summary>
    public Text? text;

    /// <summary>Raised when every character is revealed.</summary>
    [NonSerialized] public UiEvent allRevealed = new();

    [NonSerialized] public string originalString = "";
    [NonSerialized] public int nRevealedCharacters;
    [NonSerialized] private bool isRevealing;
    [NonSerialized] private Routine? _reveal;

    /// <summary>The speed of the running animated reveal, in characters per second.</summary>
    [NonSerialized] public float currentSpeed;

    public bool IsRevealing => isRevealing;

    /// <summary>Takes a new text with nothing revealed (the first character drawn at the faintest alpha). Does not stop a running reveal.</summary>
    public void RestartWithText(string strText)
    {
        // An empty text has nothing to hide; it counts as revealed.
        originalString = strText ?? "";
        nRevealedCharacters = 0;
        SetLabel(originalString.Length == 0 ? "" : BuildPartiallyRevealedString(originalString, -1f, 0, 0, 1));
    }

    public void ShowEverythingWithoutAnimation()
    {
        StopReveal();
        SetLabel(originalString);
        nRevealedCharacters = originalString.Length;
        isRevealing = false;
        allRevealed.Invoke();
    }

    public void ShowNextParagraphWithoutAnimation()
    {
        if (IsAllRevealed()) return;
        StopReveal();
        int end = GetNextParagraphEnd(nRevealedCharacters);
        SetLabel(BuildPartiallyRevealedString(originalString, end, nRevealedCharacters, end, 0));
        SkipParagraph(end);
        if (IsAllRevealed()) allRevealed.Invoke();
        isRevealing = false;
    }

    public bool IsAllRevealed() => nRevealedCharacters >= originalString.Length;

    /// <summary>The next line break at or after <paramref name="startingFrom"/>, else the last character inside the text, else −1.</summary>
    public int GetNextParagraphEnd(int startingFrom)
    {
        if (startingFrom < 0) startingFrom = 0;
        if (startingFrom < originalString.Length)
        {
            int i = originalString.IndexOf('\n', startingFrom);
            return i >= 0 ? i : originalString.Length - 1;
        }
        return -1;
    }

    /// <summary>Starts revealing the next paragraph character by character, in game time.</summary>
    public void RevealNextParagraphAsync()
    {
        if (SceneObject.ActiveInHierarchy) _reveal = StartRoutine(RevealNextParagraph());
    }

    public IEnumerator RevealNextParagraph()
    {
        if (IsAllRevealed() || isRevealing) yield break;
        int end = GetNextParagraphEnd(nRevealedCharacters);
        if (end < 0) yield break;
        isRevealing = true;
        float keyEnd = end;
        currentSpeed = 0f;
        float elapsed = 0f;
        float key = nRevealedCharacters - numCharactersFade;
        while (key < keyEnd)
        {
            float dt = Time.DeltaTime;
            elapsed += dt;
            if (elapsed <= smoothSeconds)
            {
                currentSpeed = charsPerSecond * elapsed / smoothSeconds;
            }
            else
            {
                float remaining = (keyEnd - key) / charsPerSecond;
                if (remaining < smoothSeconds)
                    currentSpeed = MathX.Lerp(charsPerSecond, 0.1f * charsPerSecond, 1f - remaining / smoothSeconds);
            }
            key = MathF.Min(keyEnd, key + currentSpeed * dt);
            SetLabel(BuildPartiallyRevealedString(originalString, key, nRevealedCharacters, end, numCharactersFade));
            yield return null;
        }
        SkipParagraph(end);
        if (IsAllRevealed()) allRevealed.Invoke();
        isRevealing = false;
        _reveal = null;
    }

    /// <summary>
    /// The text with the characters before the key shown as they are, an edge of fading characters after it and
    /// the rest inside a transparent colour tag.
    /// </summary>
    public string BuildPartiallyRevealedString(string original, float keyCharIndex, int minIndex, int maxIndex, int fadeLength)
    {
        int shownEnd = Math.Max((int)MathF.Ceiling(keyCharIndex), minIndex - 1) + 1;
        int hiddenStart = (int)MathF.Min(fadeLength + keyCharIndex, maxIndex) + 1;
        shownEnd = Math.Clamp(shownEnd, 0, original.Length);
        hiddenStart = Math.Clamp(hiddenStart, shownEnd, original.Length);
        var sb = new StringBuilder(original.Length * 2);
        sb.Append(original, 0, shownEnd);
        string rgb = ColorHex(text?.Color ?? Color.White);
        for (int i = shownEnd; i < hiddenStart; i++)
        {
            // Past the key the value is negative and its low byte wraps: the first edge character is the most opaque.
            int alpha = (int)Math.Round((keyCharIndex - i) * 255.0 / fadeLength, MidpointRounding.ToEven) & 0xff;
            sb.Append(CultureInfo.InvariantCulture, $"<color=#{rgb}{alpha:X2}>{original[i]}</color>");
        }
        if (hiddenStart < original.Length)
            sb.Append("<color=#00000000>").Append(original, hiddenStart, original.Length - hiddenStart).Append("</color>");
        return sb.ToString();
    }

    private static string ColorHex(Color c) =>
        $"{ToByte(c.R):X2}{ToByte(c.G):X2}{ToByte(c.B):X2}";

    private static int ToByte(float v) => (int)MathF.Round(MathX.Clamp01(v) * 255f);

    /// <summary>After a paragraph ending at <paramref name="end"/>: past it, and past the empty lines that follow.</summary>
    private void SkipParagraph(int end)
    {
        nRevealedCharacters = end + 1;
        while (nRevealedCharacters < originalString.Length && originalString[nRevealedCharacters] == '\n') nRevealedCharacters++;
    }

    private void StopReveal()
    {
        if (_reveal != null) StopRoutine(_reveal);
        _reveal = null;
        isRevealing = false;
    }

    private void SetLabel(string value)
    {
        if (text != null) text.Value = value;
    }
}
