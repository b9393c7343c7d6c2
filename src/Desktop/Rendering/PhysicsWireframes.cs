using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// The --physics-debug view: every collider's outline over the scene, inside the camera's 3D pass. Static
/// geometry green, moving bodies orange (grey asleep), kinematic ones blue, triggers magenta.
/// </summary>
internal sealed class PhysicsWireframes
{
    private readonly List<WireLine> _lines = [];

    public void Draw(World world)
    {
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

    private static Color Colour(WireKind kind) => kind switch
    {
        WireKind.Static => new Color(80, 255, 120, 255),
        WireKind.Dynamic => new Color(255, 170, 40, 255),
        WireKind.Sleeping => new Color(150, 150, 150, 255),
        WireKind.Kinematic => new Color(80, 170, 255, 255),
        _ => new Color(255, 80, 255, 255),
    };
}
