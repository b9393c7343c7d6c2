using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering;

/// <summary>
/// The legacy on-screen picture: a texture (or a plain colour) drawn over the scene in a rectangle given
/// as fractions of the screen, full screen by default.
/// </summary>
public sealed class ScreenTexture : Behaviour
{
    public Texture? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Left, top, width and height as fractions of the screen.</summary>
    public Rect Area { get; set; } = new(0, 0, 1, 1);
    /// <summary>Drawn over pictures of lower layers.</summary>
    public int Layer { get; set; }

    protected override void OnEnable() => World.Rendering.Add(this);
    protected override void OnDisable() => World.Rendering.Remove(this);
}
