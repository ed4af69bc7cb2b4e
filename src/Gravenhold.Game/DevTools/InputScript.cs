/*
 * Turns the text of an input script into a list of ScriptCommand records, which ScriptRunner later
 * plays in order. Parse cuts the text into lines and hands each command line to ParseLine, which
 * splits off the verb and lets small helpers check the arguments. A bad line raises
 * ScriptParseException and no list is returned, so a script is read in full before any command of
 * it can run. The code keeps no state between calls.
 */
using System.Globalization;
using Gravenhold.Engine.Input;

namespace Gravenhold.Game.DevTools;

/// <summary>The commands of a scripted-input run, one per line of the script.</summary>
public enum ScriptVerb
{
    /// <summary>
    /// A new verb needs a case in ParseLine, a line in Usage and an arm in ScriptRunner.Run.
    /// </summary>
    Tap, TapAt, Drag, Key, Wait, WaitReal, Until, ExpectActive, ExpectInactive, ExpectStore, ExpectText, Shot,
    PrintPopups, PrintStore,
}

/// <summary>One parsed line: its verb, its name or text arguments and its numbers, with where it came from.</summary>
public sealed record ScriptCommand(int Line, string Source, ScriptVerb Verb, string Name, string Value, double[] Numbers, Key Key)
{
    /// <summary>
    /// Replaces the member-by-member text a record prints by default with the script line itself.
    /// </summary>
    public override string ToString() => Source;
}

/// <summary>A script that could not be read: the line and what is wrong with it.</summary>
public sealed class ScriptParseException(string message) : Exception(message);

/// <summary>
/// Reads a scripted-input text: one command a line, blank lines and lines starting with '#' skipped, numbers
/// in the invariant form ("0.5"). A text argument (the value of expect-store, the text of expect-text, a file)
/// is the rest of the line; it may be put in double quotes to keep spaces at its ends.
/// </summary>
public static class InputScript
{
    /// <summary>The longest wait a script may ask for, in seconds.</summary>
    public const double MaxSeconds = 24 * 3600;

    /// <summary>
    /// Kept by hand beside the switch in ParseLine and shown whole when a command is unknown. The
    /// indentation of the closing quotes is stripped from each line.
    /// </summary>
    public const string Usage = """
        tap NAME                    tap the active button whose object name or path ends with NAME
        tap-at X Y                  tap a point of the 1280x720 reference canvas (from its top-left corner)
        drag X1 Y1 X2 Y2 SECONDS    press at one point, move to the other over SECONDS, release
        key KEY                     press and release a key (Escape is the back key)
        wait SECONDS                let SECONDS of game time pass
        wait-real SECONDS           let SECONDS of real time pass
        until NAME SECONDS          wait until the object NAME is active, at most SECONDS of real time
        expect-active NAME          the object NAME is active
        expect-inactive NAME        the object NAME is not active
        expect-store KEY VALUE      the store holds VALUE under KEY
        expect-text NAME TEXT       the text shown by the object NAME is TEXT
        shot FILE                   save a screenshot (in the window; skipped headless)
        print popups                print the open popups, top first
        print store                 print every stored key and value
        """;

