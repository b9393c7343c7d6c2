using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering.Effects;
using Nightlens.Engine.Rendering;
using Nightlens.Game.CameraEffects;
using Nightlens.Game.Campaign;

namespace Nightlens.Game.Monsters;

/// <summary>
/// The night-vision camera on the object tagged "MainCamera": enabling it switches on the security-camera and
/// night-vision looks, the cracked lens (on a camera that <see cref="CanShowCrack"/>, once the story flag
/// "Mountains" is "1") and the lamp on the same object; disabling switches them off again. While it is on,
/// every interface pass draws the frame that "NVCameraOverlay" chooses (0, 1, 2; anything else none),
/// stretched over the screen <see cref="Margin"/> pixels in from each edge.
/// </summary>
public sealed class CameraGlitch : Behaviour
{
    public const int Margin = 25;

    public Texture? OverlayTexture;
    public Texture? OverlayTexturePromos;
    public Texture? OverlayTextureOld;
    public bool CanShowCrack;

    private bool isCameraActive;
    // The crack is switched off only if this camera switched it on, even if the flag changed meanwhile.
    private bool _crackShown;

    public bool IsCameraActive => isCameraActive;

    /// <summary>The frame drawn for an overlay style, or null for none.</summary>
    public Texture? OverlayFor(int style) => style switch
    {
        0 => OverlayTexture,
        1 => OverlayTexturePromos,
        2 => OverlayTextureOld,
        _ => null,
    };

    /// <summary>Where the frame goes on a screen of this size.</summary>
    public static Rect OverlayRect(int screenWidth, int screenHeight) =>
        new(Margin, Margin, screenWidth - 2 * Margin, screenHeight - 2 * Margin);

    // The chosen frame is painted with the scene, not on the first press of the night-vision key.
    protected override void OnCreate() => _ = OverlayFor(World.Prefs.GetInt(PrefKeys.NVCameraOverlay))?.Pixels;

    protected override void OnEnable()
    {
        SetEnabled<SecurityCameraEffect>(true);
        SetEnabled<NightVisionEffect>(true);
        isCameraActive = true;
        if (CanShowCrack && World.Prefs.GetString(PrefKeys.Mountains) == "1")
        {
            SetEnabled<CrackedLensEffect>(true);
            _crackShown = true;
        }
        SetEnabled<Light>(true);
    }

    protected override void OnDisable()
    {
        SetEnabled<SecurityCameraEffect>(false);
        SetEnabled<NightVisionEffect>(false);
        isCameraActive = false;
        if (_crackShown)
        {
            SetEnabled<CrackedLensEffect>(false);
            _crackShown = false;
        }
        SetEnabled<Light>(false);
    }

    protected override void OnGui()
    {
        // Held (paused, a page being read), the frame goes with the rest of the screen in play, not over the panels.
        if (!isCameraActive || Guidance.HudLayout.Find(World) is { Shown: false })
            return;
        var frame = OverlayFor(World.Prefs.GetInt(PrefKeys.NVCameraOverlay));
        if (frame == null)
            return;
        var gui = World.Gui;
        gui.DrawTexture(OverlayRect(gui.ScreenWidth, gui.ScreenHeight), frame);
    }

    private void SetEnabled<T>(bool on) where T : Behaviour
    {
        var c = GetComponent<T>();
        if (c != null)
            c.Enabled = on;
    }
}
