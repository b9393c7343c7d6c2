using Nightlens.Engine.Core;
using Nightlens.Game.Campaign;
using static System.FormattableString;

namespace Nightlens.Game.Localisation;

/// <summary>
/// Looks up one line of a translation file for the current language: line ID of "&lt;language&gt;/&lt;fileName&gt;",
/// written "label:text". English (language 0) has no files and always gives the empty text. Every call reads
/// the file afresh.
/// </summary>
public sealed class Translator(World world)
{
    /// <summary>
    /// The text of line <paramref name="ID"/> (counting from 1): the fields after the label, the first three joined
    /// by semicolons. Null, with one error in the log, when the file, the line or its colon is missing.
    /// </summary>
    public string? Translate(int ID, string fileName)
    {
        int language = world.Prefs.GetInt(PrefKeys.Language);
        if (language <= 0)
            return "";
        var path = Invariant($"{language}/{fileName}");
        var text = world.Resources.LoadText(path);
        if (text == null)
            return null; // the resource reader has logged why
        var lines = text.Split('\n');
        if (ID < 1 || ID > lines.Length)
        {
            world.Log.Error(ID < 1
                ? Invariant($"Translation {path}: asked for line {ID}, but lines count from 1 (the file has {lines.Length}).")
                : Invariant($"Translation {path}: there is no line {ID} (the file has {lines.Length})."));
            return null;
        }
        var fields = lines[ID - 1].Split(':');
        switch (fields.Length)
        {
            case 1:
                world.Log.Error(Invariant($"Translation {path}:{ID}: the line has no \"label:\" before its text."));
                return null;
            case 2:
                return fields[1];
            case 3:
                return fields[1] + ";" + fields[2];
            default:
                return fields[1] + ";" + fields[2] + ";" + fields[3];
        }
    }
}
