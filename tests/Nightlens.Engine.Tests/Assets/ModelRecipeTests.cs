/*
 * Checks how YAML recipes turn into skinned models: bones, weighted mesh, clips, and the problems
 * reported for broken entries. Tests of the shipped characters load the repository's content
 * through ShippedWorld, while the others write small recipe files into an AssetWorld and compare
 * exact numbers. Work happens in stages: a file holding only models is read when a model is first
 * asked for, and the mesh is built when Mesh is first read, after the bones and clips are already
 * there. Checks on logs, problems and the ModelsMeshed counter depend on that order.
 */
using System.Numerics;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.Tests.Animation;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests.Assets;

public class ModelRecipeTests
{
    /// <summary>The shipped characters with the clips the battles and the monsters ask for by name, and which of them loop.</summary>
    public static TheoryData<string, string[], string[]> Shipped => new()
    {
        { "Fighter", ["Idle", "Walk", "Run", "Block"], ["Roll", "Hurt", "Attack1", "Attack2", "Attack3"] },
        { "Boss", ["Idle", "Run", "WalkBack", "Left", "Right", "WindUp"], ["Hurt", "Swipe", "Slam", "Lunge", "Flurry"] },
        { "Hunter", ["walk_3", "idle_5"], [] },
        { "Patroller", ["skingrumlet_moving"], [] },
        { "Watcher", ["idle", "walk"], ["turnHead"] },
        { "Survivor", ["Idle", "Walk", "Run"], [] },
    };

    /// <summary>
    /// The caller disposes the world. The list handed out keeps filling as assets load, so it is
    /// read after Get.
    /// </summary>
    private static World ShippedWorld(out List<LogEntry> log)
    {
        (var capture, log) = Log.Capturing();
        return new World(new WorldOptions { Log = capture, ContentRoot = RepoPaths.Content });
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void A_shipped_character_is_a_valid_low_poly_skinned_mesh_with_its_clips(string name, string[] loops, string[] once)
    {
        using var world = ShippedWorld(out var log);
        var model = world.Assets.Get<SkinnedModel>(name)!;
        Assert.NotNull(model);
        // This comes after Get because loading the model is what would log an error.
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);

        var mesh = model.Mesh;
        Assert.InRange(mesh.TriangleCount, 600, 3200);
        // Weights and bone indices are flat arrays with Influences slots for each vertex. The loop
        // below reads slot k of vertex v at v * 4 + k, so it relies on Influences being 4.
        Assert.Equal(mesh.VertexCount * SkinnedMesh.Influences, mesh.Weights.Length);
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            float sum = 0f;
            for (int k = 0; k < SkinnedMesh.Influences; k++)
            {
                float w = mesh.Weights[v * 4 + k];
                Assert.InRange(w, 0f, 1f);
                Assert.InRange(mesh.BoneIndices[v * 4 + k], 0, model.Bones.Count - 1);
                sum += w;
            }
            // Weights must sum to 1 (to four decimals), or skinning would scale the vertex towards
            // or away from the origin.
            Assert.Equal(1f, sum, 4);
            Assert.Equal(1f, mesh.Normals[v].Length(), 3);
        }
        // Standing on the floor, facing +Z, taller than a person is wide.
        var min = mesh.Positions.Aggregate(Vector3.Min);
        var max = mesh.Positions.Aggregate(Vector3.Max);
        // The lowest vertex may lie up to 0.08 above or below zero, which leaves room for uneven
        // feet.
        Assert.InRange(min.Y, -0.08f, 0.08f);
        Assert.True(max.Y - min.Y > 0.7f && max.Z - min.Z > 0.2f, $"{name} spans {min} to {max}");