    public static IReadOnlyList<ScriptCommand> Parse(string text, string fileName = "script")
    {
        var commands = new List<ScriptCommand>();
        // Windows line ends become plain ones first; the Trim below also drops indentation, so an
        // indented '#' still starts a comment.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            try
            {
                // Lines count from 1 and skipped lines count too, so the number matches what an
                // editor shows.
                commands.Add(ParseLine(i + 1, line));
            }
            catch (ScriptParseException e)
            {
                throw new ScriptParseException($"{fileName}:{i + 1}: {line}\n  {e.Message}");
            }
        }
        return commands;
    }

    private static ScriptCommand ParseLine(int number, string line)
    {
        string verb = FirstWord(line, out string rest);
        // Fills the arguments a verb does not use with empty text, an empty array or Key.None, so
        // a command never carries null.
        ScriptCommand Make(ScriptVerb v, string name = "", string value = "", double[]? numbers = null, Key key = Key.None) =>
            new(number, line, v, name, value, numbers ?? [], key);

        // Verbs match in any letter case; object names and store keys keep the case they were
        // typed in.
        switch (verb.ToLowerInvariant())
        {
            case "tap":
                return Make(ScriptVerb.Tap, name: OneName(rest, "tap NAME"));
            case "tap-at":
                return Make(ScriptVerb.TapAt, numbers: Numbers(rest, 2, "tap-at X Y"));
            case "drag":
                // The order matters: ScriptRunner reads 0 and 1 as the start, 2 and 3 as the end
                // and 4 as the duration.
                var drag = Numbers(rest, 5, "drag X1 Y1 X2 Y2 SECONDS");
                CheckSeconds(drag[4]);
                return Make(ScriptVerb.Drag, numbers: drag);
            case "key":
                string keyName = OneName(rest, "key KEY");
                // Enum.TryParse also accepts plain numbers, even ones that name no member, so
                // IsDefined turns those away. None is refused because it marks a command without a
                // key.
                if (!Enum.TryParse(keyName, ignoreCase: true, out Key key) || key == Key.None || !Enum.IsDefined(key))
                    throw new ScriptParseException($"unknown key '{keyName}' (keys: Escape, Space, Enter, A-Z, D0-D9, F1-F12, arrows)");
                // Stores the enum's own spelling, so "escape" becomes "Escape".
                return Make(ScriptVerb.Key, name: key.ToString(), key: key);
            case "wait":
                return Make(ScriptVerb.Wait, numbers: [CheckSeconds(Numbers(rest, 1, "wait SECONDS")[0])]);
            case "wait-real":
                return Make(ScriptVerb.WaitReal, numbers: [CheckSeconds(Numbers(rest, 1, "wait-real SECONDS")[0])]);
            case "until":
                // The name is one word. In "until My Panel 5" the rest is "Panel 5", two parts
                // where one number is wanted, so the line fails with the usage text.
                string untilName = FirstWord(rest, out string seconds);
                if (untilName.Length == 0) throw new ScriptParseException("usage: until NAME SECONDS");
                return Make(ScriptVerb.Until, name: untilName, numbers: [CheckSeconds(Numbers(seconds, 1, "until NAME SECONDS")[0])]);
            case "expect-active":
                return Make(ScriptVerb.ExpectActive, name: OneName(rest, "expect-active NAME"));
            case "expect-inactive":
                return Make(ScriptVerb.ExpectInactive, name: OneName(rest, "expect-inactive NAME"));
            case "expect-store":
                string storeKey = FirstWord(rest, out string storeValue);
                // Tested before the quotes come off: a missing value is an error, while a pair of
                // quotes with nothing inside asks for an empty value.
                if (storeKey.Length == 0 || storeValue.Length == 0) throw new ScriptParseException("usage: expect-store KEY VALUE");
                return Make(ScriptVerb.ExpectStore, name: storeKey, value: Unquote(storeValue));
            case "expect-text":
                string textName = FirstWord(rest, out string shown);
                // Only the name is required here; with no text after it, the command expects the
                // object to show empty text.
                if (textName.Length == 0) throw new ScriptParseException("usage: expect-text NAME TEXT");
                return Make(ScriptVerb.ExpectText, name: textName, value: Unquote(shown));
            case "shot":
                if (rest.Length == 0) throw new ScriptParseException("usage: shot FILE");
                return Make(ScriptVerb.Shot, value: Unquote(rest));
            case "print":
                return rest.ToLowerInvariant() switch
                {
                    "popups" => Make(ScriptVerb.PrintPopups),
                    "store" => Make(ScriptVerb.PrintStore),
                    _ => throw new ScriptParseException("usage: print popups | print store"),
                };
            default:
                throw new ScriptParseException($"unknown command '{verb}'; the commands are:\n{Usage}");
        }
    }

    /// <summary>
    /// Splits at the first space or tab and trims both sides: "Title  Big  win" gives "Title" and
    /// "Big  win", with the inner spaces kept. A single word leaves rest empty, and blank text
    /// gives two empty strings, which callers test by length.
    /// </summary>
    private static string FirstWord(string text, out string rest)
    {
        text = text.Trim();
        int space = text.IndexOfAny([' ', '\t']);
        if (space < 0)
        {
            rest = "";
            return text;
        }
        rest = text[(space + 1)..].Trim();
        return text[..space];
    }

    /// <summary>
    /// Anything after the first word is an error, so a name with a space in it cannot be given.
    /// </summary>
    private static string OneName(string rest, string usage)
    {
        string name = FirstWord(rest, out string extra);
        if (name.Length == 0 || extra.Length > 0) throw new ScriptParseException("usage: " + usage);
        return name;
    }

    private static double[] Numbers(string rest, int count, string usage)
    {
        var parts = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count) throw new ScriptParseException("usage: " + usage);
        var numbers = new double[count];
        for (int i = 0; i < count; i++)
        {
            // The invariant form takes a sign, a decimal point and an exponent but no thousands
            // separators, so "1,5" is refused. "NaN" and "Infinity" do parse, hence the finite
            // check.
            if (!double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) || !double.IsFinite(numbers[i]))
                throw new ScriptParseException($"'{parts[i]}' is not a number (usage: {usage})");
        }
        return numbers;
    }

    /// <summary>
    /// Both ends are allowed, 0 and 86400. The value must already be finite, as Numbers ensures,
    /// because NaN would pass both comparisons. It is returned unchanged so that calls can be
    /// nested.
    /// </summary>
    private static double CheckSeconds(double seconds)
    {
        if (seconds < 0 || seconds > MaxSeconds)
            throw new ScriptParseException($"seconds must be between 0 and {MaxSeconds.ToString(CultureInfo.InvariantCulture)}");
        return seconds;
    }

    /// <summary>
    /// Takes off one outer pair and leaves inner quotes alone, as there are no escapes. The length
    /// test keeps a lone quote mark from counting as both ends.
    /// </summary>
    private static string Unquote(string text) =>
        text.Length >= 2 && text[0] == '"' && text[^1] == '"' ? text[1..^1] : text;
}
