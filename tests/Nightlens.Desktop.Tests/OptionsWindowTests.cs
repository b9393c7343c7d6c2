using System.Globalization;
using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Core;
using Nightlens.Engine.Prefs;

namespace Nightlens.Desktop.Tests;

/// <summary>The options panel in the real window: French texts fit their places, and a rebinding made on it works in play.</summary>
[Collection(WindowCollection.Name)]
public sealed class OptionsWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nightlens-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private string Shot(string name) => Path.Combine(_folder, name + ".png");

    private void StoreLanguage(int language)
    {
        var (prefs, secure) = PreferenceFiles.Open(DesktopGame.PreferenceFolder(_folder), new Log());
        prefs.SetInt("Language", language);
        prefs.Save();
        secure.Save();
    }

    // Where the panel's own units land on a screen of this size (the canvas keeps 768 x 432 in view).
    private static (float Scale, float Left, float Top) Panel(int w, int h)
    {
        float s = MathF.Pow(2f, (MathF.Log2(w / 768f) + MathF.Log2(h / 432f)) / 2f);
        return (s, w / 2f - 310 * s, h / 2f - 170 * s);
    }

    private static readonly string[] Pages = ["graphics", "display", "sound", "controls", "access"];
    private static readonly int[] Rows = [6, 6, 5, 7, 7];
    // Rows whose control ends at the panel's right edge (the night-vision frame's dropdown shares its row with a button).
    private static readonly int[] FullRows = [5, 6, 5, 7, 7];

    [WindowTheory]
    [InlineData(768, 432)]
    [InlineData(1280, 720)]
    public void French_option_texts_stay_inside_their_places(int w, int h)
    {
        StoreLanguage(3);
        var (s, left, top) = Panel(w, h);
        string P(float x, float y) => string.Create(CultureInfo.InvariantCulture, $"{left + x * s:0},{top + y * s:0}");
        var script = new System.Text.StringBuilder();
        script.AppendLine("at 1s press Space");
        script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"at 2s click {w / 2},{(int)(237 * s)}"));
        for (int i = 0; i < Pages.Length; i++)
        {
            double t = 3 + i;
            script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"at {t}s click {P(70 + 120 * i, 25)}"));
            script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"at {t + 0.6}s screenshot {Shot(Pages[i])}"));
        }
        // The bindings view opens from the controls page's "Change".
        script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"at 8s click {P(70 + 120 * 3, 25)}"));
        script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"at 8.5s click {P(463, 56 + 32 * 6 + 13)}"));
        script.AppendLine($"at 9.1s screenshot {Shot("bindings")}");
        // And the gamepad's view from the row above it.
        script.AppendLine("at 9.4s press Escape");
        script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"at 9.9s click {P(463, 88 + 13)}"));
        script.AppendLine($"at 10.5s screenshot {Shot("gamepad")}");
        script.AppendLine("at 10.9s quit");
        var file = Path.Combine(_folder, "options.txt");
        File.WriteAllText(file, script.ToString());
        var run = GameProcess.Run(["--windowed", "--width", w.ToString(CultureInfo.InvariantCulture), "--height", h.ToString(CultureInfo.InvariantCulture),
            "--input", file, "--mute", "--no-update-check", "--data-dir", _folder], timeoutSeconds: 90);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");

        static bool Letter(byte r, byte g, byte b) => r > 150 && g > 200;
        for (int i = 0; i < Pages.Length; i++)
        {
            var image = PngImage.Load(Shot(Pages[i]));
            // The tab row: nothing written in the gaps between the tabs.
            for (int tab = 0; tab < 4; tab++)
                AssertBlank(image, left + (127 + 120 * tab) * s, top + 14 * s, 6 * s, 22 * s, $"{Pages[i]}: tab {tab} runs into the next", Letter);
            // Each row: the label ends before the control starts, and a caption before its arrow.
            for (int row = 0; row < Rows[i]; row++)
            {
                float y = top + (58 + 32 * row) * s;
                AssertBlank(image, left + 321 * s, y, 8 * s, 22 * s, $"{Pages[i]}: row {row}'s label runs into its control", Letter);
                if (row < FullRows[i])
                    AssertBlank(image, left + 568 * s, y, 6 * s, 22 * s, $"{Pages[i]}: row {row}'s value runs into the arrow", Letter);
            }
        }
        var bindings = PngImage.Load(Shot("bindings"));
        // Two columns of seven: each action's name ends before its key's button starts.
        for (int row = 0; row < 14; row++)
            AssertBlank(bindings, left + (24 + 292 * (row / 7) + 137) * s, top + (64 + 32 * (row % 7)) * s, 2 * s, 20 * s, $"bindings: action {row}'s name runs into its key", Letter);
        var gamepad = PngImage.Load(Shot("gamepad"));
        for (int row = 0; row < 4; row++)
        {
            AssertBlank(gamepad, left + 321 * s, top + (58 + 32 * row) * s, 8 * s, 22 * s, $"gamepad: row {row}'s label runs into its control", Letter);
            if (row is 0 or 3)
                AssertBlank(gamepad, left + 568 * s, top + (58 + 32 * row) * s, 6 * s, 22 * s, $"gamepad: row {row}'s value runs into the arrow", Letter);
        }
        Assert.True(Count(gamepad, left + 24 * s, top + 60 * s, 290 * s, 120 * s, Letter) > 200, "gamepad: the view's labels are not drawn");
        // And there is text there at all (the French labels were drawn, and the shot is of the bindings' fourteen rows).
        Assert.True(Count(PngImage.Load(Shot("controls")), left + 24 * s, top + 60 * s, 290 * s, 220 * s, Letter) > 400);
        Assert.True(Count(bindings, left + 316 * s, top + 256 * s, 136 * s, 24 * s, Letter) > 8, "bindings: no fourteenth action's name");
    }

    [WindowFact]
    public void A_crouch_key_bound_by_clicks_and_a_press_crouches_in_play_and_the_old_one_no_longer_does()
    {
        StoreLanguage(0);
        // The opening hands over after about 4 s. Pause, Options, Controls, Change, the crouch key's button, K;
        // back out with Escape three times, then C (no longer bound) and K.
        var script = Path.Combine(_folder, "rebind.txt");
        File.WriteAllText(script, """
            at 5.5s press Escape
            at 6s click 384,211
            at 6.6s click 504,71
            at 7.2s click 537,307
            at 7.8s click 566,152
            at 8.3s press K
            at 8.8s screenshot BINDINGS
            at 9.2s press Escape
            at 9.6s press Escape
            at 10s press Escape
            at 10.6s press C
            at 11.4s screenshot STANDING
            at 11.6s press K
            at 12.6s quit
            """.Replace("BINDINGS", Shot("rebound"), StringComparison.Ordinal).Replace("STANDING", Shot("standing"), StringComparison.Ordinal));
        var run = GameProcess.Run(["--windowed", "--scene", "Chapter 0_0", "--input", script, "--mute", "--no-update-check", "--stats", "--data-dir", _folder],
            timeoutSeconds: 90);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        var line = run.Output.Split('\n').Single(l => l.StartsWith("player: ", StringComparison.Ordinal));
        float height = float.Parse(line["player: ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[4], CultureInfo.InvariantCulture);
        Assert.Equal(0.5f, height, 2);
        var prefs = File.ReadAllText(Path.Combine(DesktopGame.PreferenceFolder(_folder), PreferenceFiles.Plain));
        Assert.Contains("\"Key.Crouch\"", prefs, StringComparison.Ordinal);
        Console.WriteLine($"rebinding window run: {line.Trim()}");
    }

    [WindowFact]
    public void A_stored_display_is_the_windows_from_the_start_whatever_the_title_asks_for()
    {
        var (prefs, secure) = PreferenceFiles.Open(DesktopGame.PreferenceFolder(_folder), new Log());
        prefs.SetInt("Language", 0);
        prefs.SetInt("DisplayMode", 0);
        prefs.SetInt("ResolutionWidth", 1024);
        prefs.SetInt("ResolutionHeight", 576);
        prefs.Save();
        secure.Save();
        var run = GameProcess.Run(["--frames", "60", "--mute", "--no-update-check", "--stats", "--data-dir", _folder]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        Assert.Contains("window: 1024x576 windowed", run.Output, StringComparison.Ordinal);
    }

    private static void AssertBlank(PngImage image, float x, float y, float w, float h, string what, Func<byte, byte, byte, bool> letter)
    {
        int n = Count(image, x, y, w, h, letter);
        Assert.True(n == 0, $"{what}: {n} letter pixels at {x:0},{y:0}");
    }

    private static int Count(PngImage image, float x0, float y0, float w, float h, Func<byte, byte, byte, bool> letter)
    {
        int n = 0;
        for (int y = (int)y0; y < (int)(y0 + h) && y < image.Height; y++)
            for (int x = (int)x0; x < (int)(x0 + w) && x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                if (letter(r, g, b)) n++;
            }
        return n;
    }
}
