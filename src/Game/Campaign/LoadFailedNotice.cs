using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Scenes;
using Nightlens.Game.Localisation;

namespace Nightlens.Game.Campaign;

/// <summary>
/// The way out when a scene this screen asked for cannot be loaded (a chapter not in the build yet, a missing
/// or broken file): says so in the player's language over everything, and a key, a click, a pad button or a
/// few seconds later goes back to the title. The log keeps the file and line of what went wrong.
/// </summary>
public sealed class LoadFailedNotice : Behaviour
{
    public const string FileName = "Campaign";
    public const int MessageLineID = 27;
    public const string English = "This part of the game is not available yet. Press any key to return to the title.";
    /// <summary>Real seconds, so a paused game still finds its way back.</summary>
    public const float ReturnSeconds = 4f;
    public const int Depth = -1000;

    public string message = English;
    public int lineID = MessageLineID;

    /// <summary>The notice is on screen.</summary>
    public bool showing { get; private set; }

    private static readonly GuiStyle Shade = new() { Background = new Color(0f, 0f, 0f, 0.55f) };
    private static readonly GuiStyle Panel = new()
    {
        FontSize = 18,
        WordWrap = true,
        Padding = 18f,
        TextColor = new Color(0.84f, 1f, 0.78f),
        Background = new Color(0.04f, 0.07f, 0.04f, 0.94f),
        Border = new Color(0.45f, 0.75f, 0.4f, 1f),
    };

    private Action<SceneLoadFailure>? _onFailed;
    private string _text = "";
    private float _timer;
    private long _shownFrame;
    private bool _returning;
    private bool _waitForKey;

    protected override void OnEnable()
    {
        _onFailed ??= OnLoadFailed;
        World.Scenes.LoadFailed += _onFailed;
    }

    protected override void OnDisable()
    {
        if (_onFailed != null)
            World.Scenes.LoadFailed -= _onFailed;
    }

    private void OnLoadFailed(SceneLoadFailure failure)
    {
        if (showing && failure.Scene == SceneNames.MainMenu)
        {
            // The way back itself failed: stay, and let a key try again rather than retrying on a timer.
            _returning = false;
            _waitForKey = true;
            return;
        }
        showing = true;
        _returning = false;
        _timer = 0f;
        _shownFrame = World.Clock.FrameCount;
        _text = Text();
    }

    protected override void OnUpdate()
    {
        if (!showing || _returning)
            return;
        _timer += World.Clock.UnscaledDeltaTime;
        // The press that led here must not also dismiss the notice.
        bool key = World.Input.AnyKeyDown && World.Clock.FrameCount > _shownFrame;
        if (!key && (_waitForKey || _timer < ReturnSeconds))
            return;
        if (key)
        {
            // The key belongs to the notice, not to the menu under it.
            var menu = World.Input.Menu;
            menu.TakeSubmit();
            menu.TakeCancel();
            menu.TakeMove(out _, out _);
        }
        _returning = World.Scenes.Load(SceneNames.MainMenu);
    }

    protected override void OnGui()
    {
        if (!showing)
            return;
        var gui = World.Gui;
        gui.Depth = Depth;
        int w = gui.ScreenWidth, h = gui.ScreenHeight;
        gui.Box(new Rect(0, 0, w, h), "", Shade);
        float width = Math.Min(560f, w - 40f), height = Math.Min(130f, h - 40f);
        gui.Box(new Rect((w - width) / 2f, (h - height) / 2f, width, height), _text, Panel);
    }

    private string Text()
    {
        if (World.Prefs.GetInt(PrefKeys.Language) < 1)
            return message;
        var translated = new Translator(World).Translate(lineID, FileName);
        return string.IsNullOrEmpty(translated) ? message : translated;
    }
}
