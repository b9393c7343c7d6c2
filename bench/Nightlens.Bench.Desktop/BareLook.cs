using System.Numerics;
using Nightlens.Desktop.Rendering;
using Nightlens.Engine.Core;
using Raylib_cs;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// What the hand-written baselines set up once: a raylib camera where the world's main camera stands, and for
/// each draw the lights the engine would give it (chosen once, as a program written for the scene would have
/// them) with the form of the Diffuse shader made for that many, the world's ambient light and fog in it.
/// </summary>
internal sealed class BareLook
{
    private readonly SurfaceShaderSet _shaders;
    private readonly LightSet _lights = new();

    private BareLook(string content, World world, string vertex, string? fragmentDefine)
    {
        _shaders = new SurfaceShaderSet(new ShaderLibrary(content, world.Log), vertex, world.Log, fragmentDefine: fragmentDefine);
        _lights.Gather(world.Rendering.Lights);
        var cam = Nightlens.Engine.Rendering.Camera.FindMain(world)!.Transform;
        Camera = new Camera3D
        {
            Position = GlSpace.Point(cam.Position),
            Target = GlSpace.Point(cam.Position + cam.Forward),
            Up = GlSpace.Point(cam.Up),
            FovY = 60f,
            Projection = CameraProjection.Perspective,
        };
        var look = world.Rendering.Settings;
        _lights.BeginCamera(new Vector3(look.AmbientColor.R, look.AmbientColor.G, look.AmbientColor.B), Camera.Position,
            new Vector4(look.FogColor.R, look.FogColor.G, look.FogColor.B, look.FogDensity));
    }

    public Camera3D Camera { get; }

    public static BareLook Prepare(string content, World world, string vertex, string? fragmentDefine = null) => new(content, world, vertex, fragmentDefine);

    /// <summary>The draw of something in <paramref name="bounds"/> (the engine's space): its lights and shader form.</summary>
    public BareDraw For(Nightlens.Engine.Rendering.Bounds bounds)
    {
        _lights.Choose(bounds);
        var form = _shaders.For(Nightlens.Engine.Rendering.Material.Diffuse, false, _lights.Count);
        form.SendLights(_lights);
        form.SetVec3(form.Emission, Vector3.Zero);
        form.SetVec2(form.TexScale, Vector2.One);
        return new BareDraw(form, [.. _lights.PosRange], [.. _lights.DirType], [.. _lights.Color]);
    }
}

/// <summary>One hand-written draw's shader form and lights; <see cref="Send"/> sets them as the engine does before each draw.</summary>
internal sealed unsafe class BareDraw(SurfaceShader form, Vector4[] posRange, Vector4[] dir, Vector4[] color)
{
    public Raylib_cs.Material Material = form.Material;

    public void Send()
    {
        form.SetVec4Array(form.LightPosRange, posRange, form.Lights);
        form.SetVec4Array(form.LightDir, dir, form.Lights);
        form.SetVec4Array(form.LightColor, color, form.Lights);
    }
}
