using Nightlens.Engine.Core;
using Nightlens.Game.Campaign;

namespace Nightlens.Game.Guidance;

/// <summary>
/// The notes the player has read, kept per chapter in the preferences (<see cref="PrefKeys.Journal"/>), so the
/// journal keeps them across a catch, a quit and a new game. Ids the guidance no longer knows stay stored and
/// are not listed.
/// </summary>
public static class Journal
{
    public static string[] Ids(World world, string scene)
    {
        var stored = world.Prefs.GetString(PrefKeys.Journal(scene));
        return stored.Length == 0 ? [] : stored.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public static bool Has(World world, string scene, string id) => Array.IndexOf(Ids(world, scene), id) >= 0;

    /// <summary>Records a note as read; one already read is left where it is.</summary>
    public static void Add(World world, string scene, string id)
    {
        if (id.Length == 0 || id.Contains(',', StringComparison.Ordinal) || Has(world, scene, id))
            return;
        var stored = world.Prefs.GetString(PrefKeys.Journal(scene));
        world.Prefs.SetString(PrefKeys.Journal(scene), stored.Length == 0 ? id : stored + "," + id);
    }

    /// <summary>Every note read, chapter by chapter in the guidance's order, each chapter's in the order read.</summary>
    public static List<NoteEntry> Entries(World world)
    {
        var entries = new List<NoteEntry>();
        foreach (var chapter in GuidanceBook.For(world).Chapters)
        {
            foreach (var id in Ids(world, chapter.Scene))
            {
                if (chapter.Note(id) is { } note)
                    entries.Add(note);
            }
        }
        return entries;
    }
}
