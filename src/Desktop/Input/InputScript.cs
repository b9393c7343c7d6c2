using System.Globalization;
using Nightlens.Engine.Input;
using Nightlens.Engine.Platform;

namespace Nightlens.Desktop.Input;

/// <summary>
/// The action decides which fields of a step count: Press, Hold and Release use Key; the mouse
/// actions use X and Y with the button name in Text; the pad actions keep the button name in Text;
/// Stick has its value in X and the axis name in Text; Type and Screenshot use Text alone.
/// </summary>
public enum ScriptAction { Press, Hold, Release, Click, MouseDown, MouseUp, Move, Type, Screenshot, Quit, PadPress, PadHold, PadRelease, Stick }

/// <summary>One timed step of an input script, at <see cref="Time"/> real seconds after the first frame.</summary>
public readonly record struct ScriptStep(double Time, ScriptAction Action, Key Key, float X, float Y, string Text, int Line);

/// <summary>A line of an input script that cannot be understood (line 0: the file as a whole); the message is fit for a terminal.</summary>
public sealed class InputScriptException(string file, int line, string message)
    : Exception(line > 0 ? $"{LogText.Clip(file, 300)}:{line}: {message}" : $"{LogText.Clip(file, 300)}: {message}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
}

/// <summary>
/// A small text script of timed input, one step a line ("#" starts a comment):
///   at 2.5s press Space            a tap: down and up within one frame
///   at 3s hold W for 1.5s          held, released 1.5 s later (also: hold W, release W)
///   at 4s click 384,216            left click at a point in pixels from the top-left (also: right, middle)
///   at 4s mousedown 10,20 / mouseup 10,20 / move 100,200
///   at 5s type Hello world         typed characters
///   at 6s screenshot out.png       a PNG of that frame
///   at 7s quit
///   at 8s press pad:South          a gamepad button by place (South, East, West, North, Start, RightBumper ...)
///   at 8s hold pad:RightBumper for 1s
///   at 9s stick LeftY 1 for 2s     a stick axis (LeftX, LeftY, RightX, RightY) held at a value, -1..1
/// Times are real seconds since the first frame. Keys are the engine's key names (Space, Enter, W, D1, LeftShift ...).
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Expects steps already in time order; Parse sorts them before calling.
    /// </summary>
    private InputScript(string file, List<ScriptStep> steps)
    {
        File = file;
        Steps = steps;
    }

    public string File { get; }

    /// <summary>The steps in time order (steps at the same time keep the order they were written in).</summary>
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>Far more than a scripted run needs; a larger file is not a script (or not a file: a device).</summary>
    public const long MaxBytes = 1 << 20;

    public static InputScript Load(string path)
    {
        byte[] bytes;
        try
        {
            // As the preferences are read: an ordinary file only, so a pipe cannot hang the start nor a device fill the memory.
            bytes = OrdinaryFile.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException(path, 0, $"cannot be read: {LogText.Clip(ex.Message, 200)}");
        }
        if (!Utf8Text.TryDecode(bytes, out var text, out int badLine))
            throw new InputScriptException(path, badLine, "not valid UTF-8 text");
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string file)
    {
        // Filled in written order, which need not be time order: "at 3s hold W for 1.5s" followed
        // by "at 4s quit" gives 3, 4.5, 4 until the sort below.
        var steps = new List<ScriptStep>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank and comment lines are skipped, so the numbers in messages match
            // the file.
            lineNo++;
            var line = raw.TrimEnd('\r');
            line = line.Trim();
            // Past the start of a line, "#" opens a comment only after a space: "type a#b" keeps
            // its text, "type a #b" types just "a". Quotes make no difference.
            int hash = line.StartsWith('#') ? 0 : line.IndexOf(" #", StringComparison.Ordinal);
            if (hash >= 0)
                line = line[..hash].Trim();
            if (line.Length == 0)
                continue;
            ParseLine(line, file, lineNo, steps);
        }
        // Stable: LINQ's OrderBy keeps the written order of equal times.
        return new InputScript(file, steps.OrderBy(s => s.Time).ToList());
    }

    private static void ParseLine(string line, string file, int lineNo, List<ScriptStep> steps)
    {
        InputScriptException Fail(string message) => new(file, lineNo, message);
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 3 || !words[0].Equals("at", StringComparison.OrdinalIgnoreCase))
            throw Fail($"expected \"at <seconds>s <action>\", found \"{LogText.Clip(line)}\"");
        double time = Seconds(words[1]) ?? throw Fail($"\"{Shown(words[1])}\" is not a time such as 2.5s");
        var verb = words[2].ToLowerInvariant();
        string Rest(int from) => string.Join(' ', words.Skip(from));

        if (verb is "press" or "release" or "hold" && words.Length >= 4 && words[3].StartsWith("pad:", StringComparison.OrdinalIgnoreCase))
        {
            var pad = words[3][4..];
            if (!Enum.TryParse<GamepadButton>(pad, ignoreCase: true, out var button) || !Enum.IsDefined(button) || char.IsAsciiDigit(pad.FirstOrDefault()))
                throw Fail($"\"{Shown(pad)}\" is not a gamepad button (South, East, West, North, Start, Select, LeftBumper ...)");
            var name = button.ToString();
            if (verb == "hold" && words.Length == 6 && words[4].Equals("for", StringComparison.OrdinalIgnoreCase))
            {
                double held = Seconds(words[5]) ?? throw Fail($"\"{Shown(words[5])}\" is not a length of time such as 1.5s");
                steps.Add(new ScriptStep(time, ScriptAction.PadHold, Key.None, 0, 0, name, lineNo));
                steps.Add(new ScriptStep(time + held, ScriptAction.PadRelease, Key.None, 0, 0, name, lineNo));
                return;
            }
            if (words.Length != 4) throw Fail($"\"{verb}\" takes one button, as in \"at 1s {verb} pad:South\"");
            steps.Add(new ScriptStep(time, verb == "press" ? ScriptAction.PadPress : verb == "hold" ? ScriptAction.PadHold : ScriptAction.PadRelease, Key.None, 0, 0, name, lineNo));
            return;
        }

        switch (verb)
        {
            case "stick":
            {
                if (words.Length is not (5 or 7)) throw Fail("expected \"stick AXIS VALUE\" or \"stick AXIS VALUE for 1s\"");
                if (!Enum.TryParse<GamepadAxis>(words[3], ignoreCase: true, out var axis) || !Enum.IsDefined(axis) || char.IsAsciiDigit(words[3][0]))
                    throw Fail($"\"{Shown(words[3])}\" is not a stick axis (LeftX, LeftY, RightX, RightY)");
                if (!float.TryParse(words[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value) || value is < -1 or > 1)
                    throw Fail($"\"{Shown(words[4])}\" is not a stick value from -1 to 1");
                steps.Add(new ScriptStep(time, ScriptAction.Stick, Key.None, value, 0, axis.ToString(), lineNo));
                if (words.Length == 7)
                {
                    if (!words[5].Equals("for", StringComparison.OrdinalIgnoreCase)) throw Fail("expected \"for\" before the length of time");
                    double held = Seconds(words[6]) ?? throw Fail($"\"{Shown(words[6])}\" is not a length of time such as 1.5s");
                    steps.Add(new ScriptStep(time + held, ScriptAction.Stick, Key.None, 0, 0, axis.ToString(), lineNo));
                }
                break;
            }
            case "press":
            case "release":
                if (words.Length != 4) throw Fail($"\"{verb}\" takes one key, as in \"at 1s {verb} Space\"");
                steps.Add(new ScriptStep(time, verb == "press" ? ScriptAction.Press : ScriptAction.Release, KeyOf(words[3], Fail), 0, 0, "", lineNo));
                break;
            case "hold":
                if (words.Length == 4)
                {
                    steps.Add(new ScriptStep(time, ScriptAction.Hold, KeyOf(words[3], Fail), 0, 0, "", lineNo));
                    break;
                }
                if (words.Length != 6 || !words[4].Equals("for", StringComparison.OrdinalIgnoreCase))
                    throw Fail("expected \"hold KEY\" or \"hold KEY for 1.5s\"");
                var key = KeyOf(words[3], Fail);
                double length = Seconds(words[5]) ?? throw Fail($"\"{Shown(words[5])}\" is not a length of time such as 1.5s");
                steps.Add(new ScriptStep(time, ScriptAction.Hold, key, 0, 0, "", lineNo));
                steps.Add(new ScriptStep(time + length, ScriptAction.Release, key, 0, 0, "", lineNo));
                break;
            case "click":
            case "mousedown":
            case "mouseup":
            case "move":
            {
                if (words.Length is < 4 or > 5) throw Fail($"\"{verb}\" takes a point, as in \"at 1s {verb} 384,216\"");
                var (x, y) = PointOf(words[3], Fail);
                var button = words.Length == 5 ? words[4].ToLowerInvariant() : "left";
                if (button is not ("left" or "right" or "middle") || (verb == "move" && words.Length == 5))
                    throw Fail($"\"{Shown(words[4])}\" is not a mouse button (left, right or middle)");
                var action = verb switch { "click" => ScriptAction.Click, "mousedown" => ScriptAction.MouseDown, "mouseup" => ScriptAction.MouseUp, _ => ScriptAction.Move };
                steps.Add(new ScriptStep(time, action, Key.None, x, y, button, lineNo));
                break;
            }
            case "type":
                steps.Add(new ScriptStep(time, ScriptAction.Type, Key.None, 0, 0, Unquote(Rest(3)), lineNo));
                break;
            case "screenshot":
                if (words.Length < 4) throw Fail("\"screenshot\" needs a file name, as in \"at 6s screenshot out.png\"");
                var name = Unquote(Rest(3));
                if (!name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw Fail($"screenshot \"{Shown(name)}\" must be a .png file");
                steps.Add(new ScriptStep(time, ScriptAction.Screenshot, Key.None, 0, 0, name, lineNo));
                break;
            case "quit":
                if (words.Length != 3) throw Fail("\"quit\" takes nothing after it");
                steps.Add(new ScriptStep(time, ScriptAction.Quit, Key.None, 0, 0, "", lineNo));
                break;
            default:
                throw Fail($"unknown action \"{Shown(words[2])}\" (press, hold, release, click, mousedown, mouseup, move, type, screenshot, quit, stick)");
        }
    }

    /// <summary>
    /// The final "s" is optional, so "2.5s" and "2.5" both give 2.5. Negative, infinite or
    /// unreadable values give null, and the caller words the error.
    /// </summary>
    private static double? Seconds(string word)
    {
        var s = word.EndsWith('s') ? word[..^1] : word;
        return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0 ? v : null;
    }

    private static (float, float) PointOf(string word, Func<string, InputScriptException> fail)
    {
        var parts = word.Split(',');
        if (parts.Length == 2 &&
            float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && float.IsFinite(x) &&
            float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) && float.IsFinite(y))
            return (x, y);
        throw fail($"\"{Shown(word)}\" is not a point such as 384,216");
    }

    /// <summary>
    /// Looked up before the enum's names, ignoring case.
    /// </summary>
    private static readonly Dictionary<string, Key> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Return"] = Key.Enter, ["Esc"] = Key.Escape, ["Shift"] = Key.LeftShift, ["Ctrl"] = Key.LeftControl,
        ["Control"] = Key.LeftControl, ["Alt"] = Key.LeftAlt, ["UpArrow"] = Key.Up, ["DownArrow"] = Key.Down,
        ["LeftArrow"] = Key.Left, ["RightArrow"] = Key.Right,
    };

    private static Key KeyOf(string word, Func<string, InputScriptException> fail)
    {
        if (word.Length == 1 && char.IsAsciiDigit(word[0]))
            return Key.D0 + (word[0] - '0');
        if (Aliases.TryGetValue(word, out var alias))
            return alias;
        if (!char.IsAsciiDigit(word[0]) && Enum.TryParse<Key>(word, ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key))
            return key;
        throw fail($"\"{Shown(word)}\" is not a key name (for example Space, Enter, Escape, W, D1, LeftShift)");
    }

    // Script lines are outside text: a word shown in a message never carries escape sequences or runs on.
    private static string Shown(string word) => LogText.Clip(word, 60);

    /// <summary>
    /// Removes one surrounding pair of quotes, which lets typed text begin or end with a space. The
    /// length test stops a single quote mark from counting as both ends.
    /// </summary>
    private static string Unquote(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;
}
