/*
 * Builds what a hand-written raylib baseline needs from an engine world. The Diffuse shader goes
 * into a default material and gets its lighting uniforms, and the world's main camera is copied
 * into a raylib camera. Uniforms stay with the shader program, so one send is enough, but later
 * changes to the world's lights, fog or camera don't reach the baseline.
 */
using System.Numerics;
using Nightlens.Desktop.Rendering;
using Nightlens.Engine.Core;
using Raylib_cs;

namespace Nightlens.Bench.Desktop;

/// <summary>What both hand-written baselines do once: the world's lights, ambient and fog sent to the Diffuse
/// shader, and a raylib camera where the world's main camera stands.</summary>
internal static class BareLook
{
    public static (Raylib_cs.Material Material, Camera3D Camera) Prepare(string content, World world, string vertex, string? fragmentDefine = null)
    {
        var shaders = new ShaderLibrary(content, world.Log);
        var shader = shaders.LoadRequired(Nightlens.Engine.Rendering.Material.Diffuse, vertex, fragmentDefine);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var lights = new LightSet();
        lights.Gather(world.Rendering.Lights);
        var s = new SurfaceShader("Diffuse", shader, shaders);
        s.SendLights(lights);
        var look = world.Rendering.Settings;
        s.SetVec3(s.Ambient, new Vector3(look.AmbientColor.R, look.AmbientColor.G, look.AmbientColor.B));
        s.SetVec4(s.Fog, new Vector4(look.FogColor.R, look.FogColor.G, look.FogColor.B, look.FogDensity));
        s.SetVec3(s.Emission, Vector3.Zero);
        s.SetVec2(s.TexScale, Vector2.One);

        // The world must already hold a main camera. Only its position and axes are read; the
        // field of view below is a fixed 60.
        var cam = Nightlens.Engine.Rendering.Camera.FindMain(world)!.Transform;
        var camera = new Camera3D
        {
            Position = GlSpace.Point(cam.Position),
            Target = GlSpace.Point(cam.Position + cam.Forward),
            Up = GlSpace.Point(cam.Up),
            FovY = 60f,
            Projection = CameraProjection.Perspective,
        };
        // Taken from the converted camera, so it is in the same space as the camera raylib draws
        // with.
        s.SetVec3(s.ViewPos, camera.Position);
        return (material, camera);
    }
}
