/*
 * Checks the components that put translated lines into a label or into a list of texts, using
 * small translation files written for the test. Content writes the files and a scene with one
 * label; Open stores the language before loading, because the lookup happens when the component is
 * made. The cases cover found lines, lookups that fail and keep the text already there, and later
 * enables, which look again.
 */
using Nightlens.Engine.Hosting;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Localisation;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Localisation;

public class TranslatedLabelTests
{
    /// <summary>
    /// The fields are spliced in right after the type inside a one-line mapping, so they have to be
    /// empty or begin with a comma, as in ", ID: 3".
    /// </summary>
    private static FixtureContent Content(string labelFields)
    {
        var content = new FixtureContent("S");
        content.Resource("0/Campaign", "1:English file must not be read\n2:x\n3:x");
        content.Resource("1/Campaign", "1:Nueva partida\n2:Continuar\n3:Opciones: audio");
        content.Resource("3/Campaign", "1:Nouvelle partie\n2:Continuer\n3:Options");
        content.Resource("1/Menu", "1:a\n2:b\n3:Salir");
        content.Scene("S", $$"""
            objects:
              - name: Canvas
                components:
                  - type: Canvas
                children:
                  - name: Label
                    components:
                      - type: UIText
                        text: "New game"
                      - { type: TranslateText{{labelFields}} }
            """);
        return content;
    }

    /// <summary>
    /// A null language leaves the preference unset, as on a first start, and is expected to behave
    /// like 0.
    /// </summary>
    private static HeadlessHost Open(FixtureContent content, int? language) =>
        GameStage.Open(content, before: h =>
        {
            if (language != null)
                h.Prefs.SetInt(PrefKeys.Language, language.Value);
        });

    private static UIText Label(HeadlessHost host) => host.World.FindByPath("Canvas/Label")!.GetComponent<UIText>()!;

    [Theory]
    [InlineData(null, "", "New game", 0)]
    [InlineData(0, "", "New game", 0)]
    [InlineData(1, "", "Nueva partida", 0)]
    [InlineData(3, "", "Nouvelle partie", 0)]
    [InlineData(1, ", ID: 3", "Opciones; audio", 0)]
    [InlineData(1, ", fileName: Menu, ID: 3", "Salir", 0)]
    // Lookups that cannot give a text leave the designer's words, with one error.
    [InlineData(1, ", ID: 9", "New game", 1)]
    [InlineData(1, ", fileName: Missing", "New game", 1)]
    [InlineData(7, "", "New game", 1)]
    public void When_made_the_label_shows_the_line_of_the_chosen_language(int? language, string fields, string shown, int errors)
    {
        using var content = Content(fields);
        using var host = Open(content, language);
        Assert.Equal(shown, Label(host).Text);
        Assert.Equal(errors, host.Errors.Count());
        // A failed lookup must not touch the preference: 7 has no folder here and is still 7
        // afterwards.
        Assert.Equal(language ?? 0, host.Prefs.GetInt(PrefKeys.Language));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_enable_looks_again_and_a_return_to_English_keeps_the_last_translation(bool byObject)
    {
        using var content = Content("");
        using var host = Open(content, 1);
        var label = Label(host);
        var translate = host.World.FindFirst<TranslateText>()!;
        // Takes the component through a disable and an enable, either with its whole object or by
        // itself; both routes have to trigger a new lookup.
        void Reenable()
        {
            if (byObject)
            {
                label.GameObject.SetActive(false);
                label.GameObject.SetActive(true);
            }
            else
            {
                translate.Enabled = false;
                translate.Enabled = true;
            }
            host.Step(GameStage.Frame);
        }

        Assert.Equal("Nueva partida", label.Text);
        host.Prefs.SetInt(PrefKeys.Language, 3);
        host.Step(GameStage.Frame);
        // Storing another language changes nothing by itself, since the label is looked up on
        // enable and not every frame.
        Assert.Equal("Nueva partida", label.Text);
        Reenable();
        Assert.Equal("Nouvelle partie", label.Text);
        host.Prefs.SetInt(PrefKeys.Language, 0);
        Reenable();
        // For 0 no lookup is made and the designer's words are not restored, so the French text
        // stays.
        Assert.Equal("Nouvelle partie", label.Text);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Without_a_label_the_component_says_so_and_the_scene_goes_on()
    {
        using var content = new FixtureContent("S");
        content.Resource("1/Campaign", "1:Nueva partida");
        content.Scene("S", """
            objects:
              - name: Bare
                components:
                  - type: TranslateText
            """);
        using var host = Open(content, 1);
        // The further frames show that the problem is reported once and not repeated on every
        // frame.
        host.RunFrames(2, GameStage.Frame);
        var error = Assert.Single(host.Errors);
        Assert.Contains("\"Bare\"", error, StringComparison.Ordinal);
    }

    private static string TextsScene(string fields) => $$"""
        objects:
          - name: Texts
            components:
              - { type: GUITextLanguage{{fields}} }
        """;

    /// <summary>
    /// Entry 0 is the one that receives the translation, whatever the language; the other entries
    /// stay as the scene gave them. Language 3, for example, puts "Continuer" in entry 0 and leaves
    /// "Seguir" in entry 1.
    /// </summary>
    public static TheoryData<int?, string, string[], int> GuiTextCases => new()
    {
        // language, fields, languagetext afterwards, errors
        { null, ", ID: 2", ["Continue", "Seguir", "", "Continuer"], 0 },
        { 0, ", ID: 2", ["Continue", "Seguir", "", "Continuer"], 0 },
        { 1, ", ID: 2", ["Continuar", "Seguir", "", "Continuer"], 0 },
        { 3, ", ID: 2", ["Continuer", "Seguir", "", "Continuer"], 0 },
        { 1, ", ID: 3", ["Opciones; audio", "Seguir", "", "Continuer"], 0 },
        // The default line 0 does not exist; the English entry stays.
        { 1, "", ["Continue", "Seguir", "", "Continuer"], 1 },
        { 7, ", ID: 2", ["Continue", "Seguir", "", "Continuer"], 1 },
    };

    [Theory]
    [MemberData(nameof(GuiTextCases))]
    public void A_per_language_text_gets_the_translation_in_its_English_entry(int? language, string fields, string[] after, int errors)
    {
        using var content = Content("");
        // Content has already written a scene S along with the translation files; this replaces
        // the scene and keeps the files.
        content.Scene("S", TextsScene(", languageID: 3, languagetext: [Continue, Seguir, \"\", Continuer]" + fields));
        using var host = Open(content, language);
        var texts = host.World.FindFirst<GUITextLanguage>()!;
        // The scene sets languageID to 3, so reading 0 here shows that the component sets it back
        // to the entry it filled.
        Assert.Equal(0, texts.languageID);
        Assert.Equal(after, texts.languagetext);
        Assert.Equal(errors, host.Errors.Count());
    }

    /// <summary>
    /// With English no lookup is made, so the empty list goes unnoticed; with language 1 there is
    /// no entry to write to, which gives one error even over several frames.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void An_empty_text_list_is_reported_and_skipped(int language, int errors)
    {
        using var content = Content("");
        content.Scene("S", TextsScene(", ID: 2, languagetext: []"));
        using var host = Open(content, language);
        host.RunFrames(2, GameStage.Frame);
        Assert.Empty(host.World.FindFirst<GUITextLanguage>()!.languagetext);
        Assert.Equal(errors, host.Errors.Count());
        if (errors > 0)
            Assert.Contains("languagetext is empty", host.Errors.Single(), StringComparison.Ordinal);
    }
}
