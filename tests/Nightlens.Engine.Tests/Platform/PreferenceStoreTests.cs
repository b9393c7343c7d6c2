using System.Text;
using System.Text.Json;
using Nightlens.Engine.Core;
using Nightlens.Engine.Prefs;
using Nightlens.Engine.Tests.Platform.Support;

namespace Nightlens.Engine.Tests.Platform;

/// <summary>Behaviour both stores share, run against each; the plain file format at the end.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log;
    private readonly List<LogEntry> logged;

    public PreferenceStoreTests() => (log, logged) = Log.Capturing();

    private string FilePath => folder.File(Stores.FileName);

    public void Dispose() => folder.Dispose();

    [Theory]
    [MemberData(nameof(Stores.AllKinds), MemberType = typeof(Stores))]
    public void A_key_stored_as_zero_exists_while_a_missing_one_does_not(StoreKind kind)
    {
        var store = Stores.Open(kind, folder, log);
        Assert.False(store.HasKey("Language"));
        Assert.Equal(0, store.GetInt("Language"));
        Assert.Equal("", store.GetString("Language"));

        store.SetInt("Language", 0);
        store.SetString("Chapter", "");

        Assert.True(store.HasKey("Language"));
        Assert.True(store.HasKey("Chapter"));
        Assert.False(store.HasKey("language"));
        Assert.Empty(logged);
    }

    [Theory]
    [MemberData(nameof(Stores.AllKinds), MemberType = typeof(Stores))]
    public void Integer_and_text_replace_each_other(StoreKind kind)
    {
        var store = Stores.Open(kind, folder, log);

        store.SetInt("Slot", 5);
        store.SetString("Slot", "five");
        Assert.Equal((0, "five"), (store.GetInt("Slot"), store.GetString("Slot")));

        store.SetInt("Slot", 7);
        Assert.Equal((7, ""), (store.GetInt("Slot"), store.GetString("Slot")));
        Assert.True(store.HasKey("Slot"));
    }

    public static TheoryData<StoreKind, string, bool> Rewrites()
    {
        var data = new TheoryData<StoreKind, string, bool>();
        foreach (StoreKind kind in Enum.GetValues<StoreKind>())
        {
            data.Add(kind, "same int", false);
            data.Add(kind, "same text", false);
            data.Add(kind, "same empty text", false);
            data.Add(kind, "other int", true);
            data.Add(kind, "int 0 over text", true);
            data.Add(kind, "empty text over int 0", true);
            data.Add(kind, "zero under a new key", true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Rewrites))]
    public void Only_a_real_change_makes_the_store_dirty(StoreKind kind, string write, bool dirty)
    {
        var store = Stores.Open(kind, folder, log);
        store.SetInt("Number", 0);
        store.SetString("Text", "dusk");
        store.SetString("Empty", "");
        store.Save();
        Assert.False(store.IsDirty);

        switch (write)
        {
            case "same int": store.SetInt("Number", 0); break;
            case "same text": store.SetString("Text", new string("dusk".ToCharArray())); break;
            case "same empty text": store.SetString("Empty", ""); break;
            case "other int": store.SetInt("Number", 1); break;
            case "int 0 over text": store.SetInt("Empty", 0); break;
            case "empty text over int 0": store.SetString("Number", ""); break;
            case "zero under a new key": store.SetInt("Fresh", 0); break;
        }

        Assert.Equal(dirty, store.IsDirty);
    }

    [Theory]
    [MemberData(nameof(Stores.DiskKinds), MemberType = typeof(Stores))]
    public void Written_values_survive_reopening(StoreKind kind)
    {
        var values = new Dictionary<string, object>
        {
            ["Language"] = 0,
            ["Min"] = int.MinValue,
            ["Max"] = int.MaxValue,
            ["Chapter"] = "Chapter 0_0",
            ["Empty"] = "",
            ["Awkward \"key\"\n\u00e9"] = "quotes \" backslash \\ newline \n tab \t candle \U0001F56F caf\u00e9 \u0000",
            ["Was text"] = 12,
        };
        var store = Stores.Open(kind, folder, log);
        store.SetString("Was text", "twelve");
        foreach (var (key, value) in values)
        {
            if (value is int number)
            {
                store.SetInt(key, number);
            }
            else
            {
                store.SetString(key, (string)value);
            }
        }

        store.Save();
        Assert.False(store.IsDirty);

        var reopened = Stores.Open(kind, folder, log);
        foreach (var (key, value) in values)
        {
            Assert.True(reopened.HasKey(key), key);
            Assert.Equal(value is int number ? number : 0, reopened.GetInt(key));
            Assert.Equal(value as string ?? "", reopened.GetString(key));
        }

        Assert.False(reopened.IsDirty);
        Assert.Empty(logged);
    }

    [Theory]
    [MemberData(nameof(Stores.DiskKinds), MemberType = typeof(Stores))]
    public void An_unpaired_surrogate_reads_back_the_same_before_and_after_a_restart(StoreKind kind)
    {
        var store = Stores.Open(kind, folder, log);
        store.SetString("Name", "a\uD800b");
        string before = store.GetString("Name");
        store.Save();

        Assert.Equal(before, Stores.Open(kind, folder, log).GetString("Name"));
        Assert.Empty(logged);
    }

    public static TheoryData<StoreKind, string, byte[], int?> DamagedFiles()
    {
        var cases = new (string Name, byte[] Bytes, int? Line)[]
        {
            ("garbage", "this is not json"u8.ToArray(), 1),
            ("truncated", "{\n  \"Language\": 3,\n  \"Chap"u8.ToArray(), 3),
            ("array", "[1, 2, 3]"u8.ToArray(), null),
            ("top-level text", "\"Language\""u8.ToArray(), null),
            ("empty", [], null),
            ("only white space", " \r\n\t "u8.ToArray(), null),
            ("not UTF-8", [.. "{\n\"Chapter\": \""u8, 0xE9, .. "\"}"u8], 2),
            ("escaped lone surrogate in a key", "{\"\\uD800\": 1}"u8.ToArray(), null),
        };
        var data = new TheoryData<StoreKind, string, byte[], int?>();
        foreach (StoreKind kind in new[] { StoreKind.Plain, StoreKind.Signed })
        {
            foreach (var (name, bytes, line) in cases)
            {
                data.Add(kind, name, bytes, line);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty(StoreKind kind, string name, byte[] content, int? line)
    {
        File.WriteAllBytes(FilePath, content);

        var store = Stores.Open(kind, folder, log);

        Assert.False(store.HasKey("Language"), name);
        Assert.False(File.Exists(FilePath));
        Assert.Equal(content, File.ReadAllBytes(FilePath + ".bad"));
        LogEntry entry = Assert.Single(logged);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains(FilePath, entry.Message, StringComparison.Ordinal);
        Assert.Contains(FilePath + ".bad", entry.Message, StringComparison.Ordinal);
        if (line is int expected)
        {
            Assert.Contains($"line {expected}:", entry.Message, StringComparison.Ordinal);
        }

        store.SetInt("Language", 4);
        store.Save();
        logged.Clear();
        Assert.Equal(4, Stores.Open(kind, folder, log).GetInt("Language"));
        Assert.Empty(logged);
    }

    [Theory]
    [MemberData(nameof(Stores.DiskKinds), MemberType = typeof(Stores))]
    public void Setting_aside_never_overwrites_an_earlier_bad_file(StoreKind kind)
    {
        File.WriteAllText(FilePath + ".bad", "first");
        File.WriteAllText(FilePath + ".1.bad", "second");
        File.WriteAllText(FilePath, "third {");

        Stores.Open(kind, folder, log);

        Assert.Equal("first", File.ReadAllText(FilePath + ".bad"));
        Assert.Equal("second", File.ReadAllText(FilePath + ".1.bad"));
        Assert.Equal("third {", File.ReadAllText(FilePath + ".2.bad"));
        Assert.Contains(FilePath + ".2.bad", Assert.Single(logged).Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Stores.DiskKinds), MemberType = typeof(Stores))]
    public void A_failing_save_is_logged_once_per_streak_and_retried_every_few_seconds_and_at_quit(StoreKind kind)
    {
        // A plain file where the store's folder should be makes every save fail, even for root.
        string blocker = folder.File("blocked");
        string path = Path.Combine(blocker, Stores.FileName);
        File.WriteAllText(blocker, "");
        long now = 0;
        IPreferenceStore Open()
        {
            if (kind == StoreKind.Plain)
            {
                var plain = PreferenceStore.Open(path, log);
                plain.RetryClock = () => now;
                return plain;
            }

            var signed = SignedPreferenceStore.Open(path, folder.File(Stores.KeyName), log);
            signed.RetryClock = () => now;
            return signed;
        }

        IPreferenceStore store = Open();
        store.SetInt("Language", 3);
        store.Save();
        store.Save();
        store.Save();
        Assert.True(store.IsDirty);
        LogEntry failure = Assert.Single(logged);
        Assert.Equal(LogLevel.Error, failure.Level);
        Assert.Contains(path, failure.Message, StringComparison.Ordinal);

        // The disk is back, but the next try waits a couple of seconds instead of coming every frame.
        File.Delete(blocker);
        now += 1000;
        store.Save();
        Assert.True(store.IsDirty);
        now += 1500;
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(3, Open().GetInt("Language"));

        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "");
        store.SetInt("Language", 4);
        store.Save();
        store.Save();
        Assert.Equal(2, logged.Count(e => e.Level == LogLevel.Error));
        Assert.DoesNotContain(logged, e => e.Level == LogLevel.Warning);

        // Quitting does not wait for the next retry.
        File.Delete(blocker);
        store.SaveNow();
        Assert.False(store.IsDirty);
        Assert.Equal(4, Open().GetInt("Language"));
    }

    [Theory]
    [MemberData(nameof(Stores.DiskKinds), MemberType = typeof(Stores))]
    public void Stale_temp_files_are_removed_on_open_and_live_ones_are_not(StoreKind kind)
    {
        const int deadProcess = 2_000_000_000; // above any pid_max, so never a running process
        int self = Environment.ProcessId;
        string Temp(int pid, string suffix = "0badf00d") => $"{FilePath}.nightlens-tmp-{pid}-{suffix}";
        var files = new (string Path, DateTime? WrittenUtc, bool Stale)[]
        {
            (Temp(deadProcess), null, true),
            (Temp(deadProcess, "1"), DateTime.UtcNow.AddDays(-3), true),
            (Temp(self), DateTime.UtcNow.AddDays(-3), true), // an earlier run that had our id
            (Temp(self, "3"), null, false),                   // a save of this very process
            (Temp(self, "2"), DateTime.UtcNow.AddMinutes(5), false),
            ($"{FilePath}.nightlens-tmp-notapid-1", null, false),
            ($"{folder.File("other.json")}.nightlens-tmp-{deadProcess}-1", null, false), // another store's
            (FilePath + ".bak", null, false),
        };
        foreach (var (path, written, _) in files)
        {
            File.WriteAllText(path, "{\"half\": ");
            if (written is DateTime when)
            {
                File.SetLastWriteTimeUtc(path, when);
            }
        }

        Stores.Open(kind, folder, log);

        foreach (var (path, _, stale) in files)
        {
            Assert.True(File.Exists(path) != stale, $"{Path.GetFileName(path)} should {(stale ? "" : "not ")}have been removed");
        }

        Assert.Empty(logged);
    }

    // The plain store's own format: the object players edit by hand.

    [Fact]
    public void The_plain_file_is_a_json_object_of_numbers_and_texts()
    {
        var store = PreferenceStore.Open(FilePath, log);
        store.SetInt("Language", 3);
        store.SetString("Chapter", "Chapter 0_0");
        store.Save();

        using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        Assert.Equal(["Language", "Chapter"], document.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(3, document.RootElement.GetProperty("Language").GetInt32());
        Assert.Equal("Chapter 0_0", document.RootElement.GetProperty("Chapter").GetString());
    }

    [Fact]
    public void A_hand_edited_file_with_bom_comments_and_a_trailing_comma_is_read()
    {
        File.WriteAllBytes(FilePath, [.. Encoding.UTF8.Preamble, .. "{\n  // set by hand\n  \"Language\": 3,\n  \"Chapter\": \"Chapter 0_0\",\n}\n"u8]);

        var store = PreferenceStore.Open(FilePath, log);

        Assert.Equal(3, store.GetInt("Language"));
        Assert.Equal("Chapter 0_0", store.GetString("Chapter"));
        Assert.Empty(logged);
    }

    [Theory]
    [InlineData("2147483647", 2147483647)]
    [InlineData("-2147483648", -2147483648)]
    [InlineData("-0", 0)]
    [InlineData("\"12\"", null)] // text, not a number
    public void Whole_numbers_in_int_range_read_as_integers(string raw, int? expected)
    {
        File.WriteAllText(FilePath, $"{{\"Value\": {raw}}}");

        var store = PreferenceStore.Open(FilePath, log);

        Assert.True(store.HasKey("Value"));
        Assert.Equal(expected ?? 0, store.GetInt("Value"));
        Assert.Empty(logged);
    }

    [Theory]
    [InlineData("0.5")]
    [InlineData("2.0")]
    [InlineData("1e3")]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("null")]
    [InlineData("true")]
    [InlineData("[1, {\"x\": 2}]")]
    [InlineData("{\"nested\": {\"deep\": [null]}}")]
    [InlineData("\"\\uDC00 lone\"")]
    public void Unsupported_entries_read_as_missing_and_are_written_back_unchanged(string raw)
    {
        File.WriteAllText(FilePath, $"{{\"Before\": 1, \"Odd\": {raw}, \"After\": \"x\"}}");

        var store = PreferenceStore.Open(FilePath, log);

        Assert.False(store.HasKey("Odd"));
        Assert.Equal((0, ""), (store.GetInt("Odd"), store.GetString("Odd")));
        Assert.Equal((1, "x"), (store.GetInt("Before"), store.GetString("After")));
        LogEntry entry = Assert.Single(logged);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains("'Odd'", entry.Message, StringComparison.Ordinal);
        Assert.Contains(FilePath, entry.Message, StringComparison.Ordinal);

        store.SetInt("Before", 2);
        store.Save();
        using (var written = JsonDocument.Parse(File.ReadAllBytes(FilePath)))
        {
            Assert.Equal(["Before", "Odd", "After"], written.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.Equal(raw, written.RootElement.GetProperty("Odd").GetRawText());
        }

        // Once the game writes the key itself, the odd entry is gone for good.
        store.SetInt("Odd", 9);
        store.Save();
        logged.Clear();
        Assert.Equal(9, PreferenceStore.Open(FilePath, log).GetInt("Odd"));
        Assert.Empty(logged);
    }

    [Fact]
    public void A_key_repeated_by_hand_uses_the_last_entry_and_says_so()
    {
        File.WriteAllText(FilePath, "{\"Language\": 1, \"Language\": 2}");

        var store = PreferenceStore.Open(FilePath, log);

        Assert.Equal(2, store.GetInt("Language"));
        Assert.Contains("'Language'", Assert.Single(logged).Message, StringComparison.Ordinal);
    }
}
