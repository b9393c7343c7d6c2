using Nightlens.Engine.Core;
using Nightlens.Engine.UI;
using Nightlens.Game.Localisation;
using Nightlens.Game.Settings;

namespace Nightlens.Game.Campaign;

/// <summary>
/// The notice about flashing lights and screen glitches, shown by the title once, right after the first start's
/// language choice, in that language. Its toggle turns "Reduce flashing" on or off there and then (stored and
/// applied at once); Continue (Enter, the pad's south button, a click, or Escape) goes on to what the title shows
/// next. It counts as read only once it is closed: a game quit while it is up shows it again at the next start.
/// </summary>
public sealed class FlashingNotice : Behaviour
{
    public const string Shown = "0";
    public const string Read = "1";

    /// <summary>Shows the setting's state ("On" or "Off").</summary>
    public UIText? toggleValue;
    /// <summary>Has the focus when the notice opens.</summary>
    public Selectable? focus;
    /// <summary>The words for the two states: English, and their lines of the title's translation file.</summary>
    public string offText = "Off";
    public string onText = "On";
    public int offLine = 44;
    public int onLine = 58;

    private Action? _then;
    private int _shownState = -1;

    /// <summary>The notice was opened and not closed: it is still due.</summary>
    public static bool Due(World world) => world.Prefs.GetString(SettingKeys.FlashingNotice) == Shown;

    public bool IsOpen => GameObject.ActiveInHierarchy;

    /// <summary>Shows the notice; <paramref name="then"/> runs when it is closed.</summary>
    public void Open(Action? then)
    {
        _then = then;
        World.Prefs.SetString(SettingKeys.FlashingNotice, Shown);
        GameObject.SetActive(true);
        World.Ui.Selected = focus != null && IsAlive(focus) && focus.IsActiveAndEnabled ? focus : null;
        _shownState = -1;
        ShowState();
    }

    public void ToggleReduceFlashing()
    {
        PlayerSettings.ReduceFlashing.Set(World, PlayerSettings.ReduceFlashing.IsOn(World) ? 0 : 1);
        ShowState();
    }

    public void Continue()
    {
        if (!IsOpen)
            return;
        World.Prefs.SetString(SettingKeys.FlashingNotice, Read);
        GameObject.SetActive(false);
        var then = _then;
        _then = null;
        then?.Invoke();
    }

    protected override void OnUpdate() => ShowState();

    private void ShowState()
    {
        int state = PlayerSettings.ReduceFlashing.IsOn(World) ? 1 : 0;
        if (state == _shownState || toggleValue == null)
            return;
        _shownState = state;
        toggleValue.Text = new Guidance.GuidanceText(state == 1 ? onText : offText, state == 1 ? onLine : offLine, "Campaign").In(World);
    }
}
