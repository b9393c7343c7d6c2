/*
 * Checks that painted textures and rendered sounds are kept on disk between runs, and that a
 * damaged, stale or unwritable cache costs no more than making them again. Each test has its own
 * content and cache folders, and Start builds a new World over both, so two calls stand for two
 * launches of the game. Levels prepares the "plate" texture and passes the cache's notes to that
 * world's log, so log checks come after it. The TexturesPainted and SoundsRendered counters belong
 * to one world: 0 means the cache answered, 1 means the work was done afresh.
 */
using Nightlens.Engine.Assets.Caching;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests.Assets;

/// <summary>Generated pictures and sounds kept between runs by recipe, and what happens to damaged entries.</summary>
public sealed class AssetCacheTests : IDisposable
{
    /// <summary>
    /// Later tests edit this text with Replace on "seed: 9" and "type: click". Replace does nothing
    /// when the text is not found, so keep both spellings here.
    /// </summary>
    private const string Recipes =
        "textures:\n  - name: plate\n    size: [20, 12]\n    layers: [{ type: noise, scale: 4, seed: 9 }, { type: rect, cornerRadius: 3, color: \"#10402080\" }]\n" +
        "sounds:\n  - name: tick\n    type: click\n  - name: both\n    type: mix\n    parts: [{ sound: tick }, { sound: tick, offset: 0.01 }]\n";

    private readonly FixtureContent _content = new("Empty");
    private readonly string _cache = Directory.CreateTempSubdirectory("nightlens-cache-").FullName;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the recipes are in place before any
    /// Start.
    /// </summary>
    public AssetCacheTests() => _content.WriteFile("assets/a.yaml", Recipes);

