using System.Globalization;
using System.Text;

namespace Nightlens.Desktop.Input;

/// <summary>
/// An SDL-format gamepad mapping file (gamecontrollerdb.txt) from the data folder, for pads the window library
/// does not know. A line that is not a mapping is left out with its line number; the others are kept.
/// </summary>
internal static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";
    /// <summary>The community's whole file is well under this.</summary>
    public const long MaxBytes = 4L << 20;

    public sealed record Result(string Text, int Count, IReadOnlyList<string> Problems);

    /// <summary>The good lines of <paramref name="text"/>, how many, and a problem a bad line ("file:line: why").</summary>
    public static Result Parse(string text, string file)
    {
        var good = new StringBuilder();
        var problems = new List<string>();
        int count = 0, number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            if (Problem(line) is { } why)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{file}:{number}: {why}; the line is left out."));
                continue;
            }
            good.Append(line).Append('\n');
            count++;
        }
        return new Result(good.ToString(), count, problems);
    }

    private static string? Problem(string line)
    {
        if (line.Any(char.IsControl))
            return "it holds control characters";
        var fields = line.Split(',');
        if (fields.Length < 3)
            return "a mapping is a pad's id, its name and its buttons, separated by commas";
        if (fields[0].Length != 32 || !fields[0].All(Uri.IsHexDigit))
            return "it does not start with a pad's id (32 hexadecimal digits)";
        if (fields[1].Trim().Length == 0)
            return "the pad has no name";
        for (int i = 2; i < fields.Length; i++)
        {
            if (fields[i].Length == 0 && i == fields.Length - 1)
                continue;
            int colon = fields[i].IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0 || colon == fields[i].Length - 1)
                return $"\"{Engine.Platform.LogText.Clip(fields[i], 30)}\" is not a button:input pair";
        }
        return null;
    }

    /// <summary>Reads the file in <paramref name="dataFolder"/> when there is one; null when there is none.</summary>
    public static Result? Read(string dataFolder, Engine.Core.Log log)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return null;
            if (info.Length > MaxBytes)
            {
                log.Warning($"{path} is larger than {MaxBytes >> 20} MB; gamepad mappings are not read from it.");
                return null;
            }
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path} could not be read ({ex.Message}); the built-in gamepad mappings are used.");
            return null;
        }
    }
}
