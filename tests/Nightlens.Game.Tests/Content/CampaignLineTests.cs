/*
 * Checks the shipped translation files against the shipped scenes, so that a text looked up by
 * number is present in the three translations. One test loads a scene, gathers the line numbers
 * its components refer to and looks them up in the files on disk. The others check the files
 * themselves: numbering, separators, equal lengths and one name per quality level. The line number
 * is the only link between a scene and its text, so inserting a line in the middle would shift the
 * texts after it.
 */
using Nightlens.Adventure.Actions;
using Nightlens.Adventure.Cutscenes;
using Nightlens.Adventure.Hotspots;
using Nightlens.Game.Campaign;
using Nightlens.Game.Localisation;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Content;

public class CampaignLineTests
{
    /// <summary>
    /// These numbers are also the folder names under Resources. English, language 0, is not among
    /// them, so no file is expected for it here.
    /// </summary>
    private static readonly int[] Translations = [1, 2, 3];

    /// <summary>Every (file, line) the scene's components look up, with where it is used.</summary>
    private static List<(string File, int Line, string Where)> LinesUsedBy(string scene)
    {
        // Inactive components are included in the searches below, because panels and prompts that
        // start hidden show their lines later.
        using var host = Shipped.Load(scene);
        var world = host.World;
        var used = new List<(string, int, string)>();
        foreach (var t in world.FindAll<TranslateText>(includeInactive: true))
            used.Add((t.fileName, t.ID, $"TranslateText on {t.Name}"));
        foreach (var g in world.FindAll<GUITextLanguage>(includeInactive: true))
            used.Add((GUITextLanguage.FileName, g.ID, $"GUITextLanguage on {g.Name}"));
        foreach (var n in world.FindAll<LoadFailedNotice>(includeInactive: true))
            used.Add((LoadFailedNotice.FileName, n.lineID, $"LoadFailedNotice on {n.Name}"));
        foreach (var w in world.FindAll<Waypoint>(includeInactive: true))
            used.Add(("Campaign", w.ID, $"Waypoint on {w.Name}"));
        // A lineID of zero or less means the hotspot has no translated line and is skipped;
        // captions and subtitles are treated alike. The components above are added unfiltered, so
        // an ID of 0 there fails the range check in the test.
        foreach (var h in world.FindAll<Hotspot>(includeInactive: true))
            if (h.lineID > 0)
                used.Add(("Campaign", h.lineID, $"Hotspot on {h.Name}"));
        foreach (var caption in world.FindAll<SoundCaption>(includeInactive: true))
            if (caption.line > 0)
                used.Add((caption.fileName, caption.line, $"SoundCaption on {caption.Name}"));
        foreach (var c in world.FindAll<Cutscene>(includeInactive: true))
            foreach (var s in c.actions.OfType<ActionSubtitle>())
                if (s.lineID > 0)
                    used.Add(("Campaign", s.lineID, $"subtitle in {c.Name}"));
        // Skipped records add nothing. An ending contributes its title only, since its card has no
        // description to look up.
        foreach (var card in world.FindAll<SwitchChapter>(includeInactive: true))
            foreach (var record in card.chapters.Where(r => !r.skip))
            {
                used.Add(("Campaign", record.lineID, $"title of {record.sceneName}"));
                if (!record.isEnding)
                    used.Add(("Campaign", record.lineDescriptionID, $"description of {record.sceneName}"));
            }
        return used;
    }

    public static TheoryData<string> Scenes() => new(Shipped.GameScenes());

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_line_a_scene_looks_up_is_a_labelled_text_in_every_translation(string scene)
    {
        // The tuple's last part only serves the failure messages, which then name the component to
        // correct. A scene that uses no lines passes.
        foreach (var (file, id, where) in LinesUsedBy(scene))
        {
            foreach (var language in Translations)
            {
                var path = Path.Combine(RepoPaths.Content, "Resources", language.ToString(System.Globalization.CultureInfo.InvariantCulture), file + ".txt");
                Assert.True(File.Exists(path), $"{where} reads {path}, which is missing");
                var lines = File.ReadAllText(path).Split('\n');
                // IDs count from 1 and array indexes from 0, hence the id - 1 below. The text is
                // not trimmed here, so a final newline adds an empty last entry; an ID pointing at
                // it passes this check but fails the one for the label.
                Assert.True(id >= 1 && id <= lines.Length, $"{where} uses line {id}, beyond {path} ({lines.Length} lines)");
                var line = lines[id - 1];
                // The text is what follows the first colon: in "12:Open" the colon is at 2 and the
                // text is "Open". Requiring more than 0 rejects both a missing colon, which gives
                // -1, and an empty label.
                int colon = line.IndexOf(':');
                Assert.True(colon > 0, $"{path}:{id} (used by {where}) has no \"label:\"");
                Assert.False(string.IsNullOrWhiteSpace(line[(colon + 1)..]), $"{path}:{id} (used by {where}) is empty");
            }
        }
    }

    /// <summary>The translation files read by line number (the credits are read whole).</summary>
    public static TheoryData<string> NumberedFiles() => new("Campaign", "Quality", "Guidance", "Sound", "Leave", "Fairness", "Controls");

    [Theory]
    [MemberData(nameof(NumberedFiles))]
    public void The_translation_files_number_the_same_lines_and_keep_their_texts_free_of_colons(string file)
    {
        var counts = new List<int>();
        foreach (var language in Translations)
        {
            var path = Path.Combine(RepoPaths.Content, "Resources", language.ToString(System.Globalization.CultureInfo.InvariantCulture), file + ".txt");
            // The final newline is trimmed so that it does not count as an extra, unlabelled line.
            var lines = File.ReadAllText(path).TrimEnd('\n').Split('\n');
            counts.Add(lines.Length);
            for (int i = 0; i < lines.Length; i++)
            {
                // Labels are the line numbers, so an insertion instead of an append shows here.
                Assert.StartsWith((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":", lines[i]);
                // A colon inside a text would come back as a semicolon.
                Assert.True(lines[i].Count(c => c == ':') == 1, $"{path}:{i + 1} has a colon in its text");
                // Splitting on the line feed alone would leave the carriage return of a Windows
                // line ending at the end of the text.
                Assert.DoesNotContain('\r', lines[i]);
            }
        }
        // One distinct count means the translations are equally long; lengths of 40, 40 and 41
        // would leave two and fail.
        Assert.Single(counts.Distinct());
    }

    [Fact]
    public void Every_shipped_quality_level_has_its_name_in_every_translation()
    {
        using var host = Shipped.Open();
        int levels = host.World.Quality.Levels.Count;
        foreach (var language in Translations)
        {
            var path = Path.Combine(RepoPaths.Content, "Resources", language.ToString(System.Globalization.CultureInfo.InvariantCulture), Game.Settings.OptionsManager.QualityNamesFile + ".txt");
            // Only the number of names is compared with the levels of the running host, so adding
            // or removing a level requires the same edit in the three files.
            Assert.Equal(levels, File.ReadAllText(path).TrimEnd('\n').Split('\n').Length);
        }
    }
}
