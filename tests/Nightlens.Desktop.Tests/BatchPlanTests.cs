/*
 * Follows a renderer through merging: BatchPlan.CanMerge decides whether it may be merged,
 * BatchPlan.Group puts those of one look and cell together within a vertex limit, and a
 * BatchMember records its state so that StillHolds can tell when the merged copy is out of date.
 * The steps are tested apart, each in a world of its own from a HeadlessHost, with Tile making the
 * renderers.
 */
using System.Numerics;
using Nightlens.Desktop.Rendering;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Rendering;

namespace Nightlens.Desktop.Tests;

/// <summary>Which static renderers share one merged draw, and when a merged one must be drawn on its own again.</summary>
public sealed class BatchPlanTests
{
    /// <summary>
    /// The mesh is left at its default, so tiles differ only in place, material and static mark
    /// unless a test changes more.
    /// </summary>
    private static MeshRenderer Tile(World world, Vector3 at, Material material, bool isStatic = true)
    {
        var o = world.CreateObject("tile");
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Material = material;
        r.Static = isStatic;
        return r;
    }

    [Fact]
    public void Renderers_of_one_look_in_one_cell_share_a_draw_whatever_their_colours_and_tiling()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var stone = new Texture("stone", 2, 2, () => new byte[16]);
        var a = Tile(w, new(1, 0, 1), new Material { Color = Color.Red, Texture = stone });
        var b = Tile(w, new(2, 0, 1), new Material { Color = Color.Blue, Texture = stone });
        var c = Tile(w, new(3, 0, 1), new Material { Color = Color.Red, Texture = stone, TextureScale = new Vector2(4, 1.5f) });
        // Two whole cells further along x, so these cannot share a cell with the first three
        // whatever the cell size is.
        var far = Tile(w, new(3 + BatchPlan.CellSize * 2, 0, 1), new Material { Texture = stone });
        var farToo = Tile(w, new(4 + BatchPlan.CellSize * 2, 0, 1), new Material { Texture = stone });
        var shiny = Tile(w, new(1, 0, 2), new Material { Texture = stone, Shader = Material.Standard });
        var alone = Tile(w, new(1, 0, 3), new Material { Color = Color.Green });

        var candidates = new[] { a, b, c, far, farToo, shiny, alone };
        // The second argument gives the vertex count of a renderer, so no real mesh has to be
        // built to test the limit.
        var groups = BatchPlan.Group(candidates, _ => 24);
        // The first three, the far pair, the one with another shader and the one without a
        // texture.
        Assert.Equal(4, groups.Count);
        Assert.Contains(groups, g => g.Members.ToHashSet().SetEquals([a, b, c]));
        Assert.Contains(groups, g => g.Members.ToHashSet().SetEquals([far, farToo]));
        // A look of its own is a draw of its own (which still carries its baked light).
        Assert.Contains(groups, g => g.Members.ToHashSet().SetEquals([shiny]));
    }

    [Fact]
    public void A_group_never_passes_the_vertex_limit_of_one_draw()
    {
        using var host = new HeadlessHost();
        var look = new Material();
        var tiles = Enumerable.Range(0, 10).Select(i => Tile(host.World, new(i * 0.1f, 0, 0), look)).ToList();
        // Four meshes of a quarter of the limit just fit, so ten tiles split into 4, 4 and 2.
        int perMesh = BatchPlan.MaxVertices / 4;
        var groups = BatchPlan.Group(tiles, _ => perMesh);
        Assert.Equal([4, 4, 2], groups.Select(g => g.Members.Count));
        // A mesh too big for one draw by itself gets no group at all, not a group of one.
        Assert.Empty(BatchPlan.Group(tiles, _ => BatchPlan.MaxVertices + 1));
    }

    /// <summary>
    /// Does nothing: its presence on an object is enough to count as something that could move it.
    /// </summary>
    private sealed class Mover : Behaviour;

    [Fact]
    public void Only_opaque_still_primitives_can_be_merged()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        Assert.True(BatchPlan.CanMerge(Tile(w, Vector3.Zero, new Material())));
        // Not marked static, but nothing on it or above it could move it.
        Assert.True(BatchPlan.CanMerge(Tile(w, Vector3.Zero, new Material(), isStatic: false)));
        var moved = Tile(w, Vector3.Zero, new Material(), isStatic: false);
        moved.GameObject.AddComponent<Mover>();
        Assert.False(BatchPlan.CanMerge(moved));
        // Has no behaviour itself; the one on its parent is what rules it out, so the check has to
        // look up the hierarchy.
        var carried = Tile(w, Vector3.Zero, new Material(), isStatic: false);
        var door = w.CreateObject("Door");
        door.AddComponent<Mover>();
        carried.Transform.SetParent(door.Transform);
        Assert.False(BatchPlan.CanMerge(carried));
        // Marked static, it is merged whatever is on it; if it moves anyway it is taken out again.
        var marked = Tile(w, Vector3.Zero, new Material());
        marked.GameObject.AddComponent<Mover>();
        Assert.True(BatchPlan.CanMerge(marked));
        // Half transparent. Such surfaces depend on the order they are drawn in, which a merged
        // draw cannot change from frame to frame.
        Assert.False(BatchPlan.CanMerge(Tile(w, Vector3.Zero, new Material { Color = new Color(1, 1, 1, 0.5f) })));
        var model = Tile(w, Vector3.Zero, new Material());
        model.Model = new ModelAsset("Crate", "crate.glb");
        Assert.False(BatchPlan.CanMerge(model));
        var off = Tile(w, Vector3.Zero, new Material());
        off.Enabled = false;
        Assert.False(BatchPlan.CanMerge(off));
    }

    /// <summary>
    /// Each case names one change and makes it on a renderer that has already been recorded.
    /// "Parent moved" needs a parent, which the test below provides.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> Changes => new()
    {
        { "moved", r => r.Transform.Position += Vector3.UnitX },
        { "parent moved", r => r.Transform.Parent!.Position += Vector3.UnitY },
        { "recoloured", r => r.Material.Color = Color.Green },
        { "retextured", r => r.Material.Texture = new Texture("t", 1, 1, () => new byte[4]) },
        { "another material", r => r.Material = new Material() },
        { "another mesh", r => r.Mesh = PrimitiveMesh.Sphere },
        { "no longer static", r => r.Static = false },
        { "made see-through", r => r.Material.Color = new Color(1, 1, 1, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_merged_renderer_that_changes_no_longer_holds(string change, Action<MeshRenderer> make)
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("Room");
        var r = Tile(host.World, Vector3.Zero, new Material { Color = Color.Red });
        r.Transform.SetParent(parent.Transform);
        // Read only for its effect: the world matrix is worked out under the new parent before the
        // version is recorded below.
        _ = r.Transform.LocalToWorld;
        var m = r.DrawnMaterial;
        var member = new BatchMember(r, m, MaterialLook.Of(m), r.Mesh, r.Transform.Version);
        // Checked before the change as well, so that a record which never held cannot pass for one
        // that noticed the change.
        Assert.True(member.StillHolds);
        make(r);
        Assert.False(member.StillHolds, change);
    }
}
