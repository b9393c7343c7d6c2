/*
 * Runs a hotspot and a cutscene under several stored languages and checks the text the player
 * meets. The language number goes into the preferences before the scene opens, and one step runs
 * before the prompt is read. An Interact message then starts the cutscene, and a second step
 * brings up its subtitle.
 */
using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Hotspots;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Localisation;

public class TranslatedLinesTests
{
    private const string Scene = """
        objects:
          - name: PersistentEngine
            components:
              - type: AdventureEngine
              - type: TranslatedLines
          - name: Note
            components:
              - { type: Hotspot, label: "Read the note", lineID: 2 }
              - type: Cutscene
                holdPlayer: false
                actions:
                  - { type: ActionSubtitle, text: "Do not use the lift.", lineID: 3, seconds: 2 }
        """;

    [Theory]
    [InlineData(3, "Lire la note", "Ne prends pas l'ascenseur; descends.")]
    [InlineData(0, "Read the note", "Do not use the lift.")]
    [InlineData(1, "Read the note", "Do not use the lift.")] // no Spanish file here: English stays
    public void Prompts_and_subtitles_use_the_games_translations(int language, string prompt, string subtitle)
    {
        // lineID 2 takes the second line of this file and lineID 3 the third. The colon after
        // "ascenseur" separates fields, so it comes back as a semicolon.
        using var content = new FixtureContent("S").Scene("S", Scene)
            .Resource("3/Campaign", "1:x\n2:Lire la note\n3:Ne prends pas l'ascenseur: descends.\n");
        using var host = GameStage.Open(content, before: h => h.Prefs.SetInt("Language", language));
        host.Step();
        Assert.Equal(prompt, host.World.FindFirst<Hotspot>()!.Prompt);
        host.World.Find("Note")!.SendMessage("Interact");
        host.Step();
        Assert.Equal(subtitle, host.World.FindFirst<AdventureEngine>()!.Subtitle);
    }
}
