/*
 * Checks that DurableFile and the preference stores never leave a damaged or half-written file.
 * The first two tests call DurableFile directly. The kill test seeds a store, then repeatedly
 * starts a child process that keeps saving, kills it at a random moment and opens the store again
 * to see that one content survived whole. Every test works in its own temporary folder, removed by
 * Dispose.
 */
using System.Diagnostics;
using System.Globalization;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Prefs;
using Nightlens.Engine.Tests.Platform.Support;

namespace Nightlens.Engine.Tests.Platform;

public sealed class DurableFileTests : IDisposable
{
    /// <summary>
    /// Also handed to the child, so both sides work with the same number of keys.
    /// </summary>
    private const int KeyCount = 200;
    private const int Kills = 20;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Create_new_leaves_an_existing_file_alone()
    {
        string path = folder.File("key");
        File.WriteAllText(path, "theirs");

        Assert.False(DurableFile.CreateNew(path, "ours"u8));
        Assert.Equal("theirs", File.ReadAllText(path));
        // The refused write must not leave a temporary file behind either.
        Assert.Equal([path], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void An_owner_only_file_is_never_readable_by_others()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // Unix permissions only
        }

        string path = folder.File("secret");
        DurableFile.WriteAllBytes(path, "one"u8, ownerOnly: true);
        // The second write replaces an existing file, and the owner-only mode must hold after that
        // too.
        DurableFile.WriteAllBytes(path, "two"u8, ownerOnly: true);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal("two", File.ReadAllText(path));
    }

    /// <summary>
    /// A child process saves two alternating full contents as fast as it can; whenever it is killed,
    /// the file must hold one of them whole, never a mix or a torn write.
    /// </summary>
    [Theory]
    [InlineData("plain", 7101)]
    [InlineData("signed", 7102)]
    public void A_kill_during_save_leaves_one_whole_content(string kind, int seed)
    {
        string prefs = folder.File("prefs.json");
        string key = folder.File("prefs.key");
        var (log, logged) = Log.Capturing();
        // Each call opens the store afresh from disk, as a restarted program would, and the stores
        // share one captured log.
        IPreferenceStore Open() => kind == "signed" ? SignedPreferenceStore.Open(prefs, key, log) : PreferenceStore.Open(prefs, log);

        // Gives the file a whole content from the start, so a child killed before its first save
        // still leaves something valid to find.
        var seedStore = Open();
        Fill(seedStore, "A");
        seedStore.Save();

        // A fixed seed repeats the same delays of 0 to 39 ms on each run, though where in a save
        // the kill lands still varies.
        var random = new Random(seed);
        for (int kill = 0; kill < Kills; kill++)
        {
            using Process child = StartSaveLoop(kind, prefs, key);
            Thread.Sleep(random.Next(0, 40));
            child.Kill();
            // The file may be read only once the child is gone, or a save could still be under
            // way.
            Assert.True(child.WaitForExit(10_000), "the save loop did not die");

            AssertWhole(Open(), kill);
            // Opening after a kill must not log anything: a recovery that had to be reported
            // counts as a failure.
            Assert.Empty(logged);
        }

        // Temp files of the killed children are leftovers now; the last open removed them.
        Open();
        Assert.Empty(Directory.GetFiles(folder.Path, "*.nightlens-tmp-*"));
    }

    private static void Fill(IPreferenceStore store, string letter)
    {
        for (int i = 0; i < KeyCount; i++)
        {
            store.SetString(KeyName(i), letter);
        }
    }

    private static string KeyName(int i) => string.Create(CultureInfo.InvariantCulture, $"K{i:D3}");

    /// <summary>Every key present, all with the same letter.</summary>
    private static void AssertWhole(IPreferenceStore store, int kill)
    {
        // The first key decides which letter is expected. If K000 holds B and K120 holds A, two
        // saves were mixed.
        string first = store.GetString(KeyName(0));
        Assert.True(first is "A" or "B", $"after kill {kill}: K000 is '{first}'");
        for (int i = 0; i < KeyCount; i++)
        {
            Assert.True(store.HasKey(KeyName(i)), $"after kill {kill}: {KeyName(i)} is missing");
            Assert.Equal(first, store.GetString(KeyName(i)));
        }
    }

    /// <summary>
    /// Returns only after the child has printed "ready", so the caller's delay does not include its
    /// start-up. The caller owns the process and must kill and dispose it.
    /// </summary>
    private static Process StartSaveLoop(string kind, string prefs, string key)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Nightlens.Engine.SaveLoop.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing; the test project references the SaveLoop project to build it");
        var info = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in new[] { dll, kind, prefs, key, KeyCount.ToString(CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(argument);
        }

        var child = Process.Start(info)!;
        // The handler runs on other threads while this one waits, so the queue must be
        // thread-safe.
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        child.ErrorDataReceived += (_, e) => errors.Enqueue(e.Data ?? "");
        child.BeginErrorReadLine();
        Task<string?> ready = child.StandardOutput.ReadLineAsync();
        // If the child exits early the line is null, which fails here as well as a timeout does.
        if (!ready.Wait(TimeSpan.FromSeconds(30)) || ready.Result != "ready")
        {
            child.Kill();
            Assert.Fail($"the save loop did not start: {string.Join("\n", errors)}");
        }

        return child;
    }

    private static string DotnetHost()
    {
        // Set by `dotnet test`; otherwise we are running under the dotnet host ourselves.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        // Under a test host with another name, falls back to plain "dotnet", to be found on the
        // PATH.
        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? self : "dotnet";
    }
}