        // ToDictionary throws on a repeated key, so this also requires clip names to be unique.
        var clips = model.Clips.ToDictionary(c => c.Name);
        foreach (var c in loops)
            Assert.Equal(ClipWrap.Loop, clips[c].WrapMode);
        foreach (var c in once)
            Assert.Equal(ClipWrap.Once, clips[c].WrapMode);
        // Each listed name was found above, so equal counts mean the model has no clip the table
        // leaves out. A new shipped clip needs an entry in Shipped.
        Assert.Equal(loops.Length + once.Length, clips.Count);
        // Every clip moves the same properties, so a cross-fade never leaves a bone where another clip put it.
        var animated = clips.Values.Select(c => string.Join(",", c.Tracks.Select(t => t.Path + ":" + t.Property))).Distinct();
        // Each clip becomes one string of its path and property pairs in track order, so the same
        // tracks in a different order would fail as well.
        Assert.Single(animated);
        // A track finds its bone by full path, so renaming or moving a bone in a recipe breaks the
        // clips that name the old path.
        foreach (var track in clips.Values.SelectMany(c => c.Tracks))
            Assert.Contains(model.Bones, b => b.Path == track.Path);
    }

    [Fact]
    public void The_boss_rig_names_the_bones_a_battle_reads()
    {
        using var world = ShippedWorld(out _);
        var boss = world.Assets.Get<SkinnedModel>("Boss")!;
        // BoneIndex gives a negative number for a name the rig does not have.
        foreach (var bone in (string[])["Head", "Jaw", "LeftHand", "RightHand", "LeftClaw", "RightClaw"])
            Assert.True(boss.BoneIndex(bone) >= 0, bone);
        // The whole chain is compared, so putting a bone between the hips and the claw fails here
        // even if all the names remain.
        Assert.Equal("Hips/Spine/Chest/RightShoulder/RightUpperArm/RightForearm/RightHand/RightClaw", boss.Bones[boss.BoneIndex("RightClaw")].Path);
        var fighter = world.Assets.Get<SkinnedModel>("Fighter")!;
        // Parent is an index into Bones; the weapon has to hang from the right hand to follow it.
        Assert.Equal("RightHand", fighter.Bones[fighter.Bones[fighter.BoneIndex("Weapon")].Parent].Name);
    }

    [Fact]
    public void The_same_recipe_builds_the_same_model_and_another_seed_another_surface()
    {
        // Two separate worlds build the same text, so equal meshes come from repeatable building
        // and not from a shared object. The third differs only in its seed.
        using var a = new AssetWorld(("arm.yaml", SkinningTests.ArmRecipe.Replace("jitter: 0", "jitter: 0.02")));
        using var b = new AssetWorld(("arm.yaml", SkinningTests.ArmRecipe.Replace("jitter: 0", "jitter: 0.02")));
        using var c = new AssetWorld(("arm.yaml", SkinningTests.ArmRecipe.Replace("jitter: 0", "jitter: 0.02\n    seed: 99")));
        var first = a.World.Assets.Get<SkinnedModel>("Arm")!.Mesh;
        var second = b.World.Assets.Get<SkinnedModel>("Arm")!.Mesh;
        Assert.Equal(first.Positions, second.Positions);
        Assert.Equal(first.Weights, second.Weights);
        Assert.Equal(first.BoneIndices, second.BoneIndices);
        Assert.Equal(first.Colors, second.Colors);
        // If ArmRecipe no longer held "jitter: 0", Replace would change nothing, all three meshes
        // would match, and this line would fail.
        Assert.NotEqual(first.Positions, c.World.Assets.Get<SkinnedModel>("Arm")!.Mesh.Positions);
    }

    [Fact]
    public void Faces_point_outward_and_a_joint_is_shared_between_its_bones()
    {
        // Tip's position is relative to Root, which puts it at height 2, exactly where the limb
        // ends.
        using var a = new AssetWorld(("m.yaml", """
            models:
              - name: Ball
                jitter: 0.02
                blend: 0.2
                bones:
                  - { name: Root, position: [0, 1, 0] }
                  - { name: Tip, parent: Root, position: [0, 1, 0] }
                parts:
                  - { bone: Root, shape: blob, center: [0, 0, 0], size: [0.6, 0.4, 0.5], segments: [9, 6] }
                  - { bone: Root, shape: limb, from: [0, 0, 0], to: [0, 1, 0], radius: [0.1, 0], sides: 5, segments: 3 }
            """));
        var model = a.World.Assets.Get<SkinnedModel>("Ball")!;
        var mesh = model.Mesh;
        // The blob gives 2 × 9 × 5 = 90 triangles and the limb 2 × 5 × 3 = 30, so 120 in all.
        Assert.Equal(2 * 9 * 5 + 2 * 5 * 3, mesh.TriangleCount);
        // The blob is the first part, so its 90 triangles come first. Triangles do not share
        // vertices: triangle t owns vertices 3t to 3t + 2.
        for (int t = 0; t < 2 * 9 * 5; t++)
        {
            var centre = (mesh.Positions[t * 3] + mesh.Positions[t * 3 + 1] + mesh.Positions[t * 3 + 2]) / 3f;
            // The blob is centred on Root at (0, 1, 0), so an outward normal points the same way
            // as the line from there to the triangle's centre.
            Assert.True(Vector3.Dot(mesh.Normals[t * 3], centre - new Vector3(0, 1, 0)) > 0f, $"triangle {t} faces in");
        }
        // The limb runs from the root to the tip bone: near its top the tip bone takes a share.
        int top = Enumerable.Range(0, mesh.VertexCount).Where(v => mesh.Positions[v].Y > 1.85f).First();
        // The blob ends well below 1.85, so the vertex found belongs to the limb. Slots with zero
        // weight are skipped because their bone index has no effect.
        Assert.Contains(model.BoneIndex("Tip"), Enumerable.Range(0, 4).Where(k => mesh.Weights[top * 4 + k] > 0f).Select(k => (int)mesh.BoneIndices[top * 4 + k]));
    }

    [Fact]
    public void Mirrors_make_the_other_side_and_the_mesh_waits_for_the_first_draw()
    {
        // One side is written out and the rest is derived: mirror: true copies a bone or part, a
        // track can mirror another bone's track, and a clip can mirror a whole clip.
        using var a = new AssetWorld(("m.yaml", """
            models:
              - name: Pair
                bones:
                  - { name: Hips, position: [0, 1, 0] }
                  - { name: LeftLeg, parent: Hips, position: [-0.2, 0, 0.1], mirror: true }
                  - { name: LeftFoot, parent: LeftLeg, position: [0, -0.9, 0], mirror: true }
                parts:
                  - { bone: LeftLeg, shape: limb, from: [0, 0, 0], to: [-0.05, -0.9, 0], radius: 0.06, mirror: true }
                clips:
                  - name: Step
                    length: 1
                    wrap: loop
                    tracks:
                      LeftLeg: { rotation: [[0, -20, 10, 5], [0.5, 20, 10, 5]] }
                      RightLeg: { mirror: LeftLeg, phase: 0.5 }
                  - { name: StepBack, mirror: Step }
            """));
        var model = a.World.Assets.Get<SkinnedModel>("Pair")!;
        // Get has returned the model, but no mesh has been built yet.
        Assert.Equal(0, a.Catalog.ModelsMeshed);
        // Each mirrored bone comes straight after its source, which makes RightLeg index 2 and
        // RightFoot index 4 below.
        Assert.Equal(["Hips", "LeftLeg", "RightLeg", "LeftFoot", "RightFoot"], model.Bones.Select(b => b.Name));
        Assert.Equal(new Vector3(0.2f, 0, 0.1f), model.Bones[2].Position);
        // The mirrored foot hangs from the mirrored leg, not from the left one it was copied from.
        Assert.Equal("Hips/RightLeg/RightFoot", model.Bones[4].Path);

        var step = model.FindClip("Step")!;
        // The key at 0 takes the left leg's value from 0.5, (20, 10, 5), and negates Y and Z to
        // give (20, -10, -5). The key at 0.5 takes the value from 0 in the same way, and the first
        // value is repeated at 1 so the loop closes without a jump.
        var right = step.Tracks.Single(t => t.Path == "Hips/RightLeg").Keys;
        // Half a cycle later, turned the other way about the up and forward axes; closed at the length.
        Assert.Equal([new(0f, new Vector3(20, -10, -5)), new(0.5f, new Vector3(-20, -10, -5)), new(1f, new Vector3(20, -10, -5))], right);
        var back = model.FindClip("StepBack")!;
        // StepBack states neither length nor wrap; the looping comes from Step.
        Assert.Equal(ClipWrap.Loop, back.WrapMode);
        // The left leg here mirrors Step's right leg, so Y and Z are negated a second time: (20,
        // -10, -5) becomes (20, 10, 5).
        Assert.Equal(right[0].Value with { Y = 10, Z = 5 }, back.Tracks.Single(t => t.Path == "Hips/LeftLeg").Keys[0].Value);

        // Reading Mesh for the first time builds it, which the counter then shows.
        var mesh = model.Mesh;
        Assert.Equal(1, a.Catalog.ModelsMeshed);
        // The written limb runs from x = -0.2 to -0.25, so vertices beyond 0.2 can only come from
        // its mirrored copy.
        Assert.Contains(mesh.Positions, p => p.X > 0.2f);
        Assert.Contains(mesh.Positions, p => p.X < -0.2f);
    }

    [Fact]
    public void A_file_of_models_only_is_read_when_the_first_model_is_asked_for()
    {
        // The second file has a bracket that is never closed, so any attempt to parse it reports
        // an error. That makes the moment of reading visible.
        using var a = new AssetWorld(
            ("a.yaml", "textures:\n  - name: ok\n    size: [2, 2]\n    layers: [{ type: solid, color: grey }]\n"),
            ("b.yaml", "# characters\nmodels:\n  - name: [unclosed\n"));
        Assert.NotNull(a.World.Assets.Get<Texture>("ok"));
        Assert.Empty(a.Errors);
        // Asking for any model name, even one that does not exist, causes the file to be read; the
        // answer is null and not an exception.
        Assert.Null(a.World.Assets.Get<SkinnedModel>("anything"));
        Assert.Contains(a.Errors, e => e.StartsWith(a.PathOf("b.yaml") + ":", StringComparison.Ordinal) && e.Contains("not valid YAML"));
    }

    private const string Good = "models:\n  - name: ok\n    bones: [{ name: Root }]\n    parts: [{ bone: Root, shape: blob, size: [1, 1, 1] }]\n";

    public static TheoryData<string, int, string, string> Problems => new()
    {
        { "  - name: bad\n    bones: [{ name: A, parent: B }]\n    parts: []\n", 6, "bad.bones[0].parent", "no bone \"B\" before this one" },
        { "  - name: bad\n    bones: [{ name: Arm, mirror: true }]\n    parts: []\n", 6, "bad.bones[0].mirror", "holds \"Left\" or \"Right\"" },
        { "  - name: bad\n    bones: [{ name: A }, { name: A }]\n    parts: []\n", 6, "bad.bones[1].name", "already a bone \"A\"" },
        { "  - name: bad\n    bones: [{ name: A }]\n    parts: [{ bone: Z, shape: blob, size: [1, 1, 1] }]\n", 7, "bad.parts[0].bone", "no bone \"Z\"" },
        { "  - name: bad\n    bones: [{ name: A }]\n    parts: [{ bone: A, shape: cube }]\n", 7, "bad.parts[0].shape", "expected one of blob, limb" },
        { "  - name: bad\n    bones: [{ name: A }]\n    parts: [{ bone: A, shape: limb, to: [0, 1, 0], size: [1, 1, 1] }]\n", 7, "bad.parts[0].size", "unknown setting" },
        { "  - name: bad\n    bones: [{ name: A }]\n    parts: [{ bone: A, shape: blob, size: [1, 1, 1], segments: [24, 16] }, { bone: A, shape: blob, size: [1, 1, 1], segments: [24, 16] }, { bone: A, shape: blob, size: [1, 1, 1], segments: [24, 16] }, { bone: A, shape: blob, size: [1, 1, 1], segments: [24, 16] }, { bone: A, shape: blob, size: [1, 1, 1], segments: [24, 16] }, { bone: A, shape: blob, size: [1, 1, 1], segments: [24, 16] }]\n", 5, "bad", "at most 4096" },
        { "  - name: bad\n    bones: [{ name: A }]\n    parts: []\n    clips: [{ name: c, length: 1, tracks: { A: { rotation: [[0.5, 0, 0, 0], [0.2, 1, 0, 0]] } } }]\n", 8, "bad.clips[0].tracks.A.rotation", "keys go in time order" },
        { "  - name: bad\n    bones: [{ name: A }]\n    parts: []\n    clips: [{ name: c, length: 1, tracks: { A: { rotation: [[2, 0, 0, 0]] } } }]\n", 8, "bad.clips[0].tracks.A.rotation", "outside the clip" },
        { "  - name: bad\n    bones: [{ name: A }]\n    parts: []\n    clips: [{ name: c, length: 1, tracks: { Q: { rotation: [[0, 0, 0, 0]] } } }]\n", 8, "bad.clips[0].tracks.Q", "no bone \"Q\"" },
        { "  - name: bad\n    bones: [{ name: A }]\n    parts: []\n    clips: [{ name: c, mirror: d }]\n", 8, "bad.clips[0].mirror", "no clip \"d\" before this one" },
        { "  - name: bad\n    bones: [{ name: A }]\n    parts: []\n    defaultClip: walk\n", 8, "bad.defaultClip", "no clip \"walk\"" },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void A_broken_model_names_file_line_and_field_and_the_good_models_still_load(string entry, int line, string field, string message)
    {
        using var a = new AssetWorld(("m.yaml", Good + entry));
        var expected = $"{a.PathOf("m.yaml")}:{line}: {field}: ";
        // Exactly one problem is allowed, so one mistake must not set off further reports about
        // the same model.
        var problem = Assert.Single(a.Catalog.Problems);
        Assert.StartsWith(expected, problem.ToString());
        Assert.Contains(message, problem.Message);
        Assert.NotNull(a.World.Assets.Get<SkinnedModel>("ok"));
        // A broken model is left out of the names altogether, not listed and then failing when
        // asked for.
        Assert.DoesNotContain("bad", a.Catalog.ModelNames);
    }
}
