using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering.Effects;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Settings;

/// <summary>
/// A chapter's look, set once before the first frame: fog colour, ambient light, the background of the camera
/// on the object named "MainCamera", optionally the colour of the directional light, the fog density and the
/// sky (<see cref="newSkybox"/>, a panorama; without one the scene has no sky and cameras show their
/// background colour), and optionally the main camera's colour adjustment. A scene without scene settings
/// gets them on this object, so the change ends with the scene.
/// </summary>
public sealed class ChangeRenderSettings : Behaviour
{
    public const string MainCameraName = "MainCamera";

    public Color fogcolor;
    public Color skyboxcolor;
    public Color lighting;
    public bool changedrlight;
    public GameObject? directionallight;
    public Color drcolor;
    public float fogdens = 0.01f;
    public Texture? newSkybox;
    public bool enablePhotoFilter;

    protected override void OnStart()
    {
        var look = SceneLook();
        look.FogColor = fogcolor;
        look.AmbientColor = lighting;
        var main = World.Find(MainCameraName);
        if (main?.GetComponent<Camera>() is { } camera)
            camera.BackgroundColor = skyboxcolor;
        if (changedrlight && GameObject.IsAlive(directionallight) && directionallight!.GetComponent<Light>() is { } sun)
            sun.Color = drcolor;
        look.FogDensity = fogdens;
        look.SkyTexture = newSkybox;
        look.ShowSky = newSkybox != null;
        if (enablePhotoFilter && main?.GetComponent<ColorAdjustEffect>() is { } filter)
            filter.Enabled = true;
    }

    private RenderSettings SceneLook()
    {
        foreach (var s in World.FindAll<RenderSettings>())
        {
            if (s.IsActiveAndEnabled)
                return s;
        }
        return GameObject.AddComponent<RenderSettings>();
    }
}
