using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering;

/// <summary>
/// A scene's look: exponential fog (the share of a surface that shows through is e^(−density × distance)),
/// the ambient light every lit surface gets, and the sky drawn behind cameras that clear to the sky:
/// a panorama texture when set, else a gradient from the ground through the horizon to the top. A scene
/// without a sky (<see cref="ShowSky"/> off) shows each such camera's background colour instead.
/// The first enabled one in the scene is used; without one the defaults apply.
/// </summary>
public sealed class RenderSettings : Behaviour
{
    private float _fogDensity = 0.01f;

    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public float FogDensity
    {
        get => _fogDensity;
        set => _fogDensity = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    public Color AmbientColor { get; set; } = new(0.21f, 0.23f, 0.26f);
    public Color SkyTop { get; set; } = new(0.16f, 0.28f, 0.52f);
    public Color SkyHorizon { get; set; } = new(0.62f, 0.69f, 0.78f);
    public Color SkyGround { get; set; } = new(0.25f, 0.24f, 0.22f);
    /// <summary>An equirectangular panorama; replaces the gradient when set.</summary>
    public Texture? SkyTexture { get; set; }
    /// <summary>False: the scene has no sky; cameras that clear to the sky clear to their background colour.</summary>
    public bool ShowSky { get; set; } = true;

    protected override void OnEnable() => World.Rendering.Add(this);
    protected override void OnDisable() => World.Rendering.Remove(this);
}
