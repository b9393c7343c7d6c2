using Nightlens.Engine.Core;
using Nightlens.Game.Campaign;

namespace Nightlens.Game.Localisation;

/// <summary>Language buttons of the retained interface call <see cref="SelectLanguage"/> with their number.</summary>
public sealed class ChooseLanguage : Behaviour
{
    /// <summary>Stores <paramref name="id"/> under "Language".</summary>
    public void SelectLanguage(int id) => World.Prefs.SetInt(PrefKeys.Language, id);
}
