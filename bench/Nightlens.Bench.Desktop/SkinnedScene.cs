/*
 * Builds a repeatable crowd of animated characters, with a camera, fog and two lights, in the
 * world it is given. Build loads one model, shares it among all the characters and derives
 * position, heading, clip and clip time from the index alone, so every run measures the same
 * scene. SkinnedBench times that world's frames and uses the returned renderers to switch the
 * characters off.
 */
using System.Numerics;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Bench.Desktop;

/// <summary>The measured crowd: 20 bosses (about 2,900 triangles each) in a 5 × 4 grid, each on its own clip and phase, under a lamp and a moon.</summary>
internal static class SkinnedScene
{
    public const int Count = 20;
    public const string Model = "Boss";
    private static readonly string[] Clips = ["Idle", "Run", "WindUp", "Left", "WalkBack"];

    public static List<SkinnedMeshRenderer> Build(World world)
    {
        var cam = world.CreateObject("Camera");
        cam.Tag = RenderScene.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 4.5f, -11);
        cam.Transform.EulerAngles = new Vector3(14, 0, 0);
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
        var lamp = world.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(0, 5, -4);
        var l = lamp.AddComponent<Light>();
        l.Range = 20;
        l.Intensity = 1.6f;

        var model = world.Assets.Get<SkinnedModel>(Model) ?? throw new InvalidOperationException($"no model \"{Model}\" in the content");
        var renderers = new List<SkinnedMeshRenderer>();
        for (int i = 0; i < Count; i++)
        {
            var o = world.CreateObject("Boss " + i);
            // The column is i % 5 and the row i / 5 in whole numbers: i = 7 stands at x = -7 + 2 ×
            // 3.5 = 0 and z = 3.
            o.Transform.Position = new Vector3(-7 + i % 5 * 3.5f, 0, i / 5 * 3f);
            // Headings stay within 150 to 209 degrees; i = 7 gives 180 + 119 % 60 - 30 = 209.
            o.Transform.EulerAngles = new Vector3(0, 180 + i * 17 % 60 - 30, 0);
            var r = o.AddComponent<SkinnedMeshRenderer>();
            r.Model = model;
            // The Animator has to sit on the renderer's own object, because SkinnedBench finds it
            // from the renderer with GetComponent.
            var animator = o.AddComponent<Animator>();
            animator.Model = model;
            animator.Play(Clips[i % Clips.Length]);
            // Five clips and five columns mean a column shares one clip, so the time offset keeps
            // its rows apart, by 5 × 0.13 = 0.65 from row to row.
            animator[Clips[i % Clips.Length]]!.Time = i * 0.13f;
            renderers.Add(r);
        }
        return renderers;
    }
}
