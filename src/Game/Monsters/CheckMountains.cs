using Nightlens.Engine.Core;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;

namespace Nightlens.Game.Monsters;

/// <summary>
/// On the label of a chapter button (the button is on the label's parent): once the story flag "Mountains" is
/// "1", the alternative label <see cref="altChapter"/> takes this label's place and shows the button's
/// states, and "CameraDamage" records "1"; otherwise "CameraDamage" records "0".
/// </summary>
public sealed class CheckMountains : Behaviour
{
    public GameObject? altChapter;

    protected override void OnStart()
    {
        var prefs = World.Prefs;
        if (prefs.GetString(PrefKeys.Mountains) != "1")
        {
            prefs.SetString(PrefKeys.CameraDamage, "0");
            return;
        }
        var button = Transform.Parent?.GameObject.GetComponent<UIButton>();
        var text = GameObject.IsAlive(altChapter) ? altChapter!.GetComponent<UIText>() : null;
        if (button != null && text != null)
            button.TargetGraphic = text;
        if (GameObject.IsAlive(altChapter))
            altChapter!.SetActive(true);
        GameObject.SetActive(false);
        prefs.SetString(PrefKeys.CameraDamage, "1");
    }
}
