using Nightlens.Desktop.Rendering.Picture;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// Choices of how the renderer builds a frame. The defaults are the game's; benchmarks set others to measure
/// what each gives, side by side in one window.
/// </summary>
internal sealed record RendererOptions
{
    public static readonly RendererOptions Default = new();

    /// <summary>How the camera's picture is put into passes.</summary>
    public PictureOptions Picture { get; init; } = new();

    /// <summary>
    /// Hands the room's and the characters' draws to the driver as soon as they are sent, so a software
    /// renderer's raster threads start on them while the rest of the frame is set up.
    /// </summary>
    public bool EarlyFlushes { get; init; } = true;

    /// <summary>Light that never changes is baked into the corners of still geometry; off lights every pixel with every lamp.</summary>
    public bool BakeLight { get; init; } = true;
}
