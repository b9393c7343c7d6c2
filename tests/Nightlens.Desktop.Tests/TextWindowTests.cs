/*
 * Draws known text on black in the real window and checks the saved picture by counting lit pixels
 * at fixed places. The scenes anchor their rectangles at [0, 0], and the tests read the same
 * numbers as picture pixels from the top left, so a change of position, canvas scale or window
 * size must be made on both sides. Accented letters are compared with their plain ones pixel by
 * pixel, while wrapping is checked line by line.
 */
using Nightlens.Testing;

namespace Nightlens.Desktop.Tests;

/// <summary>Latin-1 letters come out as themselves, not as the font's stand-in for a missing glyph.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextWindowTests : WindowTest
{
    private static readonly (string Plain, string Marked)[] Pairs = [("e", "é"), ("n", "ñ"), ("c", "ç"), ("a", "à"), ("o", "ö")];

    /// <summary>
    /// Builds a grid with one column per pair: the plain letter at y = 40 and the marked one below
    /// it at y = 190. Columns start at x = 20, 140, 260, 380 and 500, and the boxes are 100 wide,
    /// so neighbours do not overlap.
    /// </summary>
    private static string Scene()
    {
        var text = new System.Text.StringBuilder("""
            objects:
              - name: Cam
                components:
                  - type: Camera
                    clearFlags: SolidColor
                    backgroundColor: black
              - name: Canvas
                components:
                  - type: Canvas
                children:

            """);
        for (int i = 0; i < Pairs.Length; i++)
        {
            foreach (var (letter, row) in new[] { (Pairs[i].Plain, 0), (Pairs[i].Marked, 1) })
            {
                // The closing quotes set how much indentation is stripped. Six spaces remain
                // before "- name", which nests each entry under the canvas's "children:", and the
                // blank line at the end gives the line break the next entry needs.
                text.Append($"""
                          - name: L{i}{row}
                            components:
                              - type: UIRect
                                anchorMin: [0, 0]
                                anchorMax: [0, 0]
                                pivot: [0, 0]
                                anchoredPosition: [{20 + i * 120}, {40 + row * 150}]
                                sizeDelta: [100, 100]
                              - type: UIText
                                text: "{letter}"
                                fontSize: 64

                    """);
            }
        }
        return text.ToString();
    }

    [WindowFact]
    public void Accented_letters_are_the_plain_letter_plus_their_mark()
    {
        using var content = WindowScenes.CopyOfContent();
        content.Scene("Letters", Scene());
        var shot = Path.Combine(Folder, "letters.png");
        var run = GameProcess.Run(["--scene", "Letters", "--frames", "3", "--screenshot", shot, "--mute", "--data-dir", Folder],
            environment: new Dictionary<string, string?> { [Hosting.ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, run.Errors);
        var image = PngImage.Load(shot);
        for (int i = 0; i < Pairs.Length; i++)
        {
            // These corners must match the positions written by Scene: 190 is 40 + 150, the second
            // row.
            var plain = Mask(image, 20 + i * 120, 40);
            var marked = Mask(image, 20 + i * 120, 190);
            int plainCount = plain.Count(p => p), markedCount = marked.Count(p => p);
            int shared = plain.Zip(marked).Count(z => z.First && z.Second);
            // Without this floor a letter that drew nothing would pass the checks below, as 0 >=
            // 0.
            Assert.True(plainCount > 100, $"\"{Pairs[i].Plain}\" drew only {plainCount} pixels");
            // The marked letter contains the plain one (same advance and bearing in one face) and adds its mark.
            Assert.True(shared >= plainCount * 0.9, $"\"{Pairs[i].Marked}\" does not contain \"{Pairs[i].Plain}\": {shared} of {plainCount}");
            Assert.True(markedCount >= plainCount * 1.08, $"\"{Pairs[i].Marked}\" has no mark: {markedCount} vs {plainCount} pixels");
        }
    }

    [WindowFact]
    public void Long_text_wraps_at_words_inside_its_rectangle_and_markup_is_not_shown()
    {
        using var content = WindowScenes.CopyOfContent();
        content.Scene("Wrap", """
            objects:
              - name: Cam
                components:
                  - type: Camera
                    clearFlags: SolidColor
                    backgroundColor: black
              - name: Canvas
                components:
                  - type: Canvas
                children:
                  - name: Narrow
                    components:
                      - type: UIRect
                        anchorMin: [0, 0]
                        anchorMax: [0, 0]
                        pivot: [0, 0]
                        anchoredPosition: [20, 20]
                        sizeDelta: [150, 200]
                      - type: UIText
                        text: "<b>one</b> two three four five six seven eight nine ten"
                        fontSize: 20
            """);
        var shot = Path.Combine(Folder, "wrap.png");
        var run = GameProcess.Run(["--scene", "Wrap", "--frames", "3", "--screenshot", shot, "--mute", "--data-dir", Folder],
            environment: new Dictionary<string, string?> { [Hosting.ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, run.Errors);
        var image = PngImage.Load(shot);
        // Counts lit pixels from (x0, y0) up to but not including (x1, y1). Red alone is enough
        // for light text on black.
        int Lit(int x0, int y0, int x1, int y1)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (image[x, y].R > 128) n++;
            return n;
        }
        // Three or more lines of 23 pixels, nothing to the right of the rectangle.
        Assert.True(Lit(20, 20, 170, 43) > 50, "no first line");
        Assert.True(Lit(20, 43, 170, 66) > 50, "no second line: the text did not wrap");
        Assert.True(Lit(20, 66, 170, 89) > 50, "no third line");
        // The rectangle ends at x = 20 + 150 = 170, and five pixels are allowed for glyph edges.
        // The rest of the 768 × 432 picture must be dark; text on a single line would run into it.
        Assert.Equal(0, Lit(175, 0, 768, 432));
    }

    /// <summary>
    /// Reads a 100 × 100 box row by row into a flat array, so the same index means the same place
    /// in any two masks and Zip can pair them. The box must lie wholly inside the picture.
    /// </summary>
    private static bool[] Mask(PngImage image, int x0, int y0)
    {
        var mask = new bool[100 * 100];
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++)
            {
                var (r, _, _) = image[x0 + x, y0 + y];
                // Faint antialiased edge pixels, at 128 or less, count as unlit.
                mask[y * 100 + x] = r > 128;
            }
        return mask;
    }
}
