using Nightlens.Engine.Core;
using Nightlens.Engine.Navigation;
using Nightlens.Engine.Physics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// The --physics-debug view: every collider's outline over the scene, inside the camera's 3D pass. Static
/// geometry green, moving bodies orange (grey asleep), kinematic ones blue, triggers magenta; the navigation
/// mesh's regions dark cyan on the floor (hidden behind walls) and the agents' paths yellow.
/// </summary>
internal sealed class PhysicsWireframes
{
    private readonly List<WireLine> _lines = [];
    private readonly List<NavLine> _nav = [];

    public void Draw(World world)
    {
        DrawNavigation(world);
        _lines.Clear();
        world.Physics.Wireframe(_lines);
        if (_lines.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var line in _lines)
            Raylib.DrawLine3D(GlSpace.Point(line.From), GlSpace.Point(line.To), Colour(line.Kind));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private void DrawNavigation(World world)
    {
        _nav.Clear();
        world.Navigation.Wireframe(_nav);
        if (_nav.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        foreach (var line in _nav)
        {
            if (line.Kind == NavLineKind.Mesh)
                Raylib.DrawLine3D(GlSpace.Point(line.From), GlSpace.Point(line.To), new Color(40, 200, 220, 255));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var line in _nav)
        {
            if (line.Kind == NavLineKind.Path)
                Raylib.DrawLine3D(GlSpace.Point(line.From), GlSpace.Point(line.To), new Color(255, 240, 60, 255));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static Color Colour(WireKind kind) => kind switch
    {
        WireKind.Static => new Color(80, 255, 120, 255),
        WireKind.Dynamic => new Color(255, 170, 40, 255),
        WireKind.Sleeping => new Color(150, 150, 150, 255),
        WireKind.Kinematic => new Color(80, 170, 255, 255),
        _ => new Color(255, 80, 255, 255),
    };
}
