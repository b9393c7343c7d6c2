/*
 * Loads shipped chapters in a headless host and checks the figures in them, a figure being an
 * object tagged as monster or player. The first test gathers figures by climbing from each
 * renderer to its tagged ancestor through FigureAbove, then requires a skinned character under
 * each. The second lets the opening finish, moves the player between two places and measures how
 * far the watcher's head points away from the player's eyes.
 */
using Nightlens.Adventure.Chapters;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Nightlens.Game.Campaign;

namespace Nightlens.Game.Tests.Content;

/// <summary>What stands for a creature or a person in a chapter is a generated character, never a pile of primitive shapes.</summary>
public class FiguresTests
{
    public const string MonsterTag = "Monster";

    public static TheoryData<string> Chapters()
    {
        var data = new TheoryData<string>();
        foreach (var scene in Shipped.GameScenes().Where(s => s.StartsWith("Chapter", StringComparison.Ordinal)))
            data.Add(scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(Chapters))]
    public void Every_creature_and_person_in_a_chapter_is_a_skinned_character_with_no_primitive_body(string chapter)
    {
        using var host = Shipped.Load(chapter, h => h.Prefs.SetString(PrefKeys.Chapter, chapter));
        host.Step(GameStage.Frame);
        // Compared by reference, so two creatures that share a name stay two entries and a figure
        // with many renderers is checked once.
        var figures = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        foreach (var r in host.World.FindAll<MeshRenderer>(includeInactive: true))
        {
            if (FigureAbove(r.GameObject) is not { } figure)
                continue;
            figures.Add(figure);
            // Only small lights and markers ride on a figure (the camera's lens, its battery light).
            var size = System.Numerics.Vector3.Abs(r.Transform.LossyScale);
            // The largest axis decides: a primitive scaled 0.05 x 0.05 x 0.2 fails on the 0.2.
            // Vector3.Abs above keeps a mirrored, negative scale from slipping under the limit.
            Assert.True(r.Mesh == PrimitiveMesh.None || Math.Max(size.X, Math.Max(size.Y, size.Z)) <= 0.1f,
                $"\"{r.Transform.HierarchyPath}\" in {chapter} is part of a figure drawn as a {r.Mesh} of {size}");
        }
        // A figure without a MeshRenderer is missed by the loop above, so the skinned ones are
        // gathered too.
        foreach (var s in host.World.FindAll<SkinnedMeshRenderer>(includeInactive: true))
        {
            if (FigureAbove(s.GameObject) is { } figure)
                figures.Add(figure);
        }
        // Finding the player proves the set is not empty; over an empty set the loop below would
        // pass without checking anything.
        Assert.Contains(figures, f => f.Name == ChapterSetup.PlayerName);
        foreach (var f in figures)
            Assert.True(f.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true) != null, $"\"{f.Transform.HierarchyPath}\" in {chapter} has no generated character");
    }

    // The watcher stands face to the wall; at the way out its head comes round, much further than a head should,
    // to the player.
    [Fact]
    public void At_the_way_out_the_watcher_s_head_comes_round_to_the_player()
    {
        using var host = Shipped.Load(SceneNames.FirstChapter);
        var you = host.World.Find(ChapterSetup.PlayerName)!;
        Assert.True(host.RunUntil(() => you.GetComponent<Game.Player.playerFPS>()!.IsActiveAndEnabled, 10, GameStage.Frame), "the opening never handed over");
        var head = Shipped.At(host, "Watcher/Model/Hips/Spine/Chest/Neck/Head").Transform;
        // Degrees between the head's forward and the line to a point 1.6 above the player's
        // position: 0 is a straight look, 180 faces directly away. Without the clamp, a dot
        // product rounded just past 1 would make Acos return NaN.
        float Away()
        {
            var eyes = you.Transform.Position + new System.Numerics.Vector3(0, 1.6f, 0);
            var to = System.Numerics.Vector3.Normalize(eyes - head.Position);
            return MathF.Acos(Math.Clamp(System.Numerics.Vector3.Dot(head.Forward, to), -1f, 1f)) * MathX.Rad2Deg;
        }
        you.Transform.Position = new System.Numerics.Vector3(2.6f, 0f, 9.4f);
        host.RunSeconds(1, GameStage.Frame);
        float before = Away();
        you.Transform.Position = new System.Numerics.Vector3(1.6f, 0f, 11.8f);
        host.RunSeconds(4, GameStage.Frame);
        float after = Away();
        Assert.True(before > 100f && after < 40f, $"the watcher's head is {before:0} degrees away from the player, then {after:0}");
    }

    private static GameObject? FigureAbove(GameObject o)
    {
        // Starts at the object itself and climbs, so the nearest tagged object wins; null means
        // the renderer belongs to no figure.
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.CompareTag(MonsterTag) || t.GameObject.CompareTag(Adventure.Player.AdventurePlayer.PlayerTag))
                return t.GameObject;
        }
        return null;
    }
}
