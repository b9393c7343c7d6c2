/*
 * Copies the game's content to a scratch folder, edits the copy's build list, card scene and
 * guidance as plain text, and adds a one-object scene whose cutscene leads to the new chapter. A
 * headless host then opens on that folder and plays the route: interact, card, key press, chapter.
 * The edits all come before the host is created, so it meets the new chapter as ordinary content,
 * with no code written for it.
 */
using Nightlens.Adventure.Chapters;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Game.Campaign;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Content;

/// <summary>A chapter joins the campaign from content alone, as docs/scenes.md tells a level maker.</summary>
public sealed class NewChapterTests
{
    private const float Frame = 1f / 30f;

    [Fact]
    public void A_chapter_added_to_the_build_list_the_card_and_a_cutscene_is_played_through_its_card()
    {
        using var content = FixtureContent.CopyOf(RepoPaths.Content);
        // The scene: a copy of the tunnels' set-up under a new name, reached from the last chapter's ending.
        File.Copy(Path.Combine(content.Root, "scenes", "Chapter 1_0.yaml"), Path.Combine(content.Root, "scenes", "Chapter 3_0.yaml"));
        var build = Path.Combine(content.Root, "build.yaml");
        // Replace leaves the text unchanged when the pattern is absent, so a reformatted build
        // list shows up only later, as a failed scene assertion.
        File.WriteAllText(build, File.ReadAllText(build).Replace("  - \"Credits\"", "  - \"Chapter 3_0\"\n  - \"Credits\"", StringComparison.Ordinal));
        var card = Path.Combine(content.Root, "scenes", "Loading.yaml");
        // The closing quotes strip eight spaces from each line, so the inserted entry keeps ten
        // and lines up with the comment it is placed above.
        File.WriteAllText(card, File.ReadAllText(card).Replace("""
                  # The ending card: its title only, then the credits by itself.
        """, """
                  - sceneName: "Chapter 3_0"
                    chapterImage: chapterTunnels
                    title: ["The Pumps"]
                    description: ["The water is rising."]
                    unlockHat: hat_chapter3
                    lineID: 3
                    lineDescriptionID: 4
                  # The ending card: its title only, then the credits by itself.
        """, StringComparison.Ordinal));
        // Its objectives and notes: the tunnels' own, under its name.
        var guidance = Path.Combine(content.Root, "guidance.yaml");
        var text = File.ReadAllText(guidance);
        int from = text.IndexOf("  - scene: \"Chapter 1_0\"", StringComparison.Ordinal);
        int to = text.IndexOf("  - scene: \"Chapter 2_0\"", StringComparison.Ordinal);
        Assert.True(from > 0 && to > from, "the guidance has changed");
        // The slice stops where the next chapter's entry begins, so it holds one whole entry;
        // appended at the end, it joins whatever list closes the file.
        File.WriteAllText(guidance, text + text[from..to].Replace("Chapter 1_0", "Chapter 3_0", StringComparison.Ordinal));
        content.Scene("Hand Over", """
            objects:
              - name: Exit
                components:
                  - type: Cutscene
                    actions:
                      - { type: LoadChapter, scene: "Chapter 3_0" }
            """);

        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = GameAssemblies.All });
        Assert.True(host.World.Scenes.LoadFile(Path.Combine(content.Root, "scenes", "Hand Over.yaml")), string.Join("\n", host.Errors));
        host.World.Find("Exit")!.SendMessage("Interact");
        host.RunSeconds(1, Frame);
        Assert.Equal("Loading", host.World.Scenes.ActiveScene);
        host.Step(Frame);
        Assert.Equal("The Pumps", Shipped.TextAt(host, "Canvas/Title"));
        // The hat named by the card's unlockHat is already stored here, before the chapter itself
        // has loaded.
        Assert.Equal("1", host.SecurePrefs.GetString("hat_chapter3"));
        host.RunSeconds(7.2, Frame);
        host.Press(Key.Space);
        host.RunSeconds(5.1, Frame);
        Assert.Equal("Chapter 3_0", host.World.Scenes.ActiveScene);
        Assert.NotNull(host.World.Find(ChapterSetup.PlayerName));
        // The test never writes this key, so the value shows that the route itself recorded the
        // new chapter.
        Assert.Equal("Chapter 3_0", host.Prefs.GetString(PrefKeys.Chapter));
        Assert.Empty(host.Errors);
    }
}
