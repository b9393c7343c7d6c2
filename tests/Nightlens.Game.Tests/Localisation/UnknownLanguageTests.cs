/*
 * Covers a stored language number that has no texts, in two ways. The first test opens a scene
 * with several translated components and expects English from all of them, with the number left in
 * the preferences. The second runs PlayerSettings.Load, which does rewrite the number, clamping it
 * to the shipped range and logging a warning.
 */
using Nightlens.Engine.Gui;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Localisation;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Localisation;

public class UnknownLanguageTests
{
    /// <summary>
    /// The rows take numbers just above the shipped range, far above it and below zero.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_stored_language_without_texts_draws_English_everywhere_and_stays_stored(int language)
    {
        using var content = new FixtureContent("S");
        // The credits have an English file of their own to fall back on, while the title falls
        // back on the text already in its component.
        content.Resource("0/Credits", "English roll");
        content.Resource("1/Campaign", "1:Nueva partida");
        content.Scene("S", """
            objects:
              - name: Canvas
                components:
                  - type: Canvas
                children:
                  - name: Title
                    components:
                      - type: UIText
                        text: "New game"
                      - type: TranslateText
                  - name: Roll
                    components:
                      - type: UIText
                        text: "roll"
                      - type: TranslateCredits
              - name: Texts
                components:
                  - { type: GUITextLanguage, ID: 1, languagetext: [Continue, Seguir, "", Continuer] }
              - name: Window
                components:
                  - type: SelectLanguage
            """);
        using var host = GameStage.Open(content, before: h => h.Prefs.SetInt(PrefKeys.Language, language));
        // Several frames are run so that a component reporting the same missing file in every
        // frame would push up the error count checked at the end.
        host.RunFrames(5, GameStage.Frame);

        Assert.Equal("New game", host.World.FindByPath("Canvas/Title")!.GetComponent<UIText>()!.Text);
        Assert.Equal("English roll", host.World.FindByPath("Canvas/Roll")!.GetComponent<UIText>()!.Text);
        Assert.Equal("Continue", host.World.FindFirst<GUITextLanguage>()!.languagetext[0]);
        Assert.NotNull(host.World.Gui.FindDrawn(GuiElement.Window, "Language"));
        // Drawing in English must not overwrite the player's stored choice.
        Assert.Equal(language, host.Prefs.GetInt(PrefKeys.Language));
        Assert.DoesNotContain(host.Errors, e => e.Contains(" failed in ", StringComparison.Ordinal));
        // Negative numbers count as English and read no file at all; each missing file is named once.
        Assert.Equal(language < 0 ? 0 : 1, host.Errors.Count());
    }

    /// <summary>
    /// The range is 0 to 3: 99 becomes 3 and -5 becomes 0, each with one warning, while 2 is kept
    /// without any.
    /// </summary>
    [Theory]
    [InlineData(4, 3)]
    [InlineData(99, 3)]
    [InlineData(int.MaxValue, 3)]
    [InlineData(-5, 0)]
    [InlineData(2, 2)]
    public void At_start_a_stored_language_outside_the_shipped_ones_is_clamped_to_them_with_one_line(int stored, int used)
    {
        using var host = new Engine.Hosting.HeadlessHost();
        // The number has to be stored before Load, which reads, corrects and writes it back.
        host.Prefs.SetInt(PrefKeys.Language, stored);
        Game.Settings.PlayerSettings.Load(host.World);
        Assert.Equal(used, host.Prefs.GetInt(PrefKeys.Language));
        Assert.Equal(stored == used ? 0 : 1, host.Log.Count(e => e.Level == Engine.Core.LogLevel.Warning && e.Message.Contains("\"Language\"", StringComparison.Ordinal)));

        // A first start stays a first start.
        using var fresh = new Engine.Hosting.HeadlessHost();
        // With nothing stored, Load must not write a default; the missing key is what marks a
        // first start.
        Game.Settings.PlayerSettings.Load(fresh.World);
        Assert.False(fresh.Prefs.HasKey(PrefKeys.Language));
    }
}
