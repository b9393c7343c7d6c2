using System.Diagnostics;
using System.Globalization;
using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Engine.Rendering;
using Nightlens.Testing;

namespace Nightlens.Desktop.Tests;

/// <summary>
/// The campaign's first steps played in the real window from an empty store: the language list, French, the
/// notice about flashing lights (where "Reduce flashing" is turned on), the maker's message, the splashes, the
/// French title, the difficulty and the French card of the first chapter. Each picture is
/// checked where the same flow, run headless, puts the texts, and against the pictures the scenes name.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CampaignWindowTests : WindowTest
{
    private const float Frame = 1f / 60f;
    // Differences from the picture underneath larger than this are drawn text; matches within it are the picture.
    private const int Tolerance = 8;

    /// <summary>Where the headless run of the same flow draws things, step by step.</summary>
    private sealed record Layout(Rect French, Rect Notice, Rect Toggle, Rect Continue, Rect Message, Rect NewGame, Rect Normal, Rect CardTitle, Rect CardDescription,
        Texture Backdrop, Texture TitleBackdrop, Texture ChapterPicture, float NewGameSize, float CardTitleSize, bool CardTitleBold);

    private static Layout Expected()
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = RepoPaths.Content, ComponentAssemblies = GameAssemblies.All });
        Assert.True(host.Start(), string.Join("\n", host.Errors));
        host.Step(Frame);
        var french = host.World.Gui.FindDrawn(GuiElement.Button, "Français (BETA)")!.Value.Rect;
        host.Click(french.Center.X, french.Center.Y);
        host.Step(Frame);
        host.Step(Frame);
        var notice = host.World.Ui.FindText(Line(15, "Fairness"))!.Value.Rect;
        var toggle = host.World.Ui.FindText(Line(82))!.Value.Rect;
        var go = host.World.Ui.FindText(Line(9))!.Value.Rect;
        host.Click(toggle.Center.X, toggle.Center.Y);
        host.Step(Frame);
        host.Click(go.Center.X, go.Center.Y);
        host.Step(Frame);
        var message = host.World.Ui.FindText(Line(15))!.Value.Rect;
        host.Press(Key.Space);
        host.RunSeconds(8.2, Frame);
        var newGameLabel = host.World.Ui.FindText("Nouvelle partie")!.Value;
        var newGame = newGameLabel.Rect;
        host.Click(newGame.Center.X, newGame.Center.Y);
        host.Step(Frame);
        var normal = host.World.Ui.FindText(Line(3, "Fairness"))!.Value.Rect;
        host.Click(normal.Center.X, normal.Center.Y);
        host.RunSeconds(4.1, Frame);
        Assert.Equal("Loading", host.World.Scenes.ActiveScene);
        host.Step(Frame);
        var titleLabel = host.World.Ui.FindText("Panne de courant")!.Value;
        var title = titleLabel.Rect;
        var description = host.World.Ui.FindText(Line(2))!.Value.Rect;
        var assets = host.World.Assets;
        return new Layout(french, notice, toggle, go, message, newGame, normal, title, description,
            assets.Get<Texture>("backdrop")!, assets.Get<Texture>("titleBackdrop")!, assets.Get<Texture>("chapterFactory")!,
            newGameLabel.FontSize, titleLabel.FontSize, titleLabel.Bold);
    }

    private static string Line(int id, string file = "Campaign")
    {
        var line = File.ReadAllText(Path.Combine(RepoPaths.Content, "Resources", "3", file + ".txt")).Split('\n')[id - 1];
        return line[(line.IndexOf(':') + 1)..];
    }

    [WindowFact]
    public void A_first_start_in_French_reaches_the_French_card_of_the_first_chapter()
    {
        var expected = Expected();
        var widths = ReferenceWidths([("Nouvelle partie", expected.NewGameSize, false), ("New Game", expected.NewGameSize, false),
            ("Panne de courant", expected.CardTitleSize, expected.CardTitleBold), ("Lights Out", expected.CardTitleSize, expected.CardTitleBold)]);
        Assert.True(Math.Abs(widths["Nouvelle partie"] - widths["New Game"]) > 20 && Math.Abs(widths["Panne de courant"] - widths["Lights Out"]) > 20,
            "the French and English labels are too alike in width to be told apart");
        string Shot(string name) => Path.Combine(Folder, name + ".png");
        var ci = CultureInfo.InvariantCulture;
        var french = expected.French.Center;
        var toggle = expected.Toggle.Center;
        var go = expected.Continue.Center;
        var newGame = expected.NewGame.Center;
        var normal = expected.Normal.Center;
        // Times in real seconds: the fader clears in 2 s, the splashes take 8 s, leaving the title 4 s and
        // the card's fader 2.5 s; each picture is taken with some room after the state it shows has settled.
        var script = Path.Combine(Folder, "flow.txt");
        File.WriteAllText(script, string.Create(ci, $"""
            at 0.8s screenshot {Shot("languages")}
            at 1.0s click {french.X:0},{french.Y:0}
            at 2.0s screenshot {Shot("notice")}
            at 2.2s click {toggle.X:0},{toggle.Y:0}
            at 2.5s click {go.X:0},{go.Y:0}
            at 3.6s screenshot {Shot("message")}
            at 3.8s press Space
            at 12.8s screenshot {Shot("title")}
            at 13.0s click {newGame.X:0},{newGame.Y:0}
            at 13.6s click {normal.X:0},{normal.Y:0}
            at 21.0s screenshot {Shot("card")}
            at 21.2s quit
            """));
        var clock = Stopwatch.StartNew();
        var run = GameProcess.Run(["--windowed", "--width", "768", "--height", "432", "--input", script, "--mute", "--data-dir", Folder], timeoutSeconds: 90);
        clock.Stop();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        Assert.DoesNotContain("error", run.Errors, StringComparison.OrdinalIgnoreCase);

        // The language list: the French entry's letters inside its button, nothing written above the list.
        var languages = Load(Shot("languages"));
        Func<byte, byte, byte, bool> listLetter = (r, g, _) => r > 140 && g > 190;
        Assert.True(CountLetters(languages, expected.French, listLetter) > 40, "no letters in the French button");
        Assert.True(CountLetters(languages, new Rect(0, 40, 768, expected.French.Y - 4 * expected.French.Height - 60), listLetter) < 5, "letters above the language list");

        // Before the title, the notice about flashing lights in French; turned on there, "Reduce flashing" is stored, and
        // the notice counts as read.
        var notice = Load(Shot("notice"));
        Assert.True(CountLetters(notice, expected.Notice, (r, g, _) => r > 150 && g > 200) > 150, $"no notice title in {expected.Notice}");
        AssertPicture(notice, expected.Backdrop, [(40, 40), (720, 60), (60, 390), (700, 400), (384, 60)], "the splash backdrop, not the title, around the notice");
        var stored = File.ReadAllText(Path.Combine(Folder, "preferences", "preferences.json"));
        Assert.Contains("\"ReduceFlashing\":1", stored, StringComparison.Ordinal);
        Assert.Contains("\"FlashingNotice\":\"1\"", stored, StringComparison.Ordinal);
        Assert.Contains("\"Difficulty\":1", stored, StringComparison.Ordinal);

        // The maker's message in French, over the splash backdrop, with the fader cleared.
        var message = Load(Shot("message"));
        Assert.True(CountLetters(message, expected.Message, (r, g, _) => r > 150 && g > 200) > 300, $"no message text in {expected.Message}");
        AssertPicture(message, expected.Backdrop, [(40, 40), (720, 60), (60, 390), (700, 400), (384, 60)], "the splash backdrop");

        // The title in French: the splashes are gone and the hall shows, "Nouvelle partie" on its button.
        var title = Load(Shot("title"));
        Func<byte, byte, byte, bool> buttonLetter = (_, g, _) => g > 170;
        Assert.True(CountLetters(title, expected.NewGame, buttonLetter) > 40, $"no letters in the new game button at {expected.NewGame}");
        // As wide as "Nouvelle partie" at 18 pixels, not "New Game", and centred on its button.
        var (left, right) = LetterSpan(title, expected.NewGame, buttonLetter);
        AssertSameWidth("Nouvelle partie", right - left, widths);
        Assert.InRange((left + right) / 2f, expected.NewGame.Center.X - 6, expected.NewGame.Center.X + 6);
        (int, int)[] hall = [(70, 100), (170, 150), (598, 100), (60, 190), (120, 12), (720, 80)];
        AssertDiffers(expected.Backdrop, expected.TitleBackdrop, hall);
        AssertPicture(title, expected.TitleBackdrop, hall, "the title's hall");

        // The card: the factory picture with the fader cleared, the French title and description where the card puts them.
        var card = Load(Shot("card"));
        AssertPicture(card, expected.ChapterPicture, [(384, 62), (120, 120), (640, 120), (500, 180), (260, 150)], "the first chapter's picture");
        Func<byte, byte, byte, bool> titleLetter = (r, g, _) => r > 150 && g > 200;
        Assert.True(CountLetters(card, expected.CardTitle, titleLetter) > 400, $"no title text in {expected.CardTitle}");
        var (titleLeft, titleRight) = LetterSpan(card, expected.CardTitle, titleLetter);
        AssertSameWidth("Panne de courant", titleRight - titleLeft, widths);
        Assert.InRange(titleLeft, expected.CardTitle.X, expected.CardTitle.X + 6);
        Assert.True(CountLetters(card, expected.CardDescription, (r, g, _) => r > 130 && g > 180) > 300, $"no description text in {expected.CardDescription}");
        // Nothing like letters just above the title, where the card writes nothing.
        var above = expected.CardTitle with { Y = expected.CardTitle.Y - 60 };
        Assert.True(CountLetters(card, above, (r, g, _) => r > 130 && g > 180) < 10, "letters where there should be only the picture");

        Console.WriteLine(string.Create(ci, $"campaign window run: {clock.Elapsed.TotalSeconds:0.0} s; label widths {right - left} and {titleRight - titleLeft} px, alone {widths["Nouvelle partie"]}/{widths["New Game"]} and {widths["Panne de courant"]}/{widths["Lights Out"]} px"));
    }

    private static PngImage Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot {path}");
        var image = PngImage.Load(path);
        Assert.Equal((768, 432), (image.Width, image.Height));
        return image;
    }

    private static (byte R, byte G, byte B) TexturePixel(Texture texture, int x, int y)
    {
        var p = texture.Pixels!;
        int i = (y * texture.Width + x) * 4;
        return (p[i], p[i + 1], p[i + 2]);
    }

    private static bool Close((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) <= Tolerance && Math.Abs(a.G - b.G) <= Tolerance && Math.Abs(a.B - b.B) <= Tolerance;

    /// <summary>The screen shows the full-screen picture at these points (so nothing covers it, the fader included).</summary>
    private static void AssertPicture(PngImage image, Texture picture, (int X, int Y)[] points, string what)
    {
        foreach (var (x, y) in points)
        {
            var want = TexturePixel(picture, x, y);
            var got = image[x, y];
            Assert.True(Close(want, got), $"expected {what} at {x},{y}: {want}, found {got}");
        }
    }

    /// <summary>The points tell the two pictures apart, so finding one of them means something.</summary>
    private static void AssertDiffers(Texture a, Texture b, (int X, int Y)[] points)
    {
        int apart = points.Count(p => !Close(TexturePixel(a, p.X, p.Y), TexturePixel(b, p.X, p.Y)));
        Assert.True(apart >= points.Length - 1, $"only {apart} of the points differ between {a.Name} and {b.Name}");
    }

    /// <summary>Leftmost and rightmost columns holding a letter pixel.</summary>
    private static (int Left, int Right) LetterSpan(PngImage image, Rect rect, Func<byte, byte, byte, bool> isLetter)
    {
        int left = int.MaxValue, right = int.MinValue;
        for (int y = (int)rect.Y; y < (int)rect.YMax; y++)
            for (int x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                var (r, g, b) = image[x, y];
                if (isLetter(r, g, b))
                    (left, right) = (Math.Min(left, x), Math.Max(right, x));
            }
        return (left, right);
    }

    /// <summary>The measured text is as wide as the same words drawn alone.</summary>
    private static void AssertSameWidth(string text, int width, Dictionary<string, int> widths) =>
        Assert.InRange(width, widths[text] - 3, widths[text] + 3);

    /// <summary>
    /// Draws each text alone, white on black, at the size and weight of its label in the shipped scenes, and
    /// measures its width: the reference for "the expected words are drawn there".
    /// </summary>
    private Dictionary<string, int> ReferenceWidths((string Text, float Size, bool Bold)[] texts)
    {
        using var content = WindowScenes.CopyOfContent();
        var yaml = new System.Text.StringBuilder("objects:\n  - name: Canvas\n    components:\n      - type: Canvas\n    children:\n");
        for (int i = 0; i < texts.Length; i++)
        {
            var (text, size, bold) = texts[i];
            yaml.Append(string.Create(CultureInfo.InvariantCulture,
                $"      - name: T{i}\n        components:\n          - {{ type: UIRect, anchorMin: [0, 0], anchorMax: [0, 0], pivot: [0, 0], anchoredPosition: [20, {10 + i * 52}], sizeDelta: [720, 50] }}\n          - {{ type: UIText, text: \"{text}\", fontSize: {size}, bold: {(bold ? "true" : "false")}, color: white }}\n"));
        }
        content.Scene("Widths", yaml.ToString());
        var shot = Path.Combine(Folder, "widths.png");
        var run = GameProcess.Run(["--scene", "Widths", "--windowed", "--width", "768", "--height", "432", "--frames", "3", "--screenshot", shot, "--mute", "--data-dir", Folder],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, run.Errors);
        var image = Load(shot);
        var widths = new Dictionary<string, int>();
        for (int i = 0; i < texts.Length; i++)
        {
            var (l, r) = LetterSpan(image, new Rect(20, 10 + i * 52, 720, 50), (red, green, blue) => red > 140 && green > 140 && blue > 140);
            widths[texts[i].Text] = r - l;
        }
        return widths;
    }

    private static int CountLetters(PngImage image, Rect rect, Func<byte, byte, byte, bool> isLetter)
    {
        int n = 0;
        for (int y = (int)rect.Y; y < (int)rect.YMax; y++)
            for (int x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                var (r, g, b) = image[x, y];
                if (isLetter(r, g, b))
                    n++;
            }
        return n;
    }
}