    public void Dispose()
    {
        _content.Dispose();
        // A file still in use leaves the folder behind instead of failing the test.
        try { Directory.Delete(_cache, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A fresh world, as a new start of the game would make, over the same content and cache.</summary>
    private (World World, List<LogEntry> Log) Start()
    {
        // The list is live: it fills as the world runs, so a test may take it here and read it
        // after Levels.
        var (log, entries) = Log.Capturing();
        return (new World(new WorldOptions { Log = log, ContentRoot = _content.Root, AssetCacheFolder = _cache }), entries);
    }

    private static IReadOnlyList<byte[]> Levels(World world)
    {
        // Get only hands the texture out; Prepare does the painting or the reading from the cache.
        var t = world.Assets.Get<Texture>("plate")!;
        t.Prepare();
        world.Assets.Cache!.TakeNotes(world.Log);
        return t.Levels!;
    }

    /// <summary>
    /// GetFiles throws when the kind's folder does not exist, so call this only once an entry has
    /// been written.
    /// </summary>
    private string[] Entries(string kind) => Directory.GetFiles(Path.Combine(_cache, kind), "*.bin");

    [Fact]
    public void A_second_start_reads_pictures_and_sounds_instead_of_making_them()
    {
        var (first, _) = Start();
        var made = Levels(first);
        var samples = ((ISampleSource)first.Assets.Get<AudioClip>("both")!.Recipe!).Render();
        // The mix plays "tick" twice yet counts as one rendered sound.
        Assert.Equal((1, 1), (first.Assets.Recipes!.TexturesPainted, first.Assets.Recipes.SoundsRendered));
        // The whole mip chain (20 × 12, 10 × 6, 5 × 3, 2 × 1, 1 × 1) goes into a single file.
        Assert.Single(Entries(CachedForms.Pictures));

        var (second, log) = Start();
        Assert.Equal(made.Select(l => l.AsEnumerable()), Levels(second).Select(l => l.AsEnumerable()));
        Assert.Equal(samples, ((ISampleSource)second.Assets.Get<AudioClip>("both")!.Recipe!).Render());
        Assert.Equal((0, 0), (second.Assets.Recipes!.TexturesPainted, second.Assets.Recipes.SoundsRendered));
        Assert.Empty(log);
    }

    /// <summary>
    /// Each action gets the entry's file and another valid entry. The changed byte keeps the length
    /// as it was, so only a check of the contents can notice it; the copied entry is whole in
    /// itself, so it must be told apart by the asset it belongs to.
    /// </summary>
    public static TheoryData<string, Action<string, string>> Damage => new()
    {
        { "cut short", (file, _) => File.WriteAllBytes(file, File.ReadAllBytes(file)[..^7]) },
        { "one byte changed", (file, _) => { var b = File.ReadAllBytes(file); b[^3] ^= 0x40; File.WriteAllBytes(file, b); } },
        { "empty", (file, _) => File.WriteAllBytes(file, []) },
        { "not an entry", (file, _) => File.WriteAllText(file, "hello") },
        { "another asset's entry", (file, other) => File.Copy(other, file, overwrite: true) },
        { "a link", (file, other) => { File.Delete(file); File.CreateSymbolicLink(file, other); } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_entry_is_ignored_made_again_and_written_whole(string damage, Action<string, string> spoil)
    {
        var (first, _) = Start();
        var made = Levels(first);
        var file = Assert.Single(Entries(CachedForms.Pictures));
        // A second, unrelated entry to copy over the first.
        var other = Path.Combine(Path.GetDirectoryName(file)!, "other.bin");
        // The decoy goes through a cache of its own on the same folder, so it is a well-formed
        // entry under a different key. It is then found as the one file that is not the plate's,
        // and moved to a known name.
        var decoy = new AssetCache(_cache);
        decoy.Write(CachedForms.Pictures, AssetCache.KeyOf(CachedForms.Pictures, "another"), CachedForms.FromLevels(1, 1, [[1, 2, 3, 4]]));
        File.Move(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.bin").Single(f => f != file), other);
        spoil(file, other);

        var (second, log) = Start();
        Assert.Equal(made.Select(l => l.AsEnumerable()), Levels(second).Select(l => l.AsEnumerable()));
        Assert.Equal(1, second.Assets.Recipes!.TexturesPainted);
        // The warning has to name the damaged file, and it reaches the log through Levels above.
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.Contains(file) && e.Message.Contains("made again"));

        // A third start proves the repair was stored: nothing is painted and nothing is logged.
        var (third, quiet) = Start();
        Levels(third);
        Assert.True(third.Assets.Recipes!.TexturesPainted == 0, $"the entry {damage} was not written again");
        Assert.Empty(quiet);
    }

    [Fact]
    public void Changing_a_recipe_or_a_sound_a_mix_uses_makes_it_again()
    {
        var (first, _) = Start();
        Levels(first);
        ((ISampleSource)first.Assets.Get<AudioClip>("both")!.Recipe!).Render();

        // The text of "both" stays the same; only the "tick" it mixes changes. Its key must
        // therefore take in the sounds it uses, or the old mix would be read back.
        _content.WriteFile("assets/a.yaml", Recipes.Replace("seed: 9", "seed: 10", StringComparison.Ordinal).Replace("type: click", "type: click\n    frequency: 900", StringComparison.Ordinal));
        var (second, _) = Start();
        Levels(second);
        ((ISampleSource)second.Assets.Get<AudioClip>("both")!.Recipe!).Render();
        Assert.Equal((1, 1), (second.Assets.Recipes!.TexturesPainted, second.Assets.Recipes.SoundsRendered));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_is_named_once_and_the_pictures_are_still_made()
    {
        // With a plain file under that name the pictures folder cannot be created, so each write
        // of a picture fails.
        File.WriteAllText(Path.Combine(_cache, CachedForms.Pictures), "a file where the folder should be");
        // Many pictures, made side by side on the machine's cores, all failing to be kept: still one line.
        _content.WriteFile("assets/many.yaml", "textures:\n" + string.Concat(Enumerable.Range(0, 48).Select(i =>
            $"  - {{ name: p{i}, size: [64, 64], layers: [{{ type: noise, scale: 4, seed: {i} }}] }}\n")));
        var (world, log) = Start();
        var many = Enumerable.Range(0, 48).Select(i => world.Assets.Get<Texture>($"p{i}")!).ToList();
        world.Assets.PrepareNew();
        Assert.All(many, t => Assert.True(t.IsPrepared));
        // Levels also prepares "plate", one more picture that cannot be kept, and hands over the
        // notes before the single warning is counted.
        Assert.Equal(20 * 12 * 4, Levels(world)[0].Length);
        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot be written"));
    }

    [Fact]
    public void Pictures_handed_out_are_made_together_when_asked_and_only_once()
    {
        var (world, _) = Start();
        var a = world.Assets.Get<Texture>("plate")!;
        Assert.False(a.IsPrepared);
        // PrepareNew returns how many textures it prepared, so the second call gives 0.
        Assert.Equal(1, world.Assets.PrepareNew());
        Assert.True(a.IsPrepared);
        Assert.Equal(0, world.Assets.PrepareNew());
        Assert.Equal(1, world.Assets.Recipes!.TexturesPainted);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("another build", true)]
    [InlineData("this build", false)]
    public void Entries_of_another_build_are_removed_at_start_and_the_rest_of_the_folder_is_left(string? marker, bool removed)
    {
        var (first, _) = Start();
        var cache = first.Assets.Cache!;
        // Nothing is stored yet, so nothing is removed. In the "this build" row the test leaves
        // the marker alone, so the later call meets the one the cache wrote.
        Assert.Equal(0, cache.RemoveOtherBuilds());
        Levels(first);
        var mine = Path.Combine(_cache, "notes.txt");
        File.WriteAllText(mine, "the player's own file");
        var markerFile = Path.Combine(_cache, AssetCache.BuildFile);
        if (marker != "this build")
            File.WriteAllText(markerFile, marker ?? "");
        // The null row has just written an empty marker; deleting it leaves the folder with no
        // marker at all.
        if (marker == null)
            File.Delete(markerFile);

        // The count covers the one picture entry, not the marker or the player's notes.
        Assert.Equal(removed ? 1 : 0, cache.RemoveOtherBuilds());
        Assert.Equal(removed, Entries(CachedForms.Pictures).Length == 0);
        Assert.True(File.Exists(mine));
        // Marked as this build's now: a second start keeps what this build made.
        Levels(Start().World);
        Assert.Equal(0, cache.RemoveOtherBuilds());
        Assert.Single(Entries(CachedForms.Pictures));
    }

    /// <summary>
    /// A relative cache home is passed over in favour of HOME, and a chosen data folder outranks
    /// both.
    /// </summary>
    [Theory]
    [InlineData(false, "/home/p/.cache", "/home/p/.cache/nightlens")]
    [InlineData(false, "relative/cache", "/home/p/.cache/nightlens")]
    [InlineData(false, null, "/home/p/.cache/nightlens")]
    [InlineData(true, "/home/p/.cache", "/data/cache")]
    public void The_cache_folder_follows_the_platform_unless_a_data_folder_was_chosen(bool chosen, string? cacheHome, string expected)
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        var env = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cacheHome, ["HOME"] = "/home/p" };
        Assert.Equal(expected, AssetCache.FolderFor("/data", chosen, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Each_level_halves_the_one_before_down_to_one_pixel()
    {
        // 5 × 3: a 2 × 1 level of the means of the 2 × 2 blocks it covers, then 1 × 1.
        var pixels = new byte[5 * 3 * 4];
        // Only the red channel is set: pixel i holds i × 10, from 0 to 140.
        for (int i = 0; i < 5 * 3; i++)
            pixels[i * 4] = (byte)(i * 10);
        var levels = MipChain.Build(pixels, 5, 3);
        Assert.Equal([60, 8, 4], levels.Select(l => l.Length));
        // The first block is pixels 0, 1, 5 and 6: (120 + 2) / 4 = 30. The second is 2, 3, 7 and
        // 8: (200 + 2) / 4 = 50. Adding 2 rounds to the nearest value, and the odd last column and
        // row are left out.
        Assert.Equal((0 + 10 + 50 + 60 + 2) / 4, levels[1][0]);
        Assert.Equal((20 + 30 + 70 + 80 + 2) / 4, levels[1][4]);
        // Seven bytes are not the 60 that 5 × 3 pixels need, so they come back as the only level,
        // unchanged.
        Assert.Equal([new byte[7]], MipChain.Build(new byte[7], 5, 3));
        Assert.Equal(3, MipChain.LevelCount(5, 3));
        Assert.Equal((1, 1), MipChain.SizeOf(5, 3, 2));
    }
}
