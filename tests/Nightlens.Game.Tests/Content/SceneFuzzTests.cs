using System.Text.RegularExpressions;
using FsCheck;
using FsCheck.Fluent;
using Nightlens.Engine.Hosting;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Content;

/// <summary>
/// The shipped scenes, damaged at random (cut short, a line doubled, a bracket put in, two characters
/// swapped), loaded during play: never an unhandled exception, every problem with its file and line, and a
/// load that fails leaves the running scene as it was. A fixed number of cases keeps it to a few seconds.
/// </summary>
public sealed partial class SceneFuzzTests : IDisposable
{
    private const int Cases = 500;
    private const string Running = "Language";

    private static readonly string[] Brackets = ["[", "]", "{", "}", "&a", "*a", ": ", "- ", "\"", "'", "\t", "\n  ", "\\u0000"];

    private readonly string _folder = Directory.CreateTempSubdirectory("nightlens-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>One damage to one shipped scene, by kind and two positions scaled to the file.</summary>
    public sealed record Damage(string Scene, int Kind, int A, int B, int Insert)
    {
        public override string ToString() => $"{Scene}: kind {Kind} at {A}/{B} ({Insert})";

        public string Apply(string text)
        {
            var lines = text.Split('\n');
            int at = A % Math.Max(1, text.Length), line = A % lines.Length;
            switch (Kind)
            {
                case 0:
                    return text[..at];
                case 1:
                    var doubled = lines.ToList();
                    doubled.Insert(line, lines[B % lines.Length]);
                    return string.Join('\n', doubled);
                case 2:
                    return text.Insert(at, Brackets[Insert % Brackets.Length]);
                default:
                    if (text.Length < 2)
                        return text;
                    int i = Math.Min(at, text.Length - 2), j = B % text.Length;
                    var chars = text.ToCharArray();
                    (chars[i], chars[j]) = (chars[j], chars[i]);
                    return new string(chars);
            }
        }
    }

    [Fact]
    public void Damaged_shipped_scenes_never_crash_always_name_file_and_line_and_leave_the_running_scene()
    {
        var scenes = Directory.GetFiles(Path.Combine(RepoPaths.Content, "scenes"), "*.yaml").Order(StringComparer.Ordinal).ToArray();
        var texts = scenes.ToDictionary(f => Path.GetFileName(f), File.ReadAllText);
        var damages =
            from scene in Gen.Elements(texts.Keys.ToArray())
            from kind in Gen.Choose(0, 3)
            from a in Gen.Choose(0, int.MaxValue)
            from b in Gen.Choose(0, int.MaxValue)
            from insert in Gen.Choose(0, Brackets.Length - 1)
            select new Damage(scene, kind, a, b, insert);

        using var host = Shipped.Open();
        Assert.True(host.LoadScene(Running), string.Join("\n", host.Errors));
        int n = 0, refused = 0;
        Prop.ForAll(damages.ToArbitrary(), (Damage damage) =>
            {
                if (!Check(host, damage, texts[damage.Scene], n++))
                    refused++;
            })
            .Check(Settings());
        // Most damage breaks a scene; a run where nothing was refused tested nothing.
        Assert.InRange(refused, Cases / 5, Cases);
    }

    // A fixed run in CI, so a landing never depends on luck; NIGHTLENS_FUZZ=random explores new cases (a failure
    // prints the seed to replay).
    private static Config Settings()
    {
        var config = Config.QuickThrowOnFailure.WithMaxTest(Cases).WithQuietOnSuccess(true);
        return Environment.GetEnvironmentVariable("NIGHTLENS_FUZZ") == "random"
            ? config
            : config.WithReplay(17224437649714543433UL, 13291631645805281821UL);
    }

    /// <summary>Loads the damaged copy and checks what happened; true when it loaded.</summary>
    private bool Check(HeadlessHost host, Damage damage, string original, int n)
    {
        if (host.World.Scenes.ActiveScene != Running)
            Assert.True(host.LoadScene(Running), string.Join("\n", host.Errors));
        var file = Path.Combine(_folder, $"Fuzzed {n}.yaml");
        File.WriteAllText(file, damage.Apply(original));
        var before = host.World.Roots.ToList();
        int logged = host.Log.Count;

        bool loaded = host.World.Scenes.LoadFile(file);

        var errors = host.Log.Skip(logged).Where(e => e.Level == Engine.Core.LogLevel.Error).Select(e => e.Message).ToList();
        if (!loaded)
        {
            // The problems, each with a place, then one line that says the scene stays.
            Assert.NotEmpty(errors);
            Assert.All(errors.SkipLast(1), e => Assert.Matches(Place(), e));
            Assert.Contains("not loaded", errors[^1], StringComparison.Ordinal);
            Assert.Equal(Running, host.World.Scenes.ActiveScene);
            Assert.Equal(before, host.World.Roots);
            Assert.All(before, o => Assert.False(o.IsDestroyed));
        }
        else
        {
            // Damage that still makes a scene (a swapped digit, a doubled comment) may leave a value odd: the reader says
            // so with its place, a component may say so naming its object, but no component may throw over it.
            Assert.All(errors.Where(e => e.Contains(".yaml", StringComparison.Ordinal)), e => Assert.Matches(Place(), e));
            Assert.DoesNotContain(errors, e => e.Contains(") failed in ", StringComparison.Ordinal) || e.Contains(") failed handling ", StringComparison.Ordinal));
        }
        host.Step();
        return loaded;
    }

    /// <summary>A file and a line: ".../scenes/x.yaml:12: ..." or ".../templates/Player.yaml:3: ...".</summary>
    [GeneratedRegex(@"\.yaml:\d+: ")]
    private static partial Regex Place();
}
