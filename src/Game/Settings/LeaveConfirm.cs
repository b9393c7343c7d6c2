using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Settings;

/// <summary>
/// Asks before the pause panel leaves a chapter for the title or the desktop: the chapter starts again from its
/// beginning the next time, so one stray press must not throw the player's way through it away. The question
/// stands in the place of <see cref="returnTo"/> (the pause plate) with the focus on staying; Stay (Escape, the
/// pad's east button) brings the plate back with the focus on the button that asked.
/// </summary>
public sealed class LeaveConfirm : Behaviour
{
    public PauseSystem? pause;
    public GameObject? returnTo;
    /// <summary>The button that stays; it has the focus when the question shows.</summary>
    public UIButton? stay;

    private enum Way { None, Title, Desktop }

    private Way _asked;
    private Selectable? _opener;

    /// <summary>Where the player asked to go: "title", "desktop", or "" while nothing is asked.</summary>
    public string Asked => _asked switch { Way.Title => "title", Way.Desktop => "desktop", _ => "" };

    public void AskMainMenu() => Ask(Way.Title);

    public void AskQuit() => Ask(Way.Desktop);

    private void Ask(Way way)
    {
        if (pause == null)
        {
            Log.Error($"\"{Name}\" (LeaveConfirm) has no pause to leave through.");
            return;
        }
        _asked = way;
        _opener = World.Ui.Selected;
        returnTo?.SetActive(false);
        GameObject.SetActive(true);
        World.Ui.Selected = stay;
    }

    public void Leave()
    {
        var way = _asked;
        _asked = Way.None;
        if (way == Way.Title)
            pause?.MainMenu();
        else if (way == Way.Desktop)
            pause?.QuitGame();
    }

    public void Stay()
    {
        _asked = Way.None;
        GameObject.SetActive(false);
        returnTo?.SetActive(true);
        World.Ui.Selected = _opener != null && IsAlive(_opener) && _opener.IsActiveAndEnabled ? _opener : null;
        _opener = null;
    }
}
