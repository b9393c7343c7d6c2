using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Cutscenes;

namespace Nightlens.Adventure.Actions;

/// <summary>
/// Shows a line at the bottom of the screen for <see cref="seconds"/>: <see cref="text"/> in English, or line
/// <see cref="lineID"/> of the translation file when a translation language is chosen. A parameter replaces the text.
/// </summary>
public sealed class ActionSubtitle : CutsceneAction
{
    public string text = "";
    /// <summary>Line number (from 1) in the translation file "Campaign"; 0 for none.</summary>
    public int lineID;
    public float seconds = 3f;
    public bool waitUntilFinished = true;

    private string? _shown;

    public override string Title => "Subtitle";

    public override string? ParameterField => nameof(text);

    public override float Run(CutsceneContext context)
    {
        if (IsRunning)
        {
            IsRunning = false;
            return 0f;
        }
        var engine = AdventureEngine.Ensure(context.World);
        // A line that names a key writes its action ("{NightVision}"), so it names the key bound now.
        _shown = Engine.Input.BoundKeyText.Fill(engine.SubtitleText.Text(lineID, text), context.World.Input);
        engine.ShowSubtitle(_shown, seconds);
        if (!waitUntilFinished || !(seconds > 0f))
            return 0f;
        IsRunning = true;
        return seconds;
    }

    protected internal override void OnAbort(CutsceneContext context)
    {
        var engine = context.World.FindIncludingInactive(AdventureEngine.ObjectName)?.GetComponent<AdventureEngine>();
        engine?.ClearSubtitle(_shown);
    }
}
