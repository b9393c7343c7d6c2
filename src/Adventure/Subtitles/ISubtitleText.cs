namespace Nightlens.Adventure.Subtitles;

/// <summary>
/// Gives the text of a subtitle line in the player's language. The game supplies its own translator by putting
/// a component with this interface on the "PersistentEngine" object; <see cref="CampaignSubtitleText"/> serves otherwise.
/// </summary>
public interface ISubtitleText
{
    /// <summary>The line to show for <paramref name="lineID"/> (a line of the translation file), or <paramref name="english"/>.</summary>
    string Text(int lineID, string english);
}
