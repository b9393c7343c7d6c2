/*
 * Checks how a ChapterSetup component provides a chapter with a player and an engine object that
 * outlive scene loads. The tests write small scenes and object templates into a FixtureContent,
 * open them in a headless host through Stage.Open, and then inspect the world's root objects and
 * the logged errors. Loads and destructions are requested on the world first and judged after the
 * next host step. Player and engine are told apart from replacements by reference, so a rebuilt
 * copy with the right name does not pass for the kept one.
 */
using System.Numerics;
using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;
using Nightlens.Testing;

namespace Nightlens.Adventure.Tests;

public class ChapterSetupTests
{
    /// <summary>
    /// The spawn vector becomes the position of the object "Spawn", which spawnPoint refers to by
    /// name, while playerTemplate must match a template registered under "Player" in the same
    /// content.
    /// </summary>
    private static string Chapter(Vector3 spawn) => $$"""
        objects:
          - name: Setup
            components:
              - type: ChapterSetup
                playerTemplate: Player
                spawnPoint: Spawn
          - name: Spawn
            position: [{{spawn.X}}, {{spawn.Y}}, {{spawn.Z}}]
        """;

    /// <summary>
    /// Skips roots marked destroyed, so a count of 1 after a destroy and reload means one live
    /// object, even if the old one is still listed.
    /// </summary>
    private static int Count(World world, string name) => world.Roots.Count(r => r.Name == name && !r.IsDestroyed);

    [Fact]
    public void A_chapter_makes_the_persistent_player_and_engine_once_and_they_survive_loads_until_destroyed()
    {
        using var content = new FixtureContent("Chapter A", "Chapter B", "Plain");
        // The template is renamed to "Hero" and untagged, so the lookups by PlayerName and
        // PlayerTag below succeed only if the setup assigns both itself.
        content.Template("Player", Stage.PlayerTemplate.Replace("name: You", "name: Hero").Replace("tag: Player", "tag: Untagged"))
            .Scene("Chapter A", Chapter(new Vector3(1, 0, 2)))
            .Scene("Chapter B", Chapter(new Vector3(-3, 0, 7)))
            .Scene("Plain", "objects:\n  - name: Lamp\n");
        using var host = Stage.Open(content, "Chapter A");
        var world = host.World;

        // No step has run since Open, so the setup must have done its work by the time the scene
        // is open.
        var you = world.Find(ChapterSetup.PlayerName)!;
        Assert.Same(you, world.FindWithTag(AdventurePlayer.PlayerTag));
        Assert.True(you.IsPersistent);
        Assert.Equal(new Vector3(1, 0, 2), you.Transform.Position);
        Assert.NotNull(you.GetComponent<AdventurePlayer>()!.Footsteps);
        var engine = world.Find(AdventureEngine.ObjectName)!;
        Assert.True(engine.IsPersistent);
        Assert.NotNull(engine.GetComponent<AdventureEngine>());

        // A chapter moves the kept player to its spawn point; a plain scene leaves it where it was.
        foreach (var (next, at) in new[] { ("Chapter B", new Vector3(-3, 0, 7)), ("Plain", new Vector3(-3, 0, 7)), ("Chapter A", new Vector3(1, 0, 2)) })
        {
            // The order of the loads matters: "Plain" comes after "Chapter B" and expects the same
            // (-3, 0, 7), which shows that a scene without a setup does not reset the player to
            // the origin.
            Assert.True(world.Scenes.Load(next));
            host.Step(Stage.Frame);
            Assert.Equal(next, world.Scenes.ActiveScene);
            Assert.Same(you, world.Find(ChapterSetup.PlayerName));
            Assert.Same(engine, world.Find(AdventureEngine.ObjectName));
            Assert.Equal(1, Count(world, ChapterSetup.PlayerName));
            Assert.Equal(1, Count(world, AdventureEngine.ObjectName));
            Assert.Equal(at, you.Transform.Position);
        }

        // As the chapter card does: destroy both, then the next chapter makes fresh ones.
        world.Destroy(world.Find(ChapterSetup.PlayerName));
        world.Destroy(world.Find(AdventureEngine.ObjectName));
        world.Scenes.Load("Chapter B");
        host.Step(Stage.Frame);
        // The old reference must be dead and the new one a different object; its position (-3, 0,
        // 7) shows that a newly made player is placed at the spawn point too, not just a kept one.
        Assert.True(you.IsDestroyed);
        var fresh = world.Find(ChapterSetup.PlayerName)!;
        Assert.NotSame(you, fresh);
        Assert.Equal(new Vector3(-3, 0, 7), fresh.Transform.Position);
        Assert.Equal(1, Count(world, AdventureEngine.ObjectName));
        Assert.Empty(host.Errors);
    }

    /// <summary>A game's own lines for the engine object: the English text in capitals.</summary>
    public sealed class ShoutedLines : Behaviour, Subtitles.ISubtitleText
    {
        /// <summary>
        /// Ignores the line number, so a prompt in capitals proves that this component supplied the
        /// text. The engine template refers to the class by name, so the two must be renamed
        /// together.
        /// </summary>
        public string Text(int lineID, string english) => english.ToUpperInvariant();
    }

    /// <summary>
    /// "Door" stands before "Setup" in the scene and has a lineID, so its text depends on the
    /// engine object. Exactly one live engine carrying ShoutedLines shows that no plain engine was
    /// made beside or instead of the templated one.
    /// </summary>
    [Fact]
    public void The_engine_comes_from_its_template_even_with_a_translated_hotspot_in_the_chapter()
    {
        using var content = new FixtureContent("Chapter");
        content.Template("Player", Stage.PlayerTemplate)
            .Template("Engine", "name: PersistentEngine\ncomponents:\n  - type: AdventureEngine\n  - type: ShoutedLines\n")
            .Scene("Chapter", """
                objects:
                  - name: Door
                    components:
                      - { type: Hotspot, label: "Open the door", lineID: 3 }
                  - name: Setup
                    components:
                      - { type: ChapterSetup, playerTemplate: Player, engineTemplate: Engine }
                """);
        using var host = Stage.Open(content, "Chapter");
        host.Step(Stage.Frame);
        var engines = host.World.Roots.Where(r => r.Name == AdventureEngine.ObjectName && !r.IsDestroyed).ToList();
        Assert.Single(engines);
        Assert.NotNull(engines[0].GetComponent<ShoutedLines>());
        Assert.Equal("OPEN THE DOOR", host.World.FindFirst<Hotspots.Hotspot>()!.Prompt);
    }

    /// <summary>
    /// The whole error list is compared, so the missing template must be reported once and nothing
    /// else may be logged. The engine is still made, as it does not depend on the player.
    /// </summary>
    [Fact]
    public void A_chapter_without_a_player_template_says_so()
    {
        using var content = new FixtureContent("S");
        content.Scene("S", "objects:\n  - name: Setup\n    components:\n      - type: ChapterSetup\n");
        using var host = Stage.Open(content);
        Assert.Equal(["\"Setup\" (ChapterSetup) has no playerTemplate; no player is made."], host.Errors);
        Assert.NotNull(host.World.Find(AdventureEngine.ObjectName));
    }
}
