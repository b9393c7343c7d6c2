using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// 2,000 cubes in a 50 × 40 grid with four lamps and a moon: in front of the camera or all behind it,
/// each with its own material drawn one by one (the plain path), or static with one shared material.
/// </summary>
public class CubesBench : WindowBench
{
    public const int Count = 2000;

    public enum Layout { InViewOwnMaterials, InViewStaticShared, BehindOwnMaterials, BehindStaticShared }

    [Params(Layout.InViewOwnMaterials, Layout.InViewStaticShared, Layout.BehindOwnMaterials, Layout.BehindStaticShared)]
    public Layout Case;

    [GlobalSetup]
    public void Setup()
    {
        OpenWindow();
        World.Quality.AntiAliasing = 0;
        bool behind = Case is Layout.BehindOwnMaterials or Layout.BehindStaticShared;
        bool shared = Case is Layout.InViewStaticShared or Layout.BehindStaticShared;
        var cam = World.CreateObject("Camera");
        cam.Tag = RenderScene.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 14, -26);
        // Looking down the grid, or turned round to face away from it.
        cam.Transform.EulerAngles = behind ? new Vector3(25, 180, 0) : new Vector3(25, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.ClearFlags = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0.05f, 0.05f, 0.08f);
        var moon = World.CreateObject("Moon");
        moon.Transform.EulerAngles = new Vector3(50, -30, 0);
        var m = moon.AddComponent<Light>();
        m.Kind = LightType.Directional;
        m.Intensity = 0.4f;
        for (int i = 0; i < 4; i++)
        {
            var o = World.CreateObject("Lamp" + i);
            o.Transform.Position = new Vector3(-24 + i * 16, 3, 10 + i % 2 * 20);
            var l = o.AddComponent<Light>();
            l.Range = 18;
            l.Intensity = 1.5f;
        }
        var one = new Material { Color = new Color(0.7f, 0.45f, 0.3f) };
        for (int i = 0; i < Count; i++)
        {
            int x = i % 50, z = i / 50;
            var o = World.CreateObject("Cube");
            o.Transform.Position = new Vector3(-37 + x * 1.5f, 0.5f, z * 1.5f);
            o.Transform.EulerAngles = new Vector3(0, i * 7 % 90, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.Material = shared ? one : new Material { Color = new Color(0.7f, 0.3f + x * 0.01f, 0.25f) };
            r.Static = shared;
        }
        Settle();
    }

    [Benchmark]
    public void Frame() => World.RunFrame(1f / 60f);
}
