using Nightlens.Engine.Core;
using Nightlens.Engine.UI;
using Nightlens.Game.Localisation;
using Nightlens.Game.Settings;

namespace Nightlens.Game.Campaign;

/// <summary>
/// The choice of difficulty when a new game starts: a panel that takes the title buttons' place with one button
/// per difficulty ("Normal" has the focus), a line saying what the focused or pointed one changes, and a way
/// back. Choosing stores "Difficulty" and starts the new game through the title's own operation; the choice
/// can be changed in the options at any time after.
/// </summary>
public sealed class DifficultyChoice : Behaviour
{
    public const string TranslationFile = "Fairness";

    public MainMenu? title;
    /// <summary>What the panel takes the place of (the title buttons).</summary>
    public GameObject? returnTo;
    /// <summary>Has the focus again on the way back (the New Game button).</summary>
    public Selectable? opener;
    /// <summary>One per difficulty, in the order of <see cref="Difficulty.DifficultyLevel"/>.</summary>
    public List<UIButton> buttons = [];
    public UIText? hint;
    /// <summary>The line for each difficulty, in English; <see cref="hintLines"/> are their lines of the translation file.</summary>
    public List<string> hints = [];
    public List<int> hintLines = [];

    private int _shown = -1;
    private int _language = -1;

    /// <summary>The difficulty whose line is shown.</summary>
    public int Shown => _shown;

    public void Open()
    {
        returnTo?.SetActive(false);
        GameObject.SetActive(true);
        int normal = (int)Difficulty.DifficultyLevel.Normal;
        World.Ui.Selected = normal < buttons.Count && buttons[normal] != null ? buttons[normal] : null;
        _shown = -1;
    }

    public void Close()
    {
        GameObject.SetActive(false);
        returnTo?.SetActive(true);
        World.Ui.Selected = opener != null && IsAlive(opener) && opener.IsActiveAndEnabled ? opener : null;
    }

    /// <summary>Stores the difficulty and starts the new game; a game that cannot start stores nothing.</summary>
    public void Choose(int level)
    {
        if (title == null)
        {
            Log.Error($"\"{Name}\" (DifficultyChoice) has no title to start the new game with.");
            return;
        }
        if (!title.CanStartNewGame())
            return;
        PlayerSettings.Difficulty.Set(World, level);
        title.StartNewGame();
    }

    protected override void OnUpdate()
    {
        // The focused button's line while keys or a pad move the focus, else the pointed one's.
        int at = World.Input.Menu.UsingKeys ? buttons.IndexOf((World.Ui.Selected as UIButton)!) : -1;
        for (int i = 0; i < buttons.Count && at < 0; i++)
        {
            if (buttons[i] != null && buttons[i].IsHovered)
                at = i;
        }
        if (at < 0)
            at = buttons.IndexOf((World.Ui.Selected as UIButton)!);
        if (at < 0)
            at = (int)Difficulty.DifficultyLevel.Normal;
        int language = World.Prefs.GetInt(PrefKeys.Language);
        if (at == _shown && language == _language || hint == null)
            return;
        _shown = at;
        _language = language;
        hint.Text = Line(at);
    }

    private string Line(int i) =>
        new Guidance.GuidanceText(i < hints.Count ? hints[i] : "", i < hintLines.Count ? hintLines[i] : 0, TranslationFile).In(World);
}
