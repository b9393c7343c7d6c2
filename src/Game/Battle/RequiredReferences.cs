using Nightlens.Engine.Core;

namespace Nightlens.Game.Battle;

/// <summary>
/// Says once, naming the object and the field, that a setting the component cannot work without is missing;
/// the component then stays idle (its frame step returns early) until the setting is there. A later gap in
/// another field is reported again, once.
/// </summary>
internal sealed class RequiredReferences
{
    private string? _reported;

    /// <summary>Logs (once per field in a row) and returns false, so a caller can write <c>return Missing(...)</c>.</summary>
    public bool Missing(Component owner, string field, string what = "is not set", string consequence = "the component stays idle until that changes")
    {
        if (!string.Equals(_reported, field, StringComparison.Ordinal))
        {
            _reported = field;
            owner.World.Log.Error($"\"{owner.Name}\" ({owner.GetType().Name}): {field} {what}; {consequence}.");
        }
        return false;
    }

    /// <summary>Everything is there again.</summary>
    public bool Present()
    {
        _reported = null;
        return true;
    }
}
