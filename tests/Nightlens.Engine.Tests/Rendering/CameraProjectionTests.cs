using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Tests.Rendering;

public sealed class CameraProjectionTests
{
    private static readonly float Top = MathF.Tan(30f * MathX.Deg2Rad) * 5f;

    public static TheoryData<float, float, float, float, float, float, float> Points => new()
    {
        // camera yaw, world point x y z -> screen x, y (pixels from the bottom-left of 768x432), distance in front
        { 0f, 0f, 0f, 5f, 384f, 216f, 5f },
        { 0f, Top, 0f, 5f, 384f + 216f, 216f, 5f },   // +X to the right, by the vertical field of view
        { 0f, 0f, Top, 5f, 384f, 432f, 5f },           // the top edge of a 60 degree view
        { 0f, 0f, 0f, -5f, 384f, 216f, -5f },          // behind: negative distance
        { 90f, 5f, 0f, 0f, 384f, 216f, 5f },           // turned right, +X is straight ahead
        { 90f, 5f, 0f, 1f, 384f - 216f / Top, 216f, 5f }, // and +Z is then on the left
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_points_land_on_screen_from_the_bottom_left_with_their_distance(float yaw, float x, float y, float z, float sx, float sy, float depth)
    {
        using var host = new HeadlessHost();
        var o = host.World.CreateObject("Cam");
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var camera = o.AddComponent<Camera>();
        var p = camera.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, p.X, 2);
        Assert.Equal(sy, p.Y, 2);
        Assert.Equal(depth, p.Z, 3);
    }

    [Fact]
    public void A_ray_through_a_screen_point_passes_the_world_point_shown_there()
    {
        using var host = new HeadlessHost();
        var o = host.World.CreateObject("Cam");
        o.Transform.Position = new Vector3(1, 2, -3);
        o.Transform.EulerAngles = new Vector3(15, -20, 0);
        var camera = o.AddComponent<Camera>();
        var target = new Vector3(-2, 0.5f, 6);
        var screen = camera.WorldToScreenPoint(target);
        var (origin, dir) = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var closest = origin + dir * Vector3.Dot(target - origin, dir);
        Assert.True(Vector3.Distance(closest, target) < 1e-3f);
    }
}
