using System.Numerics;
using Nightlens.Desktop.Rendering;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Desktop.Tests;

/// <summary>Characters out of the camera's view are not drawn; one that only reaches into the view still is.</summary>
public sealed class SkinnedCullingTests
{
    [Theory]
    [InlineData(0f, 1f, 10f, 1f, true)]        // straight ahead
    [InlineData(0f, 1f, -5f, 2f, false)]       // behind the camera
    [InlineData(0f, 1f, -1f, 2f, true)]        // behind, but reaching past the eye
    [InlineData(30f, 1f, 10f, 2f, false)]      // far off to the right
    [InlineData(12f, 1f, 10f, 2f, true)]       // its edge crosses the right side of a 16:9 view
    [InlineData(0f, 12f, 10f, 2f, false)]      // high above the view
    [InlineData(0f, 1f, 1200f, 5f, false)]     // past the far plane
    public void A_sphere_is_in_view_unless_wholly_outside_a_side_or_the_depth_range(float x, float y, float z, float radius, bool seen)
    {
        using var world = new World();
        var o = world.CreateObject("Eye");
        o.Transform.Position = new Vector3(0, 1, 0);
        var camera = o.AddComponent<Camera>();
        Assert.Equal(seen, SkinnedDrawer.InView(camera, 16f / 9f, new Vector3(x, y, z), radius));
    }
}
