/*
 * Checks that a skinned model's bones exist as real objects in the world, follow the playing clip,
 * and yield matrices that put mesh vertices where the bones are. The tests share one recipe, a
 * three-bone arm whose "bend" clip turns the elbow by 90 degrees in a second, so expected
 * positions follow from simple trigonometry. Arm builds the creature in code from that recipe;
 * another test loads it from a scene file, and the last attaches a renderer that was made
 * beforehand. Bones belong to the renderer, which creates them below its own object once it has a
 * model and is attached.
 */
using System.Numerics;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.Tests.Assets;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests.Animation;

/// <summary>Holds a bone by a path written in a scene file, as a boss's head or weapon is.</summary>
public sealed class BoneHolder : Behaviour
{
    /// <summary>
    /// Filled from the "bone" entry of the scene file, where a path of object names stands for the
    /// Transform.
    /// </summary>
    public Transform? bone;
}

public class SkinningTests
{
    // A straight arm along +Z a metre up: shoulder, elbow a metre on, hand a metre further; "bend" turns the elbow 90° right.
    internal const string ArmRecipe = """
        models:
          - name: Arm
            jitter: 0
            mottle: 0
            bones:
              - { name: Shoulder, position: [0, 1, 0] }
              - { name: Elbow, parent: Shoulder, position: [0, 0, 1] }
              - { name: Hand, parent: Elbow, position: [0, 0, 1] }
            parts:
              - { bone: Shoulder, shape: limb, from: [0, 0, 0], to: [0, 0, 1], radius: 0.1 }
              - { bone: Elbow, shape: limb, from: [0, 0, 0], to: [0, 0, 1], radius: 0.1, blend: 0 }
            clips:
              - name: bend
                length: 1
                tracks:
                  Elbow: { rotation: [[0, 0, 0, 0], [1, 0, 90, 0]] }
              - name: rest
                length: 1
                wrap: loop
                tracks:
                  Shoulder: { position: [[0, 0, 1, 0]] }
        """;

