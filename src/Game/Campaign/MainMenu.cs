using System.Globalization;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Campaign;

/// <summary>
/// The title screen: the operations of its buttons, the continue button, the language list on the very first
/// start, the notice about flashing lights that follows the first choice of language, the maker's message, and
/// leaving for the chapter card or the credits behind a fade.
/// </summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>One language the first start offers; entry i stands for language number i.</summary>
    public sealed class language
    {
        public string name = "";
        public Texture? icon;
    }

    public FadeScreen? fadeScreen;
    public AudioSource? music;
    public GameObject? MenuItems;
    public GameObject? continueButton;
    public UIImage? languageButton;
    public GameObject? mirelundMessage;
    /// <summary>Shown after the first start's language choice, before the maker's message; optional.</summary>
    public FlashingNotice? flashingNotice;
    public List<language> languages = [];
    public GuiSkin? guiSkin;
    /// <summary>Drawn over the language list; before a language is chosen it says "language" in each of them. Optional.</summary>
    public string languageHeading = "";

    public bool firstTime { get; private set; }
    public bool fadeMusic { get; private set; }
    public float timer { get; private set; }
    public bool showLanguageOptions { get; private set; }

    public const float MessageSeconds = 10f;
    public const float LeaveSeconds = 4f;

    protected override void OnCreate()
    {
        var prefs = World.Prefs;
        if (prefs.HasKey(PrefKeys.Language))
        {
            ShowLanguageIcon(prefs.GetInt(PrefKeys.Language));
            // Quit while the notice was up: it is shown before the title this time, the splashes after it.
            if (flashingNotice != null && FlashingNotice.Due(World))
            {
                _noticeAgain = true;
                MenuItems?.SetActive(false);
                HoldSplashes();
            }
            return;
        }
        LanguageOptions();
        firstTime = true;
        HoldSplashes();
        var splashes = GetComponent<Splashes>();
        if (splashes != null)
        {
            // Seen once in full; later starts may skip them.
            splashes.skippable = false;
        }
    }

    private void HoldSplashes()
    {
        var splashes = GetComponent<Splashes>();
        if (splashes != null)
            splashes.Enabled = false;
    }

    private void ReleaseSplashes()
    {
        var splashes = GetComponent<Splashes>();
        if (splashes != null)
            splashes.Enabled = true;
    }

    private bool _noticeAgain;

    protected override void OnStart()
    {
        if (_noticeAgain && flashingNotice != null)
        {
            flashingNotice.Open(() =>
            {
                MenuItems?.SetActive(true);
                ReleaseSplashes();
            });
        }
        var prefs = World.Prefs;
        if ((prefs.HasKey(PrefKeys.Chapter) || prefs.GetString(PrefKeys.Chapter).Length > 0) && continueButton != null)
            continueButton.SetActive(true);
        GreyUnavailableChapters();
        World.App.TargetFrameRate = 60;
        World.Screen.SetResolution(768, 432, fullScreen: true);
    }

    protected override void OnUpdate()
    {
        float dt = World.Clock.DeltaTime;
        if (fadeMusic && IsAlive(music))
            music!.Volume -= 0.25f * dt;
        if (mirelundMessage != null && mirelundMessage.ActiveInHierarchy)
        {
            timer += dt;
            if (World.Input.AnyKeyDown || timer > MessageSeconds)
            {
                // The key that closes the message does nothing else on the menu it uncovers.
                World.Input.Menu.TakeSubmit();
                World.Input.Menu.TakeMove(out _, out _);
                mirelundMessage.SetActive(false);
                MenuItems?.SetActive(true);
                firstTime = false;
                ReleaseSplashes();
            }
        }
    }

    protected override void OnGui()
    {
        if (!showLanguageOptions)
            return;
        var gui = World.Gui;
        // Back leaves the list as it was; on the very first start a language must be chosen.
        if (!firstTime && gui.Cancel())
        {
            showLanguageOptions = false;
            MenuItems?.SetActive(true);
            return;
        }
        gui.Skin = guiSkin;
        int h = gui.ScreenHeight, w = gui.ScreenWidth;
        int n = languages.Count;
        int a = h / 15;
        var labels = LanguageLabels(a);
        if (languageHeading.Length > 0)
        {
            _heading.FontSize = Math.Max(10, (int)(a / 1.6f));
            gui.Label(new Rect(0, h - a * (n + 2), w, a), languageHeading, _heading);
        }
        for (int i = 0; i < n; i++)
        {
            var rect = new Rect(0, h - a * (n - i + 1), w, a);
            if (!gui.Button(rect, labels[i]))
                continue;
            // The other buttons of this pass are still drawn.
            showLanguageOptions = false;
            World.Prefs.SetInt(PrefKeys.Language, i);
            if (firstTime && flashingNotice != null)
                flashingNotice.Open(() => mirelundMessage?.SetActive(true));
            else if (firstTime)
                mirelundMessage?.SetActive(true);
            else
                MenuItems?.SetActive(true);
            ShowLanguageIcon(i);
        }
    }

    private readonly GuiStyle _heading = new() { Alignment = TextAnchor.MiddleCenter, Padding = 0f, TextColor = new Color(0.62f, 0.78f, 0.6f) };

    // The labels are made again only when the button height or the list changes, not in every pass.
    private string[] _labels = [];
    private int _labelsHeight = -1;

    private string[] LanguageLabels(int a)
    {
        if (a == _labelsHeight && _labels.Length == languages.Count)
            return _labels;
        string size = (a / 1.5f).ToString("G7", CultureInfo.InvariantCulture);
        _labels = new string[languages.Count];
        for (int i = 0; i < _labels.Length; i++)
            _labels[i] = "<size=" + size + ">" + languages[i].name + "</size>";
        _labelsHeight = a;
        return _labels;
    }

    // Each scene-changing operation first makes sure its scene will load, so a failure changes nothing
    // stored and the notice of the screen says so instead of fading into nothing.
    public void StartNewGame()
    {
        if (!CanGo(SceneNames.Loading))
            return;
        World.Prefs.SetString(PrefKeys.Chapter, SceneNames.FirstChapter);
        Leave(SceneNames.Loading);
    }

    /// <summary>Whether a new game can start: the card loads (when it cannot, the screen's notice says so).</summary>
    public bool CanStartNewGame() => CanGo(SceneNames.Loading);

    public void ContinueGame()
    {
        if (CanGo(SceneNames.Loading))
            Leave(SceneNames.Loading);
    }

    public void LoadChapter(string chapter)
    {
        if (!CanGo(SceneNames.Loading))
            return;
        World.Prefs.SetString(PrefKeys.Chapter, chapter ?? "");
        Leave(SceneNames.Loading);
    }

    public void LoadCredits()
    {
        if (CanGo(SceneNames.Credits))
            Leave(SceneNames.Credits);
    }

    public void LanguageOptions()
    {
        MenuItems?.SetActive(false);
        showLanguageOptions = true;
    }

    /// <summary>Stores the language only; the icon stays as it is.</summary>
    public void SetLanguage(int id) => World.Prefs.SetInt(PrefKeys.Language, id);

    public void QuitGame() => World.App.Quit();

    private void ShowLanguageIcon(int number)
    {
        if (languageButton == null || languages.Count == 0)
            return;
        // A stored number without an entry shows as English; the stored value is kept.
        var entry = number >= 0 && number < languages.Count ? languages[number] : languages[0];
        languageButton.Texture = entry.icon;
    }

    private bool CanGo(string scene) => World.Scenes.CanLoad(scene, report: true);

    /// <summary>
    /// Continue and the chapter buttons whose chapter is not in the build are shown greyed and refuse the
    /// click. The chapter buttons are the ones bound to <see cref="LoadChapter"/> on this object.
    /// </summary>
    private void GreyUnavailableChapters()
    {
        var stored = World.Prefs.GetString(PrefKeys.Chapter);
        if (continueButton?.GetComponent<UIButton>() is { } resume)
        {
            resume.Interactable = CanContinue(stored);
            if (!resume.Interactable && World.Prefs.HasKey(PrefKeys.Chapter) && SceneNames.NotAChapterOnce(World, stored) is { } line)
                Log.Warning(line);
        }
        foreach (var (button, chapter) in ChapterButtons())
            button.Interactable = World.Scenes.HasScene(SceneNames.SceneOf(chapter));
    }

    /// <summary>The buttons bound to <see cref="LoadChapter"/> on this object, with the chapter each names.</summary>
    private List<(UIButton Button, string Chapter)> ChapterButtons()
    {
        var found = new List<(UIButton, string)>();
        if (MenuItems == null)
            return found;
        var buttons = new List<UIButton>();
        MenuItems.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var button in buttons)
        {
            foreach (var op in button.OnClick)
            {
                if (op.Target == GameObject && op.Method == nameof(LoadChapter) && op.Argument != null)
                    found.Add((button, op.Argument));
            }
        }
        return found;
    }

    /// <summary>A chapter of the build, or one the title's chapter list names, whose scene is there to load.</summary>
    private bool CanContinue(string chapter) =>
        (SceneNames.IsBuildChapter(World.Scenes, chapter) || ChapterButtons().Exists(b => b.Chapter == chapter))
        && World.Scenes.HasScene(SceneNames.SceneOf(chapter));

    private void Leave(string scene) => StartSequence(LeaveSequence(scene));

    private IEnumerator<Wait> LeaveSequence(string scene)
    {
        MenuItems?.SetActive(false);
        fadeMusic = true;
        if (IsAlive(fadeScreen))
            fadeScreen!.FadeInFromHere();
        yield return Wait.Seconds(LeaveSeconds);
        World.Scenes.Load(scene);
    }
}
