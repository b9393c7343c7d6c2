using System.Globalization;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Nightlens.Game.Campaign;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// The custard a player took in a finished chapter, kept as "collected/total" under the chapter's key. A later
/// run keeps the record only when it took more, so replaying a chapter never loses what was shown before.
/// </summary>
public static class CustardRecord
{
    private const int MostItems = 9999;

    /// <summary>Stores the running chapter's count, if it has a custard counter; called as the chapter ends.</summary>
    public static void StoreFinished(World world)
    {
        var counter = world.FindFirst<CustardCounter>();
        string scene = world.Scenes.ActiveScene;
        if (counter == null || scene.Length == 0 || counter.maxCustards <= 0)
            return;
        int total = Math.Clamp(counter.maxCustards, 1, MostItems);
        int taken = Math.Clamp(counter.TotalCustards, 0, total);
        string key = PrefKeys.Custards(scene);
        if (Read(world, scene) is { } best && best.Total == total && best.Taken >= taken)
            return;
        world.Prefs.SetString(key, Format(taken, total));
    }

    /// <summary>The stored record of a chapter, or null when it has none or the stored text is not one (logged).</summary>
    public static (int Taken, int Total)? Read(World world, string chapterScene)
    {
        string key = PrefKeys.Custards(chapterScene);
        if (!world.Prefs.HasKey(key))
            return null;
        string text = world.Prefs.GetString(key);
        if (TryParse(text, out int taken, out int total))
            return (taken, total);
        world.Log.Warning($"Preference \"{LogText.Clip(key)}\" holds {LogText.Quote(text)}, not a custard count like \"7/12\"; not shown.");
        return null;
    }

    /// <summary>The chapter was finished with every custard taken.</summary>
    public static bool IsComplete(World world, string chapterScene) => Read(world, chapterScene) is { } r && r.Taken == r.Total;

    public static string Format(int taken, int total) => string.Create(CultureInfo.InvariantCulture, $"{taken}/{total}");

    private static bool TryParse(string text, out int taken, out int total)
    {
        taken = total = 0;
        int slash = text.IndexOf('/', StringComparison.Ordinal);
        return slash > 0
            && int.TryParse(text.AsSpan(0, slash), NumberStyles.None, CultureInfo.InvariantCulture, out taken)
            && int.TryParse(text.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out total)
            && total is > 0 and <= MostItems && taken <= total;
    }
}
