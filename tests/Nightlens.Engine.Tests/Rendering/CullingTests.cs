/*
 * Checks the box-against-frustum test and the renderer data it relies on. Frustum.Make turns a
 * camera pose and lens into a volume, and Intersects may reject a box only when it lies wholly
 * outside. The later tests cover what feeds that decision: world bounds derived from pose, mesh or
 * model, and the version numbers that tell a reader of the scene when static renderers or poses
 * have changed.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Tests.Rendering;

/// <summary>Renderer bounds and the camera's view, which decide what the backend skips.</summary>
public sealed class CullingTests
{
    // A camera at the origin looking along +Z, 60° high, square picture, seeing from 0.3 to 100.
    private static readonly Frustum View = Frustum.Make(Vector3.Zero, Quaternion.Identity, 60f, 1f, 0.3f, 100f);

    /// <summary>
    /// Half the picture's height at distance 10 is tan 30° × 10, about 5.77, and the width is the
    /// same. The box straddling the left edge spans x from -7 to -5 and so crosses -5.77. The near
    /// case ends at 0.2, short of 0.3, and the far case starts at 100.5, past 100.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "in front", new(0, 0, 10), new(0.5f), true },
        { "behind", new(0, 0, -10), new(0.5f), false },
        { "past the far plane", new(0, 0, 101), new(0.5f), false },
        { "before the near plane", new(0, 0, 0.1f), new(0.1f), false },
        { "far to the left", new(-30, 0, 10), new(0.5f), false },
        { "above the top", new(0, 30, 10), new(0.5f), false },
        { "straddling the left edge", new(-6, 0, 10), new(1f), true },
        { "around the camera", Vector3.Zero, new(5f), true },
        { "a floor under the view", new(0, -2, 20), new(50f, 0f, 50f), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Only_boxes_wholly_outside_the_view_are_culled(string where, Vector3 center, Vector3 extents, bool seen)
    {
        // The case's name is passed as the message, so a failure says which box went wrong.
        Assert.True(View.Intersects(new Bounds(center, extents)) == seen, where);
    }

    [Fact]
    public void Unknown_sizes_are_never_culled_and_a_turned_camera_sees_what_it_faces()
    {
        Assert.True(View.Intersects(Bounds.Infinite));
        var behind = new Bounds(new Vector3(0, 0, -10), new Vector3(0.5f));
        // Half a turn about Y makes -Z the forward direction, so the box that the first camera has
        // behind it is now in front.
        var turned = Frustum.Make(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), 60f, 1f, 0.3f, 100f);
        Assert.True(turned.Intersects(behind));
        // A wide picture sees further to the side than a square one.
        var side = new Bounds(new Vector3(9, 0, 10), new Vector3(0.5f));
        // The box spans x from 8.5 to 9.5 at a distance of about 10. The square view ends near 5.8
        // there, the 16:9 view near 10.3.
        Assert.False(View.Intersects(side));
        Assert.True(Frustum.Make(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f, 100f).Intersects(side));
    }

    [Fact]
    public void A_renderer_s_world_bounds_follow_its_pose_and_mesh()
    {
        using var host = new HeadlessHost();
        var o = host.World.CreateObject("Crate");
        o.Transform.Position = new Vector3(3, 1, 2);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        o.Transform.EulerAngles = new Vector3(0, 45, 0);
        var r = o.AddComponent<MeshRenderer>();
        var b = r.WorldBounds;
        Assert.Equal(new Vector3(3, 1, 2), b.Center);
        // A cube of 2 turned by 45° is √2 wide either way along x and z.
        Assert.Equal(MathF.Sqrt(2f), b.Extents.X, 4);
        Assert.Equal(1f, b.Extents.Y, 4);
        Assert.Equal(MathF.Sqrt(2f), b.Extents.Z, 4);

        // A flat mesh has no height, so its bounds have a zero extent, which Intersects must
        // accept.
        r.Mesh = PrimitiveMesh.Plane;
        Assert.Equal(0f, r.LocalBounds.Extents.Y);
        // Once a model is set it decides the bounds in place of the mesh. Until the model's own
        // bounds are known they count as infinite, which keeps the renderer from being culled by
        // mistake.
        r.Model = new ModelAsset("Crate", "crate.glb");
        Assert.True(r.WorldBounds.IsInfinite);
        r.Model.Bounds = new Bounds(Vector3.Zero, Vector3.One);
        Assert.False(r.WorldBounds.IsInfinite);
    }

    [Fact]
    public void Static_renderers_coming_and_going_change_the_static_version_and_moves_change_the_pose_version()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var room = world.CreateObject("Room");
        var tiles = Enumerable.Range(0, 100).Select(i =>
        {
            var r = world.CreateObject("tile", room.Transform).AddComponent<MeshRenderer>();
            // Even tiles are static and odd ones are not; the indices used below depend on this.
            r.Static = i % 2 == 0;
            return r;
        }).ToList();
        var scene = world.Rendering;
        int v = scene.StaticVersion;
        room.SetActive(false);
        Assert.Empty(scene.Renderers);
        Assert.NotEqual(v, scene.StaticVersion);
        room.SetActive(true);
        // Compared as sets because order does not matter here; the count that follows rules out
        // duplicates.
        Assert.Equal(tiles.Cast<Renderer>().ToHashSet(), scene.Renderers.ToHashSet());
        Assert.Equal(100, scene.Renderers.Count);

        v = scene.StaticVersion;
        tiles[1].Enabled = false; // not static
        Assert.Equal(v, scene.StaticVersion);
        tiles[1].Static = true;   // disabled, so not in the scene
        Assert.Equal(v, scene.StaticVersion);
        // This tile is enabled, so making it static does change the static set.
        tiles[3].Static = true;
        Assert.NotEqual(v, scene.StaticVersion);
        // Only tiles[1] is missing, being still disabled.
        Assert.Equal(99, scene.Renderers.Count);

        var t = tiles[0].Transform;
        // The matrix is read first so that the pose is worked out before its version is noted.
        // Moving the parent must then change the child's version, though the child itself was not
        // touched.
        _ = t.LocalToWorld;
        int pose = t.Version;
        room.Transform.Position += Vector3.UnitX;
        Assert.NotEqual(pose, t.Version);
    }
}
