using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering;

/// <summary>
/// The seam to whatever draws: the desktop backend implements it, headless runs use <see cref="NullFrameRenderer"/>.
/// Both calls happen inside the frame, so what is drawn is what the frame's callbacks left.
/// </summary>
public interface IFrameRenderer
{
    /// <summary>Step 7: cameras and their image effects.</summary>
    void DrawScene(World world);

    /// <summary>Step 8, after the interface records are made: the retained and immediate-mode interfaces.</summary>
    void DrawInterface(World world);
}

public sealed class NullFrameRenderer : IFrameRenderer
{
    public static readonly NullFrameRenderer Instance = new();
    public void DrawScene(World world) { }
    public void DrawInterface(World world) { }
}
