using System.Diagnostics;
using System.Text;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Prefs;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests;

/// <summary>
/// Files made to hurt: each is written into a throw-away folder, handed to the reader that meets it in
/// play, and must end in one clear error naming the file (and the line where there is one) while the game
/// goes on with the running scene and the other store untouched.
/// </summary>
public class HostileFileTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // ---- scenes: loaded during play, the running scene stays ------------------------------------------------

    private const string Good = "objects:\n  - name: Keeper\n    components:\n      - type: Marker\n";

    /// <summary>A block of objects repeating each other through aliases, ten times per level.</summary>
    private static string AliasBomb(int levels)
    {
        var s = new StringBuilder("parts:\n  - &o0 { name: A }\n");
        for (int i = 1; i <= levels; i++)
            s.Append($"  - &o{i} {{ name: A, children: [{string.Join(", ", Enumerable.Repeat($"*o{i - 1}", 10))}] }}\n");
        return s.Append($"objects: [*o{levels}]\n").ToString();
    }

    /// <summary>Objects each the only child of the one before, written on one line (about 400 KB for 20,000).</summary>
    private static string Nested(int objects) =>
        "objects:\n  - " + string.Concat(Enumerable.Repeat("{ name: N, children: [", objects)) + "\n";

    /// <summary>Scene file cases: how to write the file, the line of the problem (0: the file as a whole), words of the message.</summary>
    public static TheoryData<string, int, string> Scenes => new()
    {
        { "unclosed flow mapping", 3, "not valid YAML" },
        { "unclosed flow list", 4, "not valid YAML" },
        { "100,000 brackets", 1, "nested more than 128" },
        { "20,000 nested objects", 2, "nested more than 128" },
        { "alias bomb of values", 8, "expands to more than 1000000 values" },
        { "alias bomb of objects", 2, "more than 50000 objects" },
        { "alias naming itself", 2, "repeats the very list or mapping it is in" },
        { "undefined alias", 4, "names no anchor &nope" },
        { "invalid UTF-8", 3, "not valid UTF-8" },
        { "key given twice", 4, "given twice in this mapping (first at line 2)" },
        { "escape sequence in a type", 4, "\\u001B[31mRed" },
        { "9 MB file", 0, "larger than 8 MB" },
        { "link to /dev/zero", 0, "not an ordinary file" },
        { "FIFO", 0, "not an ordinary file" },
    };

    private static void WriteScene(string kind, string file)
    {
        switch (kind)
        {
            case "unclosed flow mapping": File.WriteAllText(file, "objects:\n  - { name: A\n  - name: B\n    position: [1, 2, 3]\n"); break;
            case "unclosed flow list": File.WriteAllText(file, "objects:\n  - name: A\n    position: [1, 2\n  - name: B\n"); break;
            case "100,000 brackets": File.WriteAllText(file, new string('[', 100_000)); break;
            case "20,000 nested objects": File.WriteAllText(file, Nested(20_000)); break;
            case "alias bomb of values": File.WriteAllText(file, AliasBomb(7)); break;
            case "alias bomb of objects": File.WriteAllText(file, AliasBomb(5)); break;
            case "alias naming itself": File.WriteAllText(file, "objects:\n  - &me { name: A, children: [*me] }\n"); break;
            case "undefined alias": File.WriteAllText(file, "objects:\n  - name: A\n    children:\n      - *nope\n"); break;
            case "invalid UTF-8": File.WriteAllBytes(file, [.. "objects:\n  - name: A\n  - name: "u8, 0xC3, 0x28, .. "\n"u8]); break;
            case "key given twice": File.WriteAllText(file, "objects:\n  - name: A\n    tag: T\n    name: B\n"); break;
            case "escape sequence in a type": File.WriteAllText(file, "objects:\n  - name: A\n    components:\n      - type: \"\\e[31mRed\"\n"); break;
            case "9 MB file": File.WriteAllText(file, "objects:\n" + new string('#', 9 << 20) + "\n"); break;
            case "link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "FIFO": MakeFifo(file); break;
            default: throw new ArgumentException(kind);
        }
    }

    public static IEnumerable<object[]> PortableScenes => Scenes.Where(c => !NeedsUnix((string)c[0]));
    public static IEnumerable<object[]> UnixScenes => Scenes.Where(c => NeedsUnix((string)c[0]));

    [Theory]
    [MemberData(nameof(PortableScenes))]
    public void A_hostile_scene_loaded_during_play_is_refused_with_file_and_line_and_the_running_scene_stays(string kind, int line, string words) =>
        HostileSceneInPlay(kind, line, words);

    [UnixTheory]
    [MemberData(nameof(UnixScenes))]
    public void A_scene_that_is_a_pipe_or_a_link_to_a_device_is_refused_and_the_running_scene_stays(string kind, int line, string words) =>
        HostileSceneInPlay(kind, line, words);

    private static void HostileSceneInPlay(string kind, int line, string words)
    {
        using var content = new FixtureContent("Good", "Hostile").Scene("Good", Good);
        var file = Path.Combine(content.Root, "scenes", "Hostile.yaml");
        WriteScene(kind, file);
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = [typeof(HostileFileTests).Assembly] });
        Assert.True(host.LoadScene("Good"));
        var keeper = host.World.Find("Keeper");
        host.Prefs.SetInt("Language", 3);

        WithinPatience(() =>
        {
            host.World.Scenes.Load("Hostile");
            host.Step();
        });

        var expected = line > 0 ? $"{file}:{line}: " : $"{file}: ";
        Assert.Contains(host.Errors, e => e.StartsWith(expected, StringComparison.Ordinal) && e.Contains(words, StringComparison.Ordinal));
        Assert.All(host.Log, e => Assert.DoesNotContain('\u001B', e.Message));
        Assert.Equal("Good", host.World.Scenes.ActiveScene);
        Assert.Same(keeper, host.World.Find("Keeper"));
        Assert.False(keeper!.IsDestroyed);
        Assert.Equal(3, host.Prefs.GetInt("Language"));
        host.Step();
    }

    // ---- the other content files ----------------------------------------------------------------------

    private const string Unclosed = "a: 1\nb:\n  - { x: 1\n  - y: 2\n";

    /// <summary>Content file, what is in it, and the error it must give; every case keeps the game running.</summary>
    public static TheoryData<string, string, string> ContentFiles => new()
    {
        { "templates/Lamp.yaml", Unclosed, "templates/Lamp.yaml:4: not valid YAML" },
        { "assets/broken.yaml", Unclosed, "assets/broken.yaml:4: not valid YAML" },
        { "assets/deep.yaml", "textures: " + new string('[', 5000), "assets/deep.yaml:1: nested more than 128" },
        { "build.yaml", "scenes:\n  - { name: A\n  - B\n", "build.yaml:3: not valid YAML" },
        { "input.yaml", "axes:\n  - { name: A\n  - name: B\n", "input.yaml:3: not valid YAML" },
        { "quality.yaml", "levels:\n  - &l { name: A }\n  - *nothing\n", "quality.yaml:3: the alias *nothing names no anchor" },
    };

    [Theory]
    [MemberData(nameof(ContentFiles))]
    public void Other_content_files_that_are_broken_give_file_and_line_and_the_game_starts_anyway(string relative, string text, string words)
    {
        using var content = new FixtureContent("Good").Scene("Good", Good)
            .WriteFile("assets/fine.yaml", "textures:\n  - { name: plain, size: [4, 4], layers: [{ type: solid, color: red }] }\n");
        content.WriteFile(relative, text);
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = [typeof(HostileFileTests).Assembly] });
        host.World.Scenes.LoadNow("Good");
        var template = host.World.Assets.Get<Nightlens.Engine.Scenes.Template>("Lamp");
        var texture = host.World.Assets.Get<Nightlens.Engine.Rendering.Texture>("plain");
        host.Step();

        Assert.Contains(host.Errors, e => e.Replace('\\', '/').Contains(words, StringComparison.Ordinal));
        Assert.Null(template);
        if (!relative.StartsWith("assets/", StringComparison.Ordinal))
            Assert.NotNull(texture);
    }

    // ---- model files: refused before the native loader, which trusts every count and index -------------------

    /// <summary>
    /// One triangle: three positions (36 bytes) and three 16-bit indices (6 bytes) in one embedded buffer.
    /// <paramref name="count"/> is the positions' count, <paramref name="indices"/> the index values, and
    /// <paramref name="extra"/> more JSON for the top level.
    /// </summary>
    private static string Triangle(long count = 3, int[]? indices = null, string extra = "", string uri = "")
    {
        var bytes = new List<byte>();
        foreach (var f in (float[])[0, 0, 0, 1, 0, 0, 0, 1, 0])
            bytes.AddRange(BitConverter.GetBytes(f));
        foreach (var i in indices ?? [0, 1, 2])
            bytes.AddRange(BitConverter.GetBytes((ushort)i));
        bytes.AddRange([0, 0]);
        var data = uri.Length > 0 ? uri : "data:application/octet-stream;base64," + Convert.ToBase64String([.. bytes]);
        return "{\n" + extra + $$"""
            "asset": { "version": "2.0" },
            "scenes": [{ "nodes": [0] }], "nodes": [{ "mesh": 0 }],
            "meshes": [{ "primitives": [{ "attributes": { "POSITION": 0 }, "indices": 1 }] }],
            "buffers": [{ "byteLength": 44, "uri": "{{data}}" }],
            "bufferViews": [{ "buffer": 0, "byteLength": 36 }, { "buffer": 0, "byteOffset": 36, "byteLength": 8 }],
            "accessors": [
              { "bufferView": 0, "componentType": 5126, "count": {{count}}, "type": "VEC3" },
              { "bufferView": 1, "componentType": 5123, "count": 3, "type": "SCALAR" }
            ]
            }
            """;
    }

    /// <summary>Model file cases: its text, the line of the problem (0: none), words of the message.</summary>
    public static TheoryData<string, int, string> Models => new()
    {
        { Triangle(count: 1_000_000_000), 0, "accessors[0]: count 1000000000 of 12-byte elements needs 12000000000 bytes, but bufferViews[0] has 36" },
        { Triangle(count: 4), 0, "accessors[0]: count 4 of 12-byte elements needs 48 bytes" },
        { Triangle(count: 1000), 0, "needs 12000 bytes" },
        { Triangle(indices: [0, 1, 60000]), 0, "indices: index 60000 (element 2) is past the end: the primitive has 3 vertices" },
        { Triangle(extra: "\"extras\": " + new string('[', 100_000) + "\n"), 2, "nested more than 64 deep" },
        { Triangle(extra: "\"extensionsUsed\": [],\n").Replace("\"nodes\": [{ \"mesh\": 0 }]", "\"nodes\": [{ \"mesh\": 0, \"children\": [1] }, { \"children\": [0] }]"), 0, "nodes[0] is nested more than 64 deep, or its parents go round in a loop" },
        { Triangle(uri: "../../../etc/passwd"), 0, "buffers[0]: '../../../etc/passwd' is not the name of a file beside the model" },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void A_hostile_model_file_is_refused_with_its_name_before_anything_reads_its_data(string text, int line, string words)
    {
        using var content = new FixtureContent("Room").Scene("Room", """
            objects:
              - name: Fine
                components:
                  - { type: MeshRenderer, model: Fine }
              - name: Hostile
                components:
                  - { type: MeshRenderer, model: Hostile }
            """);
        content.WriteFile("models/Fine.gltf", Triangle());
        content.WriteFile("models/Hostile.gltf", text);
        var file = Path.Combine(content.Root, "models", "Hostile.gltf");
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = [typeof(HostileFileTests).Assembly] });

        WithinPatience(() => Assert.True(host.LoadScene("Room")));
        host.Step();

        var error = Assert.Single(host.Errors);
        Assert.StartsWith(line > 0 ? $"{file}:{line}: " : $"{file}: ", error, StringComparison.Ordinal);
        Assert.Contains(words, error, StringComparison.Ordinal);
        Assert.Null(host.World.Find("Hostile")!.GetComponent<Nightlens.Engine.Rendering.MeshRenderer>()!.Model);
        Assert.NotNull(host.World.Find("Fine")!.GetComponent<Nightlens.Engine.Rendering.MeshRenderer>()!.Model);
    }

    // ---- the player's own files -----------------------------------------------------------------------

    /// <summary>What sits where a store file should be, and which of the two files it is.</summary>
    public static TheoryData<string, string> StoreFiles => new()
    {
        { PreferenceFiles.Plain, "FIFO" },
        { PreferenceFiles.Plain, "link to /dev/zero" },
        { PreferenceFiles.Plain, "5 MB file" },
        { PreferenceFiles.Plain, "folder" },
        { PreferenceFiles.ProtectedKey, "FIFO" },
        { PreferenceFiles.ProtectedKey, "link to /dev/zero" },
        { PreferenceFiles.ProtectedKey, "folder" },
        { PreferenceFiles.ProtectedKey, "link to a key-sized file outside" },
        { PreferenceFiles.ProtectedKey, "link to nowhere" },
    };

    public static IEnumerable<object[]> PortableStoreFiles => StoreFiles.Where(c => !NeedsUnix((string)c[1]));
    public static IEnumerable<object[]> UnixStoreFiles => StoreFiles.Where(c => NeedsUnix((string)c[1]));

    [Theory]
    [MemberData(nameof(PortableStoreFiles))]
    public void A_store_file_that_is_not_an_ordinary_file_is_set_aside_and_the_other_store_keeps_its_values(string name, string kind) =>
        StrangeStoreFile(name, kind);

    [UnixTheory]
    [MemberData(nameof(UnixStoreFiles))]
    public void A_store_file_that_is_a_pipe_or_a_link_to_a_device_is_set_aside_and_the_other_store_keeps_its_values(string name, string kind) =>
        StrangeStoreFile(name, kind);

    private static void StrangeStoreFile(string name, string kind)
    {
        using var data = new Platform.Support.TempFolder();
        var (log, entries) = Log.Capturing();
        var (plain, secure) = PreferenceFiles.Open(data.Path, log);
        plain.SetInt("Language", 3);
        secure.SetInt("Mouse", 7);
        plain.Save();
        secure.Save();
        var target = data.File(name);
        File.Delete(target);
        using var elsewhere = new Platform.Support.TempFolder();
        var outside = elsewhere.File("not-a-key");
        File.WriteAllBytes(outside, new byte[32]);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(outside, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        switch (kind)
        {
            case "FIFO": MakeFifo(target); break;
            case "link to /dev/zero": File.CreateSymbolicLink(target, "/dev/zero"); break;
            case "link to a key-sized file outside": File.CreateSymbolicLink(target, outside); break;
            case "link to nowhere": File.CreateSymbolicLink(target, elsewhere.File("gone")); break;
            case "5 MB file": File.WriteAllText(target, "{\"a\": \"" + new string('x', 5 << 20) + "\"}"); break;
            default: Directory.CreateDirectory(Path.Combine(target, "inside")); break;
        }

        WithinPatience(() => (plain, secure) = PreferenceFiles.Open(data.Path, log));

        var error = Assert.Single(entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains(target, error.Message, StringComparison.Ordinal);
        Assert.Contains("kept it as", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("will not be saved", error.Message, StringComparison.Ordinal);
        Assert.True(new FileInfo(target + ".bad").LinkTarget != null || File.Exists(target + ".bad") || Directory.Exists(target + ".bad"), "the bad file is kept aside");
        // Nothing outside the data folder is changed or used: the linked file keeps its bytes and its mode.
        Assert.Equal(new byte[32], File.ReadAllBytes(outside));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(outside));
        if (name == PreferenceFiles.Plain)
        {
            Assert.False(plain.HasKey("Language"));
            Assert.Equal(7, secure.GetInt("Mouse"));
        }
        else
        {
            // A new key: the signed value no longer checks out, but stays in its file; the plain store is whole.
            Assert.Equal(3, plain.GetInt("Language"));
            Assert.False(secure.HasKey("Mouse"));
        }

        // Both stores save again, and the set-aside file is not touched by it.
        plain.SetInt("Chapter", 1);
        secure.SetInt("Mouse", 8);
        plain.Save();
        secure.Save();
        Assert.False(plain.IsDirty || secure.IsDirty);
        var (plainAgain, secureAgain) = PreferenceFiles.Open(data.Path, Log.Capturing().Log);
        Assert.Equal((1, 8), (plainAgain.GetInt("Chapter"), secureAgain.GetInt("Mouse")));
    }

    [Theory]
    [InlineData(PreferenceFiles.Plain)]
    [InlineData(PreferenceFiles.Protected)]
    public void A_store_filled_to_its_limit_is_written_so_that_it_reads_back_and_the_change_past_it_is_refused(string name)
    {
        using var data = new Platform.Support.TempFolder();
        var (log, entries) = Log.Capturing();
        // A hand-made store of many short keys, written indented as a player's editor would: 1.2 MB on disk.
        var file = data.File(name);
        if (name == PreferenceFiles.Plain)
            File.WriteAllText(file, "{\n" + string.Join(",\n", Enumerable.Range(0, 60_000).Select(i => $"  \"Old{i:D6}\": \"value\"")) + "\n}\n");
        var (plain, secure) = PreferenceFiles.Open(data.Path, log);
        var store = name == PreferenceFiles.Plain ? plain : secure;

        int stored = 0;
        string Key(int i) => $"K{i:D7}";
        while (stored < 1_000_000)
        {
            store.SetString(Key(stored), "ten chars!");
            if (!store.HasKey(Key(stored)))
                break;
            stored++;
        }
        store.Save();

        var length = new FileInfo(file).Length;
        Assert.InRange(length, PreferenceFile.MaxBytes - 200, PreferenceFile.MaxBytes);
        var error = Assert.Single(entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains($"the value of '{Key(stored)}' was not stored", error.Message, StringComparison.Ordinal);
        var (plainAgain, secureAgain) = PreferenceFiles.Open(data.Path, log);
        var again = name == PreferenceFiles.Plain ? plainAgain : secureAgain;
        Assert.Single(entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal("ten chars!", again.GetString(Key(0)));
        Assert.Equal("ten chars!", again.GetString(Key(stored - 1)));
        Assert.False(again.HasKey(Key(stored)));
        if (name == PreferenceFiles.Plain)
            Assert.Equal("value", again.GetString("Old059999"));
        // Making room lets a change in again.
        for (int i = 0; i < 8; i++)
            again.SetString(Key(i), "");
        again.SetString(Key(stored), "ten chars!");
        Assert.True(again.HasKey(Key(stored)));
    }

    [Fact]
    public void A_key_that_cannot_be_set_aside_stops_only_the_protected_store_from_saving()
    {
        using var data = new Platform.Support.TempFolder();
        var key = data.File(PreferenceFiles.ProtectedKey);
        Directory.CreateDirectory(key);
        // Every name for keeping it aside is taken, so it has to stay where it is.
        File.WriteAllText(key + ".bad", "");
        for (int n = 1; n < 1000; n++)
            File.WriteAllText($"{key}.{n}.bad", "");
        var (log, entries) = Log.Capturing();

        var (plain, secure) = PreferenceFiles.Open(data.Path, log);

        var error = Assert.Single(entries);
        Assert.Contains("the protected preferences will not be saved this session", error.Message, StringComparison.Ordinal);
        plain.SetInt("Language", 3);
        secure.SetInt("Mouse", 1);
        plain.Save();
        secure.Save();
        Assert.False(plain.IsDirty);
        Assert.True(secure.IsDirty);
        Assert.True(Directory.Exists(key));
        Assert.Equal(3, PreferenceStore.Open(data.File(PreferenceFiles.Plain), log).GetInt("Language"));
    }

    [Fact]
    public void Resetting_preferences_moves_the_whole_folder_aside_and_deletes_nothing()
    {
        using var data = new Platform.Support.TempFolder();
        var folder = Directory.CreateDirectory(data.File("preferences")).FullName;
        var (plain, secure) = PreferenceFiles.Open(folder, Log.Capturing().Log);
        plain.SetInt("Language", 3);
        secure.SetInt("Mouse", 7);
        plain.Save();
        secure.Save();
        File.WriteAllText(Path.Combine(folder, "preferences.json.bad"), "an earlier damaged copy");
        var now = new DateTime(2025, 3, 4, 5, 6, 7);

        var first = PreferenceFiles.ResetFolder(folder, now);
        Directory.CreateDirectory(folder);
        var second = PreferenceFiles.ResetFolder(folder, now);

        Assert.Equal(folder + ".reset-20250304-050607", first);
        Assert.Equal(folder + ".reset-20250304-050607-2", second);
        Assert.False(Directory.Exists(folder));
        Assert.Equal(["preferences.json", "preferences.json.bad", "protected.json", "protected.key"],
            Directory.GetFiles(first!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var (kept, keptSecure) = PreferenceFiles.Open(first!, Log.Capturing().Log);
        Assert.Equal((3, 7), (kept.GetInt("Language"), keptSecure.GetInt("Mouse")));
        Assert.Null(PreferenceFiles.ResetFolder(folder, now));
    }

    [Fact]
    public void A_huge_translation_file_is_refused_with_its_name() => StrangeTranslationFile("2 MB file", "larger than 1 MB");

    [UnixFact]
    public void A_translation_file_that_is_a_pipe_is_refused_with_its_name() => StrangeTranslationFile("FIFO", "not an ordinary file");

    private static void StrangeTranslationFile(string kind, string words)
    {
        using var content = new FixtureContent();
        var file = Path.Combine(content.Root, "Resources", "3", "Campaign.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        if (kind == "FIFO")
            MakeFifo(file);
        else
            File.WriteAllText(file, new string('x', 2 << 20));
        var (log, entries) = Log.Capturing();
        var resources = new Resources.TextResources(Path.Combine(content.Root, "Resources"), log);

        // Every label of a screen reads the file afresh: the refusal is still said once.
        var texts = new List<string?>();
        WithinPatience(() =>
        {
            for (int i = 0; i < 4; i++)
                texts.Add(resources.LoadText("3/Campaign"));
        });

        Assert.All(texts, Assert.Null);
        var error = Assert.Single(entries);
        Assert.Contains("Campaign.txt", error.Message, StringComparison.Ordinal);
        Assert.Contains(words, error.Message, StringComparison.Ordinal);
    }

    // Pipes and links to devices are made with the tools of a Linux system.
    private static bool NeedsUnix(string kind) =>
        kind.Contains("FIFO", StringComparison.Ordinal) || kind.Contains("/dev/zero", StringComparison.Ordinal);

    /// <summary>A reader that hangs fails the test instead of the whole run.</summary>
    private static void WithinPatience(Action read)
    {
        var reading = Task.Run(read);
        Assert.True(reading.Wait(Patience), "the reader did not come back: it hangs on the file");
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}

/// <summary>A fact that needs pipes and links to devices: skipped, saying so, on a system other than Linux.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "needs a Linux system to make pipes and links to devices";
    }
}

/// <inheritdoc cref="UnixFactAttribute"/>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "needs a Linux system to make pipes and links to devices";
    }
}
