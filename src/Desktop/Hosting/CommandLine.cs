/*
 * Turns the command line into a DesktopOptions and hands it to the caller's run function, whose
 * result becomes the exit code. Build declares the options, attaches the checks, and sets the
 * action that reads the parsed values. Custom parsers and validators report a bad value while
 * parsing, so the action starts from values that have passed them. An input script is loaded
 * inside the action, before run is called, so a faulty script ends the start before a window
 * opens. Count and Quoted keep number checks and error wording alike across options.
 */
using System.CommandLine;
using System.Globalization;
using Nightlens.Desktop.Input;
using Nightlens.Engine.Core;

namespace Nightlens.Desktop.Hosting;

/// <summary>The game's command line. Parsing problems and a bad input script end start-up with exit code 2.</summary>
internal static class CommandLine
{
    public static RootCommand Build(Func<DesktopOptions, int> run)
    {
        var windowed = new Option<bool>("--windowed") { Description = "Stay in a window even when the game asks for full screen." };
        var width = Count("--width", "Window width in pixels (default 768). A width or height given here keeps the game in a window of that size for the whole run, whatever a scene asks for.");
        var height = Count("--height", "Window height in pixels (default 432); see --width.");
        var scene = new Option<string?>("--scene") { Description = "Start on this scene (a name under content/scenes) instead of the first of the build list.", HelpName = "NAME" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep preferences in this folder instead of the user's data folder.", HelpName = "DIR" };
        var reset = new Option<bool>("--reset-preferences") { Description = "Forget every stored preference before starting, as on a first start." };
        var mute = new Option<bool>("--mute") { Description = "Play no sound." };
        var recordAudio = new Option<string?>("--record-audio") { Description = "Write the mixed sound of the whole run to this WAV file (48 kHz stereo), with or without a sound card; with --mute, what would have been heard.", HelpName = "FILE" };
        var noUpdate = new Option<bool>("--no-update-check") { Description = "Do not ask the web whether a newer version exists." };
        var updateHost = new Option<string?>("--update-host") { Description = "Ask this server (a base address such as https://updates.example.org) for the published version.", HelpName = "URL" };
        var frames = Count("--frames", "Run this many frames, then quit.", "N");
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to this file.", HelpName = "FILE" };
        var input = new Option<string?>("--input") { Description = "Play a script of timed input (lines like \"at 2.5s press Space\", \"at 3s hold W for 1.5s\", \"at 4s click 384,216\", \"at 6s screenshot out.png\").", HelpName = "FILE" };
        var stats = new Option<bool>("--stats") { Description = "Print start-up and frame timings when the game ends." };
        var touch = new Option<bool>("--touch") { Description = "Play as on a touch screen: on-screen sticks and buttons, the mouse as a finger." };
        var walkthrough = new Option<string?>("--walkthrough") { Description = "Let the walkthrough bot play the game from the title to the credits (fast: each frame 1/30 s of game time), writing a picture at each chapter and a report to this folder; exit code 3 when it does not get to the end.", HelpName = "DIR" };
        var logLevel = new Option<LogLevel?>("--log-level")
        {
            Description = "How much goes to the terminal and the log file: error, warning, info (the default) or debug (also the quick-time answers and other tracing lines).",
            HelpName = "LEVEL",
            CustomParser = r =>
            {
                // The last token is read, or empty text when there is none, so an option without a
                // value reaches the error below instead of an index out of range.
                var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
                // Enum.TryParse also accepts numbers, so a bare "1" could pass as a level; the
                // int.TryParse test refuses it and leaves only names, in upper or lower case.
                // IsDefined turns away values that have no name.
                if (Enum.TryParse<LogLevel>(text, ignoreCase: true, out var level) && Enum.IsDefined(level) && !int.TryParse(text, out _))
                    return level;
                r.AddError($"--log-level must be error, warning, info or debug, not {Quoted(text)}.");
                // The null only satisfies the return type: the error just added makes the parse
                // fail, so it is not taken for an omitted option.
                return null;
            },
        };
        // Hidden keeps an option out of the help text; it is still parsed like the others.
        var faultTest = new Option<bool>("--fault-test") { Description = "Stop on a deliberate fault after the first frame, to see what a crash leaves in the log.", Hidden = true };
        var writeIcons = new Option<string?>("--write-icons") { Description = "Paint the icon from its recipe into this folder (nightlens.png and nightlens.ico), then quit.", HelpName = "DIR", Hidden = true };
        var listComponents = new Option<bool>("--list-components") { Description = "Print every component type a scene file may name, with its settings, what each takes and its default, then quit." };
        var watch = new Option<bool>("--watch") { Description = "Restart the scene whenever a scene, template, recipe or translation file under content/ is saved; problems are shown on screen while the last good version goes on." };
        var physicsDebug = new Option<bool>("--physics-debug") { Description = "Draw the colliders as wireframes over the scene, with the navigation mesh and the creatures' paths." };

        // An empty folder name would quietly fall back to the player's real data folder.
        dataDir.Validators.Add(r =>
        {
            // An omitted option gives null and passes; a value that is empty or only spaces is
            // refused.
            if (r.GetValueOrDefault<string?>() is { } v && string.IsNullOrWhiteSpace(v))
                r.AddError($"--data-dir must name a folder, not {Quoted(v)}.");
        });

        screenshot.Validators.Add(r =>
        {
            // Only the ending is checked here: "shot.PNG" passes and "shot.jpg" does not. Whether
            // the place can be written to is tested later, by DesktopGame.CheckOutputs.
            var v = r.GetValueOrDefault<string?>();
            if (v != null && !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                r.AddError("--screenshot must name a .png file.");
        });

        recordAudio.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v != null && !v.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                r.AddError("--record-audio must name a .wav file.");
        });

        // An option must be in this list to be recognised; one that is only declared above would
        // be reported as an unknown argument.
        var root = new RootCommand("Nightlens: a first-person horror adventure.")
        {
            windowed, width, height, scene, dataDir, reset, mute, recordAudio, noUpdate, updateHost, frames, screenshot, input, stats, touch, physicsDebug, walkthrough, logLevel, faultTest, writeIcons, listComponents, watch,
        };
        root.SetAction(parse =>
        {
            // Stays null without --input, and DesktopGame then makes no script player.
            InputScript? script = null;
            var scriptPath = parse.GetValue(input);
            if (scriptPath != null)
            {
                try
                {
                    script = InputScript.Load(scriptPath);
                }
                catch (InputScriptException ex)
                {
                    // Only script errors become a one-line message and an exit code; other
                    // exceptions pass on to the caller.
                    Console.Error.WriteLine($"error: input script {ex.Message}");
                    return ExitCodes.BadCommandLine;
                }
            }
            // Width, Height and Frames stay null when not given, because DesktopGame tells a
            // chosen size from the default by that. With only --width 1024, the height falls back
            // to 432 and the window is pinned at 1024x432; filling in defaults here would pin
            // every run.
            var options = new DesktopOptions
            {
                Windowed = parse.GetValue(windowed),
                Width = parse.GetValue(width),
                Height = parse.GetValue(height),
                Scene = parse.GetValue(scene),
                DataDir = parse.GetValue(dataDir),
                ResetPreferences = parse.GetValue(reset),
                Mute = parse.GetValue(mute),
                RecordAudio = parse.GetValue(recordAudio),
                NoUpdateCheck = parse.GetValue(noUpdate),
                UpdateHost = parse.GetValue(updateHost),
                Frames = parse.GetValue(frames),
                Screenshot = parse.GetValue(screenshot),
                Input = script,
                Stats = parse.GetValue(stats),
                Touch = parse.GetValue(touch),
                PhysicsDebug = parse.GetValue(physicsDebug),
                Walkthrough = parse.GetValue(walkthrough),
                LogLevel = parse.GetValue(logLevel) ?? LogLevel.Info,
                FaultTest = parse.GetValue(faultTest),
                WriteIcons = parse.GetValue(writeIcons),
                ListComponents = parse.GetValue(listComponents),
                Watch = parse.GetValue(watch),
            };
            return run(options);
        });
        return root;
    }

