using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.Rendering;
using Nightlens.Game.Campaign;
using Nightlens.Game.Monsters;
using Nightlens.Game.Settings;

namespace Nightlens.Desktop.Showcase;

/// <summary>
/// Keys of the night-vision test room, on the camera: N switches the night vision, O steps the frame through
/// the three styles and none, C sets or clears the story flag that cracks the lens (seen at the next switch
/// on), G switches "reduce flashing", T the switchable lamp, H shows these keys, Escape quits.
/// </summary>
public sealed class NightVisionTestKeys : Behaviour
{
    private const string Help = "N night vision   O frame   C crack   G reduce flashing   T lamp   arrows walk   H keys";

    public GameObject? switchLamp;
    /// <summary>Seconds the keys are shown at the start.</summary>
    public float helpSeconds = 8f;

    private double _helpUntil;

    protected override void OnStart() => _helpUntil = World.Clock.RealTime + helpSeconds;

    protected override void OnUpdate()
    {
        var input = World.Input;
        var prefs = World.Prefs;
        if (input.GetKeyDown(Key.N) && GetComponent<CameraGlitch>() is { } camera)
            camera.Enabled = !camera.Enabled;
        if (input.GetKeyDown(Key.O))
            prefs.SetInt(PrefKeys.NVCameraOverlay, (prefs.GetInt(PrefKeys.NVCameraOverlay) + 1) % 4);
        if (input.GetKeyDown(Key.C))
            prefs.SetString(PrefKeys.Mountains, prefs.GetString(PrefKeys.Mountains) == "1" ? "" : "1");
        if (input.GetKeyDown(Key.G))
            ReduceFlashingSetting.Store(World, !FlashSafety.For(World).ReduceFlashing);
        if (input.GetKeyDown(Key.T) && GameObject.IsAlive(switchLamp) && switchLamp!.GetComponent<Light>() is { } lamp)
            switchLamp.SendMessage(lamp.Enabled ? LightSwitch.TurnOffMessage : LightSwitch.TurnOnMessage);
        if (input.GetKeyDown(Key.H))
            _helpUntil = World.Clock.RealTime + helpSeconds;
        if (input.GetKeyDown(Key.Escape))
            World.App.Quit();
    }

    protected override void OnGui()
    {
        if (World.Clock.RealTime > _helpUntil)
            return;
        var gui = World.Gui;
        gui.Label(new Rect(gui.ScreenWidth / 2 - 300, gui.ScreenHeight / 2 + 60, 600, 24), Help);
    }
}
