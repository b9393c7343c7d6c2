using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;

namespace Nightlens.Game.Guidance;

/// <summary>
/// Put on the "PersistentEngine" object: what the player is to do next in this chapter. The chapter's events move
/// it along its chain in content/guidance.yaml (never back); each new objective is shown at the top left for
/// the book's seconds, fading in and out, and again whenever the player presses the "Objective" action (Tab, the
/// pad's north button) or pauses. A chapter loaded (or started again after a catch) begins with none, until
/// its opening hands over.
/// </summary>
public sealed class Objectives : Behaviour
{
    public float fadeSeconds = 0.4f;
    public Color textColor = new(0.82f, 1f, 0.78f, 1f);
    public Color accentColor = new(0.45f, 0.95f, 0.5f, 0.9f);

    private readonly GuiStyle _style = new() { Alignment = TextAnchor.UpperLeft, WordWrap = true, Padding = 0f };
    private readonly GuiStyle _shadow = new() { Alignment = TextAnchor.UpperLeft, WordWrap = true, Padding = 0f, TextColor = new Color(0f, 0f, 0f, 0.85f) };
    private readonly GuiStyle _bar = new();
    private Objective? _current;
    private string _text = "";
    private float _shownFor = -1f;

    /// <summary>The objective in force, or null.</summary>
    public Objective? Current => _current;

    /// <summary>The objective in the player's language, as last shown; empty for none.</summary>
    public string Text => _text;

    /// <summary>How much of the line is on the screen now, 0 to 1.</summary>
    public float Opacity { get; private set; }

    public static Objectives? Of(World world) => world.Find(AdventureEngine.ObjectName)?.GetComponent<Objectives>();

    protected override void OnCreate() => World.Scenes.Loaded += OnLoaded;

    protected override void OnDestroy() => World.Scenes.Loaded -= OnLoaded;

    private void OnLoaded(string scene)
    {
        _current = null;
        _text = "";
        _shownFor = -1f;
        Opacity = 0f;
    }

    /// <summary>
    /// Moves the chain on to <paramref name="id"/> of this chapter and shows it; an objective at or before the one
    /// in force is passed over (the player got ahead of it). False when nothing changed; an id the chapter does
    /// not have is logged.
    /// </summary>
    public bool Set(string id)
    {
        string scene = World.Scenes.ActiveScene;
        var chapter = GuidanceBook.For(World).Chapter(scene);
        var objective = chapter?.Objective(id);
        if (objective == null)
        {
            Log.Error($"Objective {Engine.Platform.LogText.Quote(id)} is not one of {Engine.Platform.LogText.Quote(scene)}'s in {GuidanceBook.FileName}; the objective stays as it was.");
            return false;
        }
        if (_current != null && objective.Step <= _current.Step)
            return false;
        _current = objective;
        Show();
        return true;
    }

    /// <summary>Shows the objective in force again for the book's seconds.</summary>
    public void Show()
    {
        if (_current == null)
            return;
        _text = _current.Text.In(World);
        _shownFor = Opacity > 0f ? fadeSeconds * Opacity : 0f;
    }

    protected override void OnUpdate()
    {
        if (World.Clock.TimeScale > 0f && World.Input.Actions.Pressed(GameActions.Objective))
            Show();
        if (_shownFor < 0f)
            return;
        _shownFor += World.Clock.DeltaTime;
        float total = GuidanceBook.For(World).ObjectiveSeconds;
        float fade = Math.Max(0.01f, fadeSeconds);
        Opacity = Math.Clamp(Math.Min(_shownFor / fade, (total - _shownFor) / fade), 0f, 1f);
        if (_shownFor >= total)
        {
            _shownFor = -1f;
            Opacity = 0f;
        }
    }

    protected override void OnGui()
    {
        var layout = GetComponent<HudLayout>();
        if (Opacity <= 0f || _text.Length == 0 || layout is { Shown: false })
            return;
        var gui = World.Gui;
        var rect = layout != null ? layout.Plan.Objective : new Rect(40, 60, gui.ScreenWidth * 0.4f, 40);
        int size = layout?.Plan.ObjectiveFont ?? 14;
        _style.FontSize = _shadow.FontSize = size;
        _style.TextColor = textColor;
        var old = gui.Color;
        gui.Color = new Color(1f, 1f, 1f, Opacity);
        // A short bar at the left of the first line marks it as the objective.
        float bar = Math.Max(2f, size / 7f);
        _bar.Background = accentColor;
        gui.Box(new Rect(rect.X, rect.Y + size * 0.15f, bar, size * 1.05f), "", _bar);
        var text = new Rect(rect.X + bar * 3f, rect.Y, rect.Width - bar * 3f, rect.Height);
        gui.Label(text.Offset(1, 1), _text, _shadow);
        gui.Label(text, _text, _style);
        gui.Color = old;
    }
}

/// <summary>Cutscene step: moves this chapter's objective on to <see cref="objective"/> (see <see cref="Objectives.Set"/>).</summary>
public sealed class ActionSetObjective : CutsceneAction
{
    public string objective = "";

    public override string Title => "Custom: Set Objective";

    public override float Run(CutsceneContext context)
    {
        if (Objectives.Of(context.World) is { } objectives)
            objectives.Set(objective);
        else
            context.World.Log.Error($"Cutscene \"{context.Cutscene.Name}\" action {context.ActionIndex} ({Title}): there is no objective line on \"{AdventureEngine.ObjectName}\".");
        return 0f;
    }
}

/// <summary>On a label of the pause panel: the objective in force each time the panel shows; <see cref="heading"/> hides with it when there is none.</summary>
public sealed class ObjectiveLabel : Behaviour
{
    public GameObject? heading;

    protected override void OnEnable()
    {
        var current = Objectives.Of(World)?.Current;
        if (GetComponent<Engine.UI.UIText>() is { } label)
            label.Text = current?.Text.In(World) ?? "";
        heading?.SetActive(current != null);
    }
}