    /// <summary>What an empty command line asks for (a test holds it to what the parser gives for one).</summary>
    public static DesktopOptions Defaults { get; } = new();

    /// <summary>
    /// Inclusive, and shared by --width, --height and --frames. A frame limit therefore ends at
    /// 16384 frames, about 273 seconds at 60 frames a second.
    /// </summary>
    public const int MaxCount = 16384;

    /// <summary>
    /// A whole number from 1 to <see cref="MaxCount"/>. Read here rather than by the library, so that "abc", "1e3"
    /// and "0" all get the same one-line message (the library's own conversion error would end in an exception).
    /// </summary>
    private static Option<int?> Count(string name, string description, string? helpName = null)
    {
        // The type is nullable so that an omitted option reads as null, which no accepted value
        // can be confused with.
        var option = new Option<int?>(name) { Description = description };
        if (helpName != null)
            option.HelpName = helpName;
        option.CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            // NumberStyles.None allows digits only, so "-1", "+5", " 5" and "1,000" fail, while
            // "007" gives 7. A number too large for an int makes TryParse return false and gets
            // the same message as 16385, the first value above the range.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value is >= 1 and <= MaxCount)
                return value;
            r.AddError($"{name} must be a whole number from 1 to {MaxCount}, not {Quoted(text)}.");
            return null;
        };
        return option;
    }

    /// <summary>
    /// Makes a rejected value fit to print inside a one-line error message.
    /// </summary>
    private static string Quoted(string text)
    {
        // Control characters become question marks, so a line break or terminal escape in the
        // argument cannot split or restyle the message. Cutting to 40 characters first bounds the
        // work for a very long argument.
        var shown = new string(text.Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        // The dots show that text was cut: 45 characters print as the first 40 followed by "..."
        // inside the quotes, while exactly 40 print whole.
        return "\"" + shown + (text.Length > 40 ? "...\"" : "\"");
    }
}
