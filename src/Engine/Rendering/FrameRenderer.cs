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

    // Nothing is drawn, but effects still see one picture per camera and frame, so what they count per
    // picture (a glitch's clock, a stamp's seconds) runs the same as in the window.
    public void DrawScene(World world)
    {
        var cameras = world.Rendering.Cameras;
        for (int c = 0; c < cameras.Count; c++)
        {
            var effects = cameras[c].ActiveEffects;
            for (int e = 0; e < effects.Count; e++)
                effects[e].RenderImage(world.Screen.Width, world.Screen.Height);
        }
    }

    public void DrawInterface(World world) { }
}
