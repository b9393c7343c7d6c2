using Nightlens.Engine.Core;

namespace Nightlens.Adventure.Subtitles;

/// <summary>
/// The framework's own small lookup: with the preference "Language" at 1 or more, line <c>lineID</c> (from 1) of the
/// text resource "&lt;language&gt;/Campaign", written "label:text"; the English text otherwise or when the line is missing.
/// </summary>
public sealed class CampaignSubtitleText(World world) : ISubtitleText
{
    public const string LanguageKey = "Language";
    public const string FileName = "Campaign";

    public string Text(int lineID, string english)
    {
        int language = world.Prefs.GetInt(LanguageKey);
        if (language < 1 || lineID < 1)
            return english;
        var path = language.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + FileName;
        var text = world.Resources.LoadText(path);
        if (text == null)
            return english;
        var lines = text.Split('\n');
        if (lineID > lines.Length)
        {
            world.Log.Error($"Subtitle line {lineID} is missing from {path} ({lines.Length} lines); the English text is shown.");
            return english;
        }
        var line = lines[lineID - 1].TrimEnd('\r');
        int colon = line.IndexOf(':');
        if (colon < 0)
        {
            world.Log.Error($"{path}:{lineID}: expected \"label:text\"; the English text is shown.");
            return english;
        }
        return line[(colon + 1)..];
    }
}
