using System.Numerics;
using Nightlens.Desktop.Rendering;
using Nightlens.Desktop.Rendering.Picture;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// An engine frame's picture by hand, with nothing of the engine between the calls: each camera's step clears
/// its picture (and draws what <see cref="Frame"/> is given, or nothing), each pass draws the picture it reads
/// over its target through the same compiled shader, with the values the engine last set in it, unblended,
/// the last into the window; then the frame is shown. The floor under the engine's frame for the same passes.
/// </summary>
internal sealed class BarePasses(RaylibRenderer renderer)
{
    public void Frame(PicturePlan plan, Action? scene = null, Action? over = null)
    {
        var pictures = renderer.Picture.Pictures;
        var shaders = renderer.Picture.Shaders;
        Raylib.BeginDrawing();
        foreach (var step in plan.Steps)
        {
            bool offscreen = step.Target != PictureTarget.Window;
            if (offscreen) Raylib.BeginTextureMode(pictures.Get(step.Target));
            if (step.IsScene)
            {
                Raylib.ClearBackground(Color.Black);
                scene?.Invoke();
            }
            else
            {
                var pass = shaders.For(step)!;
                Raylib.BeginShaderMode(pass.Shader);
                if (pass.Small >= 0)
                    Raylib.SetShaderValueTexture(pass.Shader, pass.Small, pictures.Get(PictureTarget.Small).Texture);
                Rlgl.DisableColorBlend();
                Raylib.DrawTexturePro(pictures.Get(step.Source).Texture, new Rectangle(0, 0, pictures.Width, -pictures.Height),
                    new Rectangle(0, 0, step.Width, step.Height), Vector2.Zero, 0f, Color.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                Raylib.EndShaderMode();
            }
            if (offscreen) Raylib.EndTextureMode();
        }
        over?.Invoke();
        Raylib.EndDrawing();
    }
}
