using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// The measured scene: 500 lit cubes in a grid, four point lights and a moon, one camera. Each cube carries a
/// behaviour, so the renderer takes none for still geometry to merge and bake: the bench measures what
/// drawing them one by one costs beside bare raylib doing the same draws.
/// </summary>
internal static class LitScene
{
    private sealed class Loose : Behaviour;

    public const int Count = 500;

    public static void Build(World world)
    {
        var cam = world.CreateObject("Camera");
        cam.Tag = RenderScene.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 9, -22);
        cam.Transform.EulerAngles = new Vector3(25, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.ClearFlags = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0.05f, 0.05f, 0.08f);
        var look = world.CreateObject("Look").AddComponent<RenderSettings>();
        look.Fog = true;
        look.FogDensity = 0.02f;

        var moon = world.CreateObject("Moon");
        moon.Transform.EulerAngles = new Vector3(50, -30, 0);
        var m = moon.AddComponent<Light>();
        m.Kind = LightType.Directional;
        m.Intensity = 0.4f;
        for (int i = 0; i < 4; i++)
        {
            var o = world.CreateObject("Lamp" + i);
            o.Transform.Position = new Vector3(-12 + i * 8, 3, i % 2 * 8);
            var l = o.AddComponent<Light>();
            l.Range = 14;
            l.Intensity = 1.5f;
            l.Color = new Color(1f, 0.8f + 0.05f * i, 0.6f);
        }
        foreach (var (pos, yaw) in Placements())
        {
            var o = world.CreateObject("Cube");
            o.Transform.Position = pos;
            o.Transform.EulerAngles = new Vector3(0, yaw, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMesh.Cube;
            r.Material = new Material { Color = new Color(0.7f, 0.3f + pos.X * 0.01f, 0.25f) };
            o.AddComponent<Loose>();
        }
    }

    public static IEnumerable<(Vector3 Position, float Yaw)> Placements()
    {
        for (int i = 0; i < Count; i++)
        {
            // 25 columns by 20 rows: i = 499 gives x = 24 and z = 19, so position (18, 0.5, 28.5)
            // and yaw 3493 % 90 = 73.
            int x = i % 25, z = i / 25;
            yield return (new Vector3(-18 + x * 1.5f, 0.5f, z * 1.5f), i * 7 % 90);
        }
    }
}
