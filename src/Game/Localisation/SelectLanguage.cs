using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Game.Campaign;

namespace Nightlens.Game.Localisation;

/// <summary>
/// The immediate-mode language window: a press stores the language, then the screen fades and the scene
/// at build index 1 loads 6 s later. The joke language is offered only once "doge" holds 2. Back (Escape,
/// the pad's east button) returns to the title without choosing.
/// </summary>
public sealed class SelectLanguage : Behaviour
{
    public const int WindowId = 0;
    public const string Title = "Language";
    public const int WindowSize = 400;
    public const float ButtonWidth = 380f;
    public const float ButtonHeight = 80f;
    public const float DarkSeconds = 4f;
    public const float ClearSeconds = 2f;
    public const int NextSceneIndex = 1;

    /// <summary>The buttons in drawing order; the joke language comes last although French has the higher number.</summary>
    public static readonly IReadOnlyList<(string Label, float X, float Y, int Language)> Buttons =
    [
        ("English", 10f, 40f, Languages.English),
        ("Español (BETA)", 10f, 120f, Languages.Spanish),
        ("Français (BETA)", 10f, 200f, Languages.French),
        ("Dogé", 10f, 280f, Languages.Doge),
    ];

    public GuiSkin? menuSkin;
    public bool showMenu = true;
    public int doge { get; private set; }

    protected override void OnCreate() => doge = World.Prefs.GetInt(PrefKeys.Doge);

    protected override void OnGui()
    {
        var gui = World.Gui;
        gui.Skin = menuSkin;
        if (!showMenu)
            return;
        // Back leaves for the title without choosing.
        if (gui.Cancel() && World.Scenes.Load(SceneNames.MainMenu))
        {
            showMenu = false;
            return;
        }
        int x = gui.ScreenWidth / 2 - WindowSize / 2;
        int y = gui.ScreenHeight / 2 - WindowSize / 2;
        gui.BeginWindow(WindowId, new Rect(x, y, WindowSize, WindowSize), Title);
        int chosen = -1;
        int shown = doge == Languages.DogeUnlocked ? Buttons.Count : Buttons.Count - 1;
        for (int i = 0; i < shown; i++)
        {
            var b = Buttons[i];
            if (gui.Button(new Rect(b.X, b.Y, ButtonWidth, ButtonHeight), b.Label))
                chosen = b.Language;
        }
        gui.EndWindow();
        if (chosen >= 0)
        {
            // Stored first, so the choice is kept even if the game is closed during the fade.
            World.Prefs.SetInt(PrefKeys.Language, chosen);
            StartSequence(Leave());
        }
    }

    private IEnumerator<Wait> Leave()
    {
        showMenu = false;
        var fader = World.Find(FadeScreen.ObjectName)?.GetComponent<FadeScreen>();
        if (fader == null)
            World.Log.Error($"Language window on \"{Name}\": there is no active \"{FadeScreen.ObjectName}\" with a FadeScreen; the next scene loads without the fade.");
        else
            fader.FadeOut();
        yield return Wait.Seconds(DarkSeconds);
        if (IsAlive(fader))
            fader!.FadeIn();
        yield return Wait.Seconds(ClearSeconds);
        World.Scenes.Load(NextSceneIndex);
    }
}