    /// <summary>
    /// The object is moved and turned on purpose, so that a result left in model space does not
    /// pass for a world position. The caller must dispose the returned AssetWorld.
    /// </summary>
    private static (AssetWorld Assets, SkinnedMeshRenderer Renderer, Animator Animator) Arm()
    {
        var a = new AssetWorld(("arm.yaml", ArmRecipe));
        var model = a.World.Assets.Get<SkinnedModel>("Arm")!;
        var o = a.World.CreateObject("Creature");
        o.Transform.Position = new Vector3(5, 0, 0);
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        var renderer = o.AddComponent<SkinnedMeshRenderer>();
        renderer.Model = model;
        var animator = o.AddComponent<Animator>();
        animator.Model = model;
        return (a, renderer, animator);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void Bone_objects_below_the_renderer_follow_the_clip_in_the_world(float time, float elbowYaw)
    {
        var (a, renderer, animator) = Arm();
        // Disposes the world at the end of the test; a tuple cannot be deconstructed straight into
        // a using declaration.
        using var _ = a;
        // Bones come in the recipe's order, and the first hangs directly below the renderer's
        // object.
        Assert.Equal(["Shoulder", "Elbow", "Hand"], renderer.Bones.Select(b => b.GameObject.Name));
        Assert.Same(renderer.Transform, renderer.Bones[0].Parent);
        Assert.Equal("Creature/Shoulder/Elbow/Hand", Path(renderer.FindBone("Hand")!));

        animator.Play("bend");
        for (int i = 0; i < (int)MathF.Round(time / 0.05f); i++)
            a.World.RunFrame(0.05f);

        // In the model's own space the hand is a metre past the elbow, turned by the elbow's yaw.
        float r = elbowYaw * MathX.Deg2Rad;
        // The elbow rests at (0, 1, 1), and the second term is the one-metre forearm turned by the
        // yaw. At 45 degrees the hand is at about (0.707, 1, 1.707); at 0 it is at (0, 1, 2).
        var local = new Vector3(0, 1, 1) + new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
        var expected = renderer.Transform.TransformPoint(local);
        AssertNear(expected, renderer.FindBone("Hand")!.Position);
    }

    [Fact]
    public void Skin_matrices_carry_a_bind_pose_vertex_to_where_its_bone_has_taken_it()
    {
        var (a, renderer, animator) = Arm();
        using var _ = a;
        var mesh = renderer.Model!.Mesh;
        // The far tip of the forearm: the cap point beyond its end, bound to the elbow alone.
        int tip = Enumerable.Range(0, mesh.VertexCount).MaxBy(i => mesh.Positions[i].Z);
        // The hand is at z = 2 and the rounded cap reaches 0.04 beyond it.
        Assert.Equal(new Vector3(0, 1, 2.04f), mesh.Positions[tip]);

        animator.Play("bend");
        // 20 frames of 0.05 s are the clip's full second, which leaves the elbow at 90 degrees.
        for (int i = 0; i < 20; i++)
            a.World.RunFrame(0.05f);
        Span<Matrix4x4> skin = stackalloc Matrix4x4[SkinnedModel.MaxBones];
        // The return value is the number of bones written, three here, although the span has room
        // for MaxBones.
        Assert.Equal(3, renderer.GetSkinMatrices(skin));
        var posed = Vector3.Zero;
        // Moves the vertex by each of its bones and adds the results by weight. Indexes and
        // weights lie in groups of four per vertex, so a vertex's group starts at tip * 4.
        for (int k = 0; k < SkinnedMesh.Influences; k++)
            posed += Vector3.Transform(mesh.Positions[tip], skin[mesh.BoneIndices[tip * 4 + k]]) * mesh.Weights[tip * 4 + k];
        // The tip is 1.04 past the elbow; a quarter turn right swings that length from +Z to +X,
        // from (0, 1, 1) to (1.04, 1, 1). The skin matrices already include the object's own
        // placement, so the result is compared in world space.
        AssertNear(renderer.Transform.TransformPoint(new Vector3(1.04f, 1, 1)), posed);
    }

    [Fact]
    public void A_scene_file_names_a_bone_by_its_path_and_the_legacy_player_plays_the_models_clips()
    {
        using var content = new FixtureContent("S");
        content.WriteFile("assets/arm.yaml", ArmRecipe);
        content.Scene("S", """
            objects:
              - name: Creature
                components:
                  - type: SkinnedMeshRenderer
                    model: Arm
                    material: { shader: Unlit, color: [0.5, 0.5, 0.5] }
                  - type: ClipAnimation
                    model: Arm
                    defaultClip: bend
              - name: Watcher
                components:
                  - type: BoneHolder
                    bone: Creature/Shoulder/Elbow/Hand
            """);
        // BoneHolder is defined in this test assembly, which has to be named for the scene file to
        // be able to use it.
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = [typeof(SkinningTests).Assembly] });
        Assert.True(host.LoadScene("S"), string.Join("\n", host.Errors));
        var renderer = host.World.Find("Creature")!.GetComponent<SkinnedMeshRenderer>()!;
        var held = host.World.Find("Watcher")!.GetComponent<BoneHolder>()!.bone;
        // The scene file declares no Shoulder, Elbow or Hand. The path can only resolve to the
        // bone objects the renderer created, and it must give that very Transform and not a copy.
        Assert.Same(renderer.FindBone("Hand"), held);
        Assert.Equal(Material.Unlit, renderer.DrawnMaterial.Shader);
        Assert.Contains(renderer, host.World.Rendering.SkinnedRenderers);

        host.RunFrames(20, 0.05f);
        // The creature stands at the origin, so after one second of the default clip the hand is
        // one metre to the +X side of the elbow at (0, 1, 1).
        AssertNear(new Vector3(1, 1, 1), held!.Position);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_renderer_made_in_code_gets_its_bones_when_attached_and_leaves_the_drawn_list_when_disabled()
    {
        using var a = new AssetWorld(("arm.yaml", ArmRecipe));
        var renderer = new SkinnedMeshRenderer { Model = a.World.Assets.Get<SkinnedModel>("Arm") };
        // A model alone is not enough: the bones are objects in a world, and the renderer has none
        // until it is attached.
        Assert.Empty(renderer.Bones);
        var o = a.World.CreateObject("Late");
        o.AddComponent(renderer);
        Assert.Equal(3, renderer.Bones.Count);
        Assert.True(renderer.Bones.All(b => b.GameObject.IsLive));
        // No frame has run, so this is the rest pose: one metre up, then two bones of one metre
        // along +Z.
        AssertNear(new Vector3(0, 1, 2), renderer.FindBone("Hand")!.Position);
        o.SetActive(false);
        Assert.DoesNotContain(renderer, a.World.Rendering.SkinnedRenderers);
    }

    /// <summary>
    /// Climbs to the root and joins the names on the way back, giving the same form of path that
    /// scene files use.
    /// </summary>
    private static string Path(Transform t) => t.Parent == null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

    /// <summary>
    /// Allows a millimetre of distance, as rotations and matrix products do not give exact floats.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, found {actual}");
}
