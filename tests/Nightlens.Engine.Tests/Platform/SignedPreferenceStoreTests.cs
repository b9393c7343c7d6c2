using System.Text.Json;
using System.Text.Json.Nodes;
using Nightlens.Engine.Core;
using Nightlens.Engine.Prefs;
using Nightlens.Engine.Tests.Platform.Support;

namespace Nightlens.Engine.Tests.Platform;

public sealed class SignedPreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log;
    private readonly List<LogEntry> logged;

    public SignedPreferenceStoreTests() => (log, logged) = Log.Capturing();

    private string FilePath => folder.File("prefs.json");

    private string KeyPath => folder.File("prefs.key");

    public void Dispose() => folder.Dispose();

    private SignedPreferenceStore Open(string? keyPath = null) => SignedPreferenceStore.Open(FilePath, keyPath ?? KeyPath, log);

    /// <summary>Language 3, Volume 7 and Chapter "Chapter 0_0", saved and signed with the key in <see cref="KeyPath"/>.</summary>
    private void WriteFixture()
    {
        var store = Open();
        store.SetInt("Language", 3);
        store.SetInt("Volume", 7);
        store.SetString("Chapter", "Chapter 0_0");
        store.Save();
        Assert.Empty(logged);
    }

    private JsonObject ReadFile() => JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();

    private void WriteFile(JsonObject root) => File.WriteAllText(FilePath, root.ToJsonString());

    private static string Mac(JsonObject root, string key) => root[key]!["mac"]!.GetValue<string>();

    [Theory]
    [InlineData("value edited", new[] { "Language" })]
    [InlineData("mac edited", new[] { "Language" })]
    [InlineData("mac cut short", new[] { "Language" })]
    [InlineData("mac not base64", new[] { "Language" })]
    [InlineData("kind changed to text", new[] { "Language" })]
    [InlineData("entries swapped between keys", new[] { "Language", "Volume" })]
    [InlineData("made a plain value by hand", new[] { "Language" })]
    [InlineData("field added", new[] { "Language" })]
    [InlineData("mac removed", new[] { "Language" })]
    [InlineData("another key file", new[] { "Language", "Volume", "Chapter" })]
    public void A_value_that_does_not_check_out_reads_as_missing_and_is_kept(string tampering, string[] failing)
    {
        WriteFixture();
        JsonObject root = ReadFile();
        string languageMac = Mac(root, "Language");
        string? keyPath = null;
        switch (tampering)
        {
            case "value edited": root["Language"]!["int"] = 4; break;
            case "mac edited": root["Language"]!["mac"] = (languageMac[0] == 'A' ? "B" : "A") + languageMac[1..]; break;
            case "mac cut short": root["Language"]!["mac"] = languageMac[..20]; break;
            case "mac not base64": root["Language"]!["mac"] = "not base64 at all!"; break;
            case "kind changed to text": root["Language"] = new JsonObject { ["text"] = "3", ["mac"] = languageMac }; break;
            case "entries swapped between keys":
                (root["Language"], root["Volume"]) = (root["Volume"]!.DeepClone(), root["Language"]!.DeepClone());
                break;
            case "made a plain value by hand": root["Language"] = 3; break;
            case "field added": root["Language"]!["note"] = "mine"; break;
            case "mac removed": root["Language"]!.AsObject().Remove("mac"); break;
            case "another key file": keyPath = folder.File("other.key"); break;
        }

        WriteFile(root);
        JsonObject tampered = ReadFile();

        var store = Open(keyPath);

        var good = new Dictionary<string, (int, string)> { ["Language"] = (3, ""), ["Volume"] = (7, ""), ["Chapter"] = (0, "Chapter 0_0") };
        foreach (var (key, value) in good)
        {
            bool fails = failing.Contains(key);
            Assert.Equal(!fails, store.HasKey(key));
            Assert.Equal(fails ? (0, "") : value, (store.GetInt(key), store.GetString(key)));
        }

        LogEntry entry = Assert.Single(logged);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains(FilePath, entry.Message, StringComparison.Ordinal);
        Assert.All(failing, key => Assert.Contains($"'{key}'", entry.Message, StringComparison.Ordinal));
        AssertNoSecrets(entry.Message, tampered);

        // Writing something else keeps the failing entries exactly as they are on disk.
        store.SetInt("Other", 1);
        store.Save();
        JsonObject after = ReadFile();
        Assert.All(failing, key => Assert.True(JsonNode.DeepEquals(tampered[key], after[key]), key));
    }

    [Fact]
    public void Putting_the_right_key_file_back_brings_the_values_back()
    {
        WriteFixture();
        string otherKey = folder.File("other.key");
        var withWrongKey = Open(otherKey);
        Assert.False(withWrongKey.HasKey("Language"));
        withWrongKey.SetInt("Written with the wrong key", 1);
        withWrongKey.Save();
        logged.Clear();

        var store = Open();

        Assert.Equal(3, store.GetInt("Language"));
        Assert.Equal(7, store.GetInt("Volume"));
        Assert.Equal("Chapter 0_0", store.GetString("Chapter"));
        Assert.False(store.HasKey("Written with the wrong key"));
        Assert.Contains("'Written with the wrong key'", Assert.Single(logged).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Writing_a_failed_key_again_makes_it_good()
    {
        WriteFixture();
        JsonObject root = ReadFile();
        root["Language"]!["int"] = 4;
        WriteFile(root);
        var store = Open();

        store.SetInt("Language", 5);
        store.Save();
        logged.Clear();

        Assert.Equal(5, Open().GetInt("Language"));
        Assert.Empty(logged);
    }

    [Fact]
    public void The_key_file_is_32_random_bytes_for_the_owner_only_and_kept_across_starts()
    {
        WriteFixture();
        byte[] key = File.ReadAllBytes(KeyPath);

        Open().SetInt("Language", 4);

        Assert.Equal(32, key.Length);
        Assert.Equal(key, File.ReadAllBytes(KeyPath));
        Assert.NotEqual(new byte[32], key);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
        }
    }

    [Fact]
    public void A_key_file_readable_by_others_is_made_private_again()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // Unix permissions only
        }

        WriteFixture();
        File.SetUnixFileMode(KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Assert.Equal(3, Open().GetInt("Language"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(33)]
    [InlineData(64)]
    public void A_damaged_key_file_is_kept_aside_and_replaced(int length)
    {
        WriteFixture();
        byte[] damaged = Enumerable.Range(1, length).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(KeyPath, damaged);

        var store = Open();

        Assert.False(store.HasKey("Language"));
        Assert.Equal(damaged, File.ReadAllBytes(KeyPath + ".bad"));
        Assert.Equal(32, File.ReadAllBytes(KeyPath).Length);
        LogEntry entry = Assert.Single(logged);
        Assert.Contains(KeyPath, entry.Message, StringComparison.Ordinal);
        Assert.Contains(KeyPath + ".bad", entry.Message, StringComparison.Ordinal);
        Assert.Contains("'Language'", entry.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_key_file_is_made_anew_and_old_values_stay_in_the_file()
    {
        WriteFixture();
        JsonObject before = ReadFile();
        File.Delete(KeyPath);

        var store = Open();
        store.SetInt("New", 1);
        store.Save();

        Assert.True(File.Exists(KeyPath));
        Assert.False(store.HasKey("Language"));
        Assert.Contains(FilePath, Assert.Single(logged).Message, StringComparison.Ordinal);
        JsonObject after = ReadFile();
        Assert.All(["Language", "Volume", "Chapter"], key => Assert.True(JsonNode.DeepEquals(before[key], after[key]), key));
    }

    private void AssertNoSecrets(string message, JsonObject file)
    {
        byte[] key = File.ReadAllBytes(KeyPath);
        Assert.DoesNotContain(Convert.ToBase64String(key), message, StringComparison.Ordinal);
        Assert.DoesNotContain(Convert.ToHexString(key), message, StringComparison.OrdinalIgnoreCase);
        foreach (var (_, node) in file)
        {
            if (node is JsonObject entry && entry["mac"] is JsonValue mac && mac.TryGetValue(out string? text) && text.Length > 8)
            {
                Assert.DoesNotContain(text, message, StringComparison.Ordinal);
            }
        }
    }
}
