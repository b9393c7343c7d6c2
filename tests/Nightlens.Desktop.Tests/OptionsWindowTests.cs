using System.Globalization;
using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Core;
using Nightlens.Engine.Prefs;

namespace Nightlens.Desktop.Tests;

/// <summary>The options panel in the real window: French texts fit their places, and a rebinding made on it works in play.</summary>
[Collection(WindowCollection.Name)]
public sealed class OptionsWindowTests : WindowTest
{
    private void StoreLanguage(int language) => StorePreferences((prefs, _) => prefs.SetInt("Language", language));

    private static readonly string[] Pages = ["graphics", "display", "sound", "controls", "access", "game"];
    private static readonly string[] Tabs = ["Graphics Tab", "Display Tab", "Sound Tab", "Controls Tab", "Accessibility Tab", "Game Tab"];
    // The game page's first row only: a line across the page says what the difficulty does under it.
    private static readonly int[] Rows = [6, 6, 7, 7, 7, 1];
    // Rows whose control ends at the panel's right edge (the night-vision frame's dropdown shares its row with a button).
    private static readonly int[] FullRows = [5, 6, 7, 7, 7, 1];

    [WindowTheory]
    [InlineData(768, 432)]
    [InlineData(1280, 720)]
    public void French_option_texts_stay_inside_their_places(int w, int h)
    {
        StoreLanguage(3);
        // The clicks land where the same steps, played headless at this size, lay the controls out.
        const string panel = "Canvas/Options";
        using var layout = InterfaceLayout.Title(w, h, 3);
        var script = new System.Text.StringBuilder();
        script.AppendLine("at 1s press Space");
        script.AppendLine($"at 2s click {layout.Press("Canvas/MenuItems/Title Buttons/Options")}");
        // The panel's own units on this screen: where it sits and how much the canvas scales it.
        var box = layout.RectOf(panel);
        float s = box.Width / layout.Host.World.FindByPath(panel)!.GetComponent<Engine.UI.UIRect>()!.SizeDelta.X;
        float left = box.X, top = box.Y;
        for (int i = 0; i < Pages.Length; i++)
        {
            double t = 3 + i;
            script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"at {t}s click {layout.Press(panel + "/Main/Tabs/" + Tabs[i])}"));
            script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"at {t + 0.6}s screenshot {Shot(Pages[i])}"));
        }
        // The bindings view opens from the controls page's "Change".
        script.AppendLine($"at 9s click {layout.Press(panel + "/Main/Tabs/Controls Tab")}");
        script.AppendLine($"at 9.5s click {layout.Press(panel + "/Main/Pages/Controls/Bindings")}");
        script.AppendLine($"at 10.1s screenshot {Shot("bindings")}");
        // And the gamepad's view from the row above it.
        script.AppendLine("at 10.4s press Escape");
        layout.Host.Press(Engine.Input.Key.Escape);
        layout.Host.Step(1f / 30f);
        script.AppendLine($"at 10.9s click {layout.Press(panel + "/Main/Pages/Controls/Gamepad")}");
        script.AppendLine($"at 11.5s screenshot {Shot("gamepad")}");
        script.AppendLine("at 11.9s quit");
        var file = Path.Combine(Folder, "options.txt");
        File.WriteAllText(file, script.ToString());
        var run = GameProcess.Run(["--windowed", "--width", w.ToString(CultureInfo.InvariantCulture), "--height", h.ToString(CultureInfo.InvariantCulture),
            "--input", file, "--mute", "--no-update-check", "--data-dir", Folder], timeoutSeconds: 90);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");

        static bool Letter(byte r, byte g, byte b) => r > 150 && g > 200;
        for (int i = 0; i < Pages.Length; i++)
        {
            var image = PngImage.Load(Shot(Pages[i]));
            // The tab row: nothing written in the gaps between the six tabs.
            for (int tab = 0; tab < 5; tab++)
                AssertBlank(image, left + (108 + 98 * tab) * s, top + 14 * s, 4 * s, 22 * s, $"{Pages[i]}: tab {tab} runs into the next", Letter);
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
        // Two columns of seven, and the objective's row under the first: each action's name ends before its key's button starts.
        for (int row = 0; row < 15; row++)
            AssertBlank(bindings, left + (24 + 292 * (row / 7 % 2) + 137) * s, top + (64 + 32 * (row == 14 ? 7 : row % 7)) * s, 2 * s, 20 * s, $"bindings: action {row}'s name runs into its key", Letter);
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
        Assert.True(Count(bindings, left + 24 * s, top + 288 * s, 136 * s, 24 * s, Letter) > 8, "bindings: no objective's row");
    }

    [WindowFact]
    public void A_crouch_key_bound_by_clicks_and_a_press_crouches_in_play_and_the_old_one_no_longer_does()
    {
        StoreLanguage(0);
        // The opening hands over after about 4 s. Pause, Options, Controls, Change, the crouch key's button, K;
        // back out with Escape three times, then C (no longer bound) and K. The clicks land where the same steps,
        // played headless, lay the buttons out.
        const string pause = "PersistentEngine/Pause Menu/Pause Panel";
        using var layout = InterfaceLayout.PausedChapter("Chapter 0_0", 768, 432, 0);
        string options = layout.Press(pause + "/Plate/Options");
        string controls = layout.Press(pause + "/Options/Main/Tabs/Controls Tab");
        string change = layout.Press(pause + "/Options/Main/Pages/Controls/Bindings");
        string crouch = layout.Point(pause + "/Options/Bindings View/Crouch Key");
        var script = Path.Combine(Folder, "rebind.txt");
        File.WriteAllText(script, $"""
            at 5.5s press Escape
            at 6s click {options}
            at 6.6s click {controls}
            at 7.2s click {change}
            at 7.8s click {crouch}
            at 8.3s press K
            at 8.8s screenshot {Shot("rebound")}
            at 9.2s press Escape
            at 9.6s press Escape
            at 10s press Escape
            at 10.6s press C
            at 11.4s screenshot {Shot("standing")}
            at 11.6s press K
            at 12.6s quit
            """);
        var run = GameProcess.Run(["--windowed", "--scene", "Chapter 0_0", "--input", script, "--mute", "--no-update-check", "--stats", "--data-dir", Folder],
            timeoutSeconds: 90);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        var line = run.Output.Split('\n').Single(l => l.StartsWith("player: ", StringComparison.Ordinal));
        float height = float.Parse(line["player: ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[4], CultureInfo.InvariantCulture);
        Assert.Equal(0.5f, height, 2);
        var prefs = File.ReadAllText(Path.Combine(DesktopGame.PreferenceFolder(Folder), PreferenceFiles.Plain));
        Assert.Contains("\"Key.Crouch\"", prefs, StringComparison.Ordinal);
        Console.WriteLine($"rebinding window run: {line.Trim()}");
    }

    [WindowFact]
    public void A_stored_display_is_the_windows_from_the_start_whatever_the_title_asks_for()
    {
        StorePreferences((prefs, _) =>
        {
            prefs.SetInt("Language", 0);
            prefs.SetInt("DisplayMode", 0);
            prefs.SetInt("ResolutionWidth", 1024);
            prefs.SetInt("ResolutionHeight", 576);
        });
        var run = GameProcess.Run(["--frames", "60", "--mute", "--no-update-check", "--stats", "--data-dir", Folder]);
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
        // Both ends are cut to whole pixels and the end is exclusive: a start of 201 and width of
        // 6 covers columns 201 to 206. Parts past the right or bottom edge are left out of the
        // count.
        for (int y = (int)y0; y < (int)(y0 + h) && y < image.Height; y++)
            for (int x = (int)x0; x < (int)(x0 + w) && x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                if (letter(r, g, b)) n++;
            }
        return n;
    }
}
