using Nightlens.Adventure.Subtitles;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;

namespace Nightlens.Adventure.Chapters;

/// <summary>
/// The framework's engine component on the persistent object "PersistentEngine": it shows subtitles at the
/// bottom of the screen and remembers which camera object cutscenes switched to.
/// </summary>
public sealed class AdventureEngine : Behaviour
{
    public const string ObjectName = "PersistentEngine";

    private readonly GuiStyle _style = new() { Alignment = TextAnchor.LowerCenter, WordWrap = true, Padding = 0f, TextColor = Color.White };
    private readonly GuiStyle _shadow = new() { Alignment = TextAnchor.LowerCenter, WordWrap = true, Padding = 0f, TextColor = new Color(0f, 0f, 0f, 0.85f) };
    private readonly GuiStyle _box = new() { Background = new Color(0f, 0f, 0f, 0.7f) };
    private ISubtitleText? _fallbackText;
    private double _subtitleUntil;

    /// <summary>The line on screen, or empty.</summary>
    public string Subtitle { get; private set; } = "";

    /// <summary>The camera object the last camera switch activated.</summary>
    public GameObject? CurrentCamera { get; set; }

    /// <summary>The game's translator when its object carries one, the framework's own lookup otherwise.</summary>
    public ISubtitleText SubtitleText => GetComponent<ISubtitleText>() ?? (_fallbackText ??= new CampaignSubtitleText(World));

    /// <summary>The engine object's component (added if missing); the object is made and kept across scenes when there is none.</summary>
    public static AdventureEngine Ensure(World world)
    {
        var existing = world.FindIncludingInactive(ObjectName);
        if (existing != null)
        {
            var engine = existing.GetComponent<AdventureEngine>();
            if (engine != null)
                return engine;
            return existing.AddComponent<AdventureEngine>();
        }
        var o = world.CreateObject(ObjectName);
        world.KeepAcrossScenes(o);
        return o.AddComponent<AdventureEngine>();
    }

    /// <summary>Shows a line for <paramref name="seconds"/> of game time, replacing the one on screen.</summary>
    public void ShowSubtitle(string text, float seconds)
    {
        Subtitle = text ?? "";
        _subtitleUntil = World.Clock.Time + Math.Max(0f, seconds);
    }

    /// <summary>Takes the line away if it is still <paramref name="text"/> (a later line stays).</summary>
    public void ClearSubtitle(string? text = null)
    {
        if (text == null || ReferenceEquals(text, Subtitle) || text == Subtitle)
            Subtitle = "";
    }

    protected override void OnUpdate()
    {
        if (Subtitle.Length > 0 && World.Clock.Time + 1e-6 >= _subtitleUntil)
            Subtitle = "";
    }

    protected override void OnGui()
    {
        var options = SubtitleOptions.For(World);
        if (Subtitle.Length == 0 || !options.Show)
            return;
        var gui = World.Gui;
        int w = gui.ScreenWidth, h = gui.ScreenHeight;
        Rect area;
        int size;
        var places = GetComponent<IHudPlaces>();
        if (places is { Shown: false })
            return;
        if (places != null)
        {
            area = places.SubtitleArea(out size);
            size = Fitted(Subtitle, area, size);
        }
        else
        {
            size = options.FontSize(h);
            area = new Rect(w / 10, h - h / 4 - (size - h / 20) * 2, w - 2 * (w / 10), h / 4 - h / 16 + (size - h / 20) * 2);
        }
        _style.FontSize = size;
        _shadow.FontSize = size;
        if (options.Box)
        {
            // Sized to the line: about half a letter size per character, wrapped to the area's width.
            float chars = Subtitle.Length * size * CharacterWidth;
            int lines = Math.Max(1, (int)MathF.Ceiling(chars / area.Width));
            float bw = Math.Min(area.Width, chars) + size, bh = lines * size * 1.25f + size * 0.5f;
            // In the game's places the box keeps inside the area, off what lies below it.
            float bottom = places != null ? area.YMax : area.YMax + size * 0.25f;
            if (places != null)
                bh = Math.Min(bh, area.Height);
            gui.Box(new Rect(w / 2f - bw / 2f, bottom - bh, bw, bh), "", _box);
        }
        else
        {
            gui.Label(area.Offset(2, 2), Subtitle, _shadow);
        }
        gui.Label(area, Subtitle, _style);
    }

    /// <summary>About how wide a letter is, in letter sizes, for guessing how many lines a text wraps into.</summary>
    public const float CharacterWidth = 0.5f;

    /// <summary>The letter size at which the text's lines fit the area's height: <paramref name="size"/>, or smaller (not below 12).</summary>
    public static int Fitted(string text, Rect area, int size)
    {
        while (size > 12)
        {
            int lines = Math.Max(1, (int)MathF.Ceiling(text.Length * size * CharacterWidth / Math.Max(1f, area.Width)));
            if (lines * size * 1.2f <= area.Height + 0.5f)
                break;
            size--;
        }
        return size;
    }
}
