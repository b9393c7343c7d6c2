/*
 * Runs a title menu as a small state machine redrawn from one value, the open window. OnCreate
 * copies the stored language and the screen mode, then OnStart begins a timed opening that picks
 * the first window. Each OnGui pass handles Back and draws the window the state names; a button
 * changes that state through Show, sets the screen or quality, or quits. There are two ways to
 * another scene, a new game and Back from the main window, and both close the window and set a
 * flag that stops further Back presses.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Platform;
using Nightlens.Game.Campaign;

namespace Nightlens.Game.Settings;

/// <summary>
/// The older title menu, drawn with the immediate-mode interface: a main window with six entries and four
/// dialogs (first-start notice, "not available", credits, settings). A new game fades into the scene at build
/// index 2. Texts come from per-language arrays indexed by the stored language; window titles stay English.
/// Back (Escape, the pad's east button) closes a dialog, and from the main window returns to the title screen.
/// </summary>
public sealed class Menu : Behaviour
{
    public const string SceneName = "Classic Menu";
    public const int NewGameSceneIndex = 2;
    public const float OpeningSeconds = 3f;
    public const float NewGameSeconds = 5f;

    public GuiSkin? menuSkin;

    /// <summary>The one window shown: at most one of them is open at a time.</summary>
    public MenuWindow Window { get; private set; }

    public bool showMenu => Window == MenuWindow.Main;
    public bool disclaimer => Window == MenuWindow.Disclaimer;
    public bool notavailable => Window == MenuWindow.NotAvailable;
    public bool credits => Window == MenuWindow.Credits;
    public bool settings => Window == MenuWindow.Settings;
    /// <summary>
    /// Starts from the screen's mode and is then flipped by the settings button; SetResolution
    /// reads it to choose between full screen and windowed.
    /// </summary>
    public bool isfullscreen { get; private set; }

    /// <summary>
    /// Each of these lists holds one text in several languages, and Text picks the entry at
    /// languageID, so the order of entries must match the stored language numbers.
    /// </summary>
    public List<string> disclaimertext = [];
    public List<string> campaigntext = [];
    public List<string> customtext = [];
    public List<string> characterctext = [];
    public List<string> settingstext = [];
    public List<string> creditstext = [];
    public List<string> quittext = [];
    public List<string> continuetext = [];
    public List<string> notavailabletext = [];
    /// <summary>
    /// The body of the credits dialog; creditstext is the label of the main window's button that
    /// opens it.
    /// </summary>
    public List<string> thecreditstext = [];
    public List<string> fastest = [];
    public List<string> fast = [];
    public List<string> medium = [];
    public List<string> high = [];
    public List<string> highest = [];
    public List<string> fullscreen = [];
    public List<string> quality = [];
    public List<string> resolution = [];

    public int languageID { get; private set; }

    /// <summary>
    /// Set once a scene change has been started and not cleared here, so Back cannot start a second
    /// one during the new game's wait.
    /// </summary>
    private bool _leaving;
    private List<string>[]? _levels;
    private string? _custom;
    private string? _characters;

    protected override void OnCreate()
    {
        languageID = World.Prefs.GetInt(PrefKeys.Language);
        isfullscreen = World.Screen.FullScreen;
    }

    protected override void OnStart()
    {
        StartSequence(Opening());
        World.Cursor.Visible = true;
        World.Cursor.LockState = CursorLock.None;
        // The search covers inactive objects too, so a switched-off engine object is also
        // destroyed; with none present nothing happens.
        var engine = World.FindIncludingInactive(Adventure.Chapters.AdventureEngine.ObjectName);
        if (engine != null)
            World.Destroy(engine);
    }

    private IEnumerator<Wait> Opening()
    {
        yield return Wait.Seconds(OpeningSeconds);
        // The flag must be read before the next line writes 2, or the notice would never show. A
        // stored 0 opens the notice, any other value the main window. The write does not wait for
        // the player to press continue.
        Show(World.Prefs.GetInt(PrefKeys.FirstTime) != 0 ? MenuWindow.Main : MenuWindow.Disclaimer);
        World.Prefs.SetInt(PrefKeys.FirstTime, 2);
    }

    private IEnumerator<Wait> NewGame()
    {
        Show(MenuWindow.None);
        _leaving = true;
        // The fade is optional: without a fader in the scene the wait and the load still follow.
        var fader = World.Find(FadeScreen.ObjectName)?.GetComponent<FadeScreen>();
        if (fader != null)
            fader.FadeInFromHere();
        yield return Wait.Seconds(NewGameSeconds);
        World.Scenes.Load(NewGameSceneIndex);
    }

    /// <summary>The entry of an array for the stored language; an array without it gives its first entry (or nothing).</summary>
    public string Text(List<string> texts) =>
        texts.Count == 0 ? "" : languageID >= 0 && languageID < texts.Count ? texts[languageID] : texts[0];

    protected override void OnGui()
    {
        var gui = World.Gui;
        gui.Skin = menuSkin;
        int w = gui.ScreenWidth, h = gui.ScreenHeight;
        // Back is handled before drawing, so the window it opens is drawn in this same pass. The
        // checks below are separate ifs read in order: choosing Settings in the main window draws
        // both in one pass, while a dialog closed further down shows the main window from the next
        // pass.
        if (!_leaving && gui.Cancel())
            Back();
        if (showMenu)
            MainWindow(gui, h);
        if (disclaimer && Dialog(gui, 1, "Notice & Disclaimer", new Rect(w / 2 - 270, h / 2 - 190, 540, 380), disclaimertext))
            Show(MenuWindow.Main);
        if (notavailable)
        {
            // Drawn by hand because Dialog puts its button at y 330, outside this 200-high window;
            // here the button ends at 190.
            gui.BeginWindow(2, new Rect(w / 2 - 270, h / 2 - 100, 540, 200), "Not available");
            gui.Label(new Rect(10, 50, 520, 100), Text(notavailabletext));
            if (gui.Button(new Rect(380, 150, 150, 40), Text(continuetext)))
                Show(MenuWindow.Main);
            gui.EndWindow();
        }
        if (credits && Dialog(gui, 5, "Credits", new Rect(w / 2 - 270, h / 2 - 190, 540, 380), thecreditstext))
            Show(MenuWindow.Main);
        if (settings)
            SettingsWindow(gui, w, h);
    }

    private void MainWindow(ImmediateGui gui, int h)
    {
        // Measured from the bottom edge: on a 720-high screen the window spans 320 to 670, leaving
        // 50 below it.
        gui.BeginWindow(0, new Rect(20, h - 400, 250, 350), "Main Menu");
        if (gui.Button(new Rect(10, 40, 230, 40), Text(campaigntext)))
            StartSequence(NewGame());
        // Built on first use and kept, so a later change to customtext or charactertext's list
        // does not reach the label.
        _custom ??= "<color=grey>" + Text(customtext) + "</color>";
        _characters ??= "<color=grey>" + Text(characterctext) + "</color>";
        if (gui.Button(new Rect(10, 90, 230, 40), _custom))
            Show(MenuWindow.NotAvailable);
        if (gui.Button(new Rect(10, 140, 230, 40), _characters))
            Show(MenuWindow.NotAvailable);
        if (gui.Button(new Rect(10, 200, 230, 40), Text(settingstext)))
            Show(MenuWindow.Settings);
        if (gui.Button(new Rect(10, 250, 230, 40), Text(creditstext)))
            Show(MenuWindow.Credits);
        if (gui.Button(new Rect(10, 300, 230, 40), Text(quittext)))
            World.App.Quit();
        gui.EndWindow();
    }

    /// <summary>A dialog with a text and the continue button; true when continue was chosen.</summary>
    private bool Dialog(ImmediateGui gui, int id, string title, Rect rect, List<string> body)
    {
        gui.BeginWindow(id, rect, title);
        gui.Label(new Rect(10, 50, 520, 300), Text(body));
        // The answer is held until EndWindow has run, so a press still leaves the window properly
        // closed.
        bool close = gui.Button(new Rect(380, 330, 150, 40), Text(continuetext));
        gui.EndWindow();
        return close;
    }

    private static readonly (int W, int H, string Label)[] Sizes =
        [(640, 480, "640x480"), (800, 600, "800x600"), (1024, 768, "1024x768"), (1280, 720, "1280x720"), (1360, 768, "1360x768")];

    /// <summary>
    /// Size buttons fill y 80 to 230 in five rows of 30, and "Default" starts right at 230; a sixth
    /// size would cover it.
    /// </summary>
    private void SettingsWindow(ImmediateGui gui, int w, int h)
    {
        gui.BeginWindow(6, new Rect(w / 2 - 270, h / 2 - 190, 540, 380), "Settings");
        gui.Label(new Rect(50, 50, 150, 30), Text(resolution));
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (gui.Button(new Rect(10, 80 + 30 * i, 150, 30), Sizes[i].Label))
                SetResolution(Sizes[i].W, Sizes[i].H);
        }
        if (gui.Button(new Rect(10, 230, 150, 30), "Default"))
            SetResolution(World.Screen.Width, World.Screen.Height);
        if (gui.Button(new Rect(380, 280, 150, 30), Text(fullscreen)))
        {
            // The flip comes first because SetResolution reads the flag; the current width and
            // height are passed on, so just the mode changes.
            isfullscreen = !isfullscreen;
            SetResolution(World.Screen.Width, World.Screen.Height);
        }
        gui.Label(new Rect(420, 50, 150, 30), Text(quality));
        // The position in this array is the level given to SetLevel, from 0 for fastest to 4 for
        // highest, so reordering it would change what the buttons do.
        _levels ??= [fastest, fast, medium, high, highest];
        for (int i = 0; i < _levels.Length; i++)
        {
            if (gui.Button(new Rect(380, 80 + 30 * i, 150, 30), Text(_levels[i])))
                World.Quality.SetLevel(i);
        }
        if (gui.Button(new Rect(380, 330, 150, 40), Text(continuetext)))
            Show(MenuWindow.Main);
        gui.EndWindow();
    }

    // The player's own choice for this run (not stored): it wins over what scenes ask for, as the options' does.
    private void SetResolution(int width, int height) =>
        World.Screen.Choose(isfullscreen ? DisplayMode.FullScreen : DisplayMode.Windowed, width, height);

    private void Back()
    {
        if (showMenu)
        {
            // Checked before anything closes: if the title scene cannot be loaded, the main window
            // stays open and usable.
            if (World.Scenes.CanLoad(SceneNames.MainMenu, report: true))
            {
                Show(MenuWindow.None);
                _leaving = true;
                World.Scenes.Load(SceneNames.MainMenu);
            }
        }
        else if (Window != MenuWindow.None)
        {
            // With no window open, as during the opening wait, Back does nothing.
            Show(MenuWindow.Main);
        }
    }

    /// <summary>Opens one window (closing the one shown); <see cref="MenuWindow.None"/> closes them all.</summary>
    public void Show(MenuWindow window) => Window = window;
}

/// <summary>The windows of <see cref="Menu"/>.</summary>
public enum MenuWindow
{
    None,
    Main,
    Disclaimer,
    NotAvailable,
    Credits,
    Settings,
}
