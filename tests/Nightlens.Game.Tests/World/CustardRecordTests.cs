/*
 * Runs two scenes headlessly to check how a chapter's item count is recorded and later listed in
 * the main menu. Content builds the scenes, Finish plays the chapter and leaves through its exit,
 * and Shown loads the menu and reads the text there. The record passes between them through the
 * host's Prefs under Key, so the order of Finish and Shown calls within a test matters. A test
 * either starts with no record or plants a malformed one first.
 */
using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.World;

public class CustardRecordTests
{
    /// <summary>
    /// Must match what the game builds from the chapter name in the scenes below; the tests read
    /// and plant the record through it.
    /// </summary>
    private const string Key = "Custards Chapter 0_0";

    /// <summary>
    /// The chapter holds twelve tagged items, the same number as maxCustards, so taking 7 gives
    /// "7/12". With counter false only the Counter object is left out.
    /// </summary>
    private static FixtureContent Content(bool counter = true) => new FixtureContent("MainMenu", "Loading", "Chapter 0_0")
        .Scene("Loading", "objects: []\n")
        .Scene("MainMenu", """
            objects:
              - name: Canvas
                components: [{ type: Canvas }]
                children:
                  - name: Custards
                    components:
                      - { type: UIText, text: "old" }
                      - { type: ChapterCustards, chapter: "Chapter 0_0" }
            """)
        .Scene("Chapter 0_0", $$"""
            objects:
            {{string.Concat(Enumerable.Range(0, 12).Select(i => $"  - {{ name: Custard {i}, tag: Custard }}\n"))}}
            {{(counter ? "  - { name: Counter, components: [{ type: CustardCounter, maxCustards: 12 }] }" : "")}}
              - name: Exit
                components:
                  - { type: Cutscene, actions: [{ type: LoadChapter, scene: "Chapter 1_0" }] }
            """);

    /// <summary>Plays the chapter, taking the first <paramref name="taken"/> items, and leaves through the exit.</summary>
    private static void Finish(HeadlessHost host, int taken)
    {
        Assert.True(host.LoadScene("Chapter 0_0"), string.Join("\n", host.Errors));
        host.Step(GameStage.Frame);
        // Deactivating an item stands for picking it up; the frame after the loop runs before the
        // exit plays, so the counter can see the change.
        for (int i = 0; i < taken; i++)
            host.World.Find($"Custard {i}")!.SetActive(false);
        host.Step(GameStage.Frame);
        host.World.Find("Exit")!.GetComponent<Cutscene>()!.Play();
        host.Step(GameStage.Frame);
        Assert.Equal("Loading", host.World.Scenes.ActiveScene);
    }

    private static string Shown(HeadlessHost host)
    {
        Assert.True(host.LoadScene("MainMenu"));
        host.Step(GameStage.Frame);
        return host.World.Find("Custards")!.GetComponent<UIText>()!.Text;
    }

    [Fact]
    public void A_finished_chapter_keeps_its_best_count_for_the_chapter_list_across_restarts()
    {
        using var content = Content();
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = GameAssemblies.All });
        // The scene text starts as "old", so an empty result shows that the component cleared it.
        Assert.Equal("", Shown(host));

        Finish(host, 7);
        Assert.Equal("7/12", host.Prefs.GetString(Key));
        // A worse run: 3 is below the stored 7, so the record must stay as it is.
        Finish(host, 3);
        Assert.Equal("7/12", host.Prefs.GetString(Key));
        host.Restart();
        Assert.Equal("7/12", Shown(host));
        Finish(host, 12);
        Assert.Equal("12/12", Shown(host));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_chapter_without_a_counter_stores_nothing()
    {
        using var content = Content(counter: false);
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = GameAssemblies.All });
        Finish(host, 5);
        // Five items were taken, yet without a counter not even the key may exist.
        Assert.False(host.Prefs.HasKey(Key));
    }

    /// <summary>
    /// The cases are a count above its maximum, no number, a negative count, a zero maximum, and a
    /// valid count with control characters behind it.
    /// </summary>
    [Theory]
    [InlineData("13/12")]
    [InlineData("seven")]
    [InlineData("-1/12")]
    [InlineData("7/0")]
    [InlineData("7/12\u001b[2J")]
    public void An_odd_stored_count_is_logged_shown_as_nothing_and_replaced_by_the_next_finished_run(string stored)
    {
        using var content = Content();
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = GameAssemblies.All });
        host.Prefs.SetString(Key, stored);
        Assert.Equal("", Shown(host));
        var warning = Assert.Single(host.Log, e => e.Level == LogLevel.Warning);
        Assert.Contains(Key, warning.Message);
        // The warning names the key, but the escape character from the stored text must not reach
        // the log.
        Assert.DoesNotContain('\u001b', warning.Message);
        // Two is fewer than the 7 or 13 in some planted values, so storing "2/12" shows that a
        // malformed record does not compete as a best count.
        Finish(host, 2);
        Assert.Equal("2/12", host.Prefs.GetString(Key));
    }
}
