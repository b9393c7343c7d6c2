using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Localisation;

/// <summary>A yellow bold label floating over an object of the world, in the player's language.</summary>
public sealed class Waypoint : Behaviour
{
    /// <summary>Per-language texts; entry 0 is English and takes the translation.</summary>
    public string[] thetext = [];
    public int language;
    public int ID = 1;

    public const int GuiDepth = 2;

    private string _markup = "";

    protected override void OnCreate()
    {
        language = 0;
        if (World.Prefs.GetInt(Campaign.PrefKeys.Language) >= 1)
        {
            var translated = new Translator(World).Translate(ID, "Campaign");
            if (translated != null && thetext.Length > 0)
                thetext[0] = translated;
        }
        if (thetext.Length == 0)
            Log.Error($"Waypoint \"{Name}\" has no text; it draws nothing.");
        else
            _markup = "<color=yellow><b>" + thetext[language] + "</b></color>";
    }

    protected override void OnGui()
    {
        var gui = World.Gui;
        gui.Depth = GuiDepth;
        if (_markup.Length == 0)
            return;
        var camera = Camera.FindMain(World);
        if (camera == null)
            return;
        var p = camera.WorldToScreenPoint(Transform.Position);
        // Level with or behind the camera: nothing to draw.
        if (!(p.Z > 0f))
            return;
        gui.Label(new Rect(p.X - 30f, gui.ScreenHeight - p.Y - 22f, 200f, 30f), _markup);
    }

    /// <summary>The label as drawn, markup included.</summary>
    public string Markup => _markup;
}
