/*
 * Resolves the names inside mixes by editing the given dictionary in place and adding a problem
 * for each sound it drops. Link first breaks reference loops, because Seconds and Render recurse
 * through linked parts and would not end on a loop. It then links names until no more sounds drop
 * out, and only after that checks lengths, which depend on the linked parts.
 */
using Nightlens.Engine.Assets.Recipes;

namespace Nightlens.Engine.Assets.Sounds;

/// <summary>
/// Joins mixes to the sounds they name once every file has been read. A name nobody defines, or a loop
/// of mixes that contain each other, is a problem; such mixes are left out, and so are mixes that use them.
/// </summary>
internal static class SoundLinker
{
    public static void Link(Dictionary<string, Located<SoundRecipe>> sounds, List<AssetProblem> problems)
    {
        RemoveLoops(sounds, problems);
        bool changed = true;
        // A removal can invalidate a mix that was linked earlier in the pass. If A names B and B
        // names a missing C, pass one links A and drops B, and pass two drops A.
        while (changed)
        {
            changed = false;
            foreach (var (name, entry) in sounds.ToArray())
            {
                foreach (var part in PartsOf(entry.Recipe))
                {
                    if (part.Reference == null)
                        continue;
                    if (sounds.TryGetValue(part.Reference, out var target))
                    {
                        part.Recipe = target.Recipe;
                        continue;
                    }
                    problems.Add(new AssetProblem(entry.File, part.Line, part.Field,
                        $"there is no usable sound named \"{part.Reference}\"; \"{name}\" is left out"));
                    sounds.Remove(name);
                    changed = true;
                    break;
                }
            }
        }
        // One pass is enough: with offsets of zero or more, a mix lasts at least as long as its
        // longest part, so a mix holding an overlong sound is dropped here too.
        foreach (var (name, entry) in sounds.ToArray())
        {
            if (entry.Recipe.Seconds > SoundRecipe.MaxSeconds)
            {
                problems.Add(new AssetProblem(entry.File, entry.Line, name,
                    FormattableString.Invariant($"lasts {entry.Recipe.Seconds:0.#} s, longer than {SoundRecipe.MaxSeconds} s")));
                sounds.Remove(name);
            }
        }
    }

    /// <summary>Every part of a mix, including the parts of mixes written inside it.</summary>
    internal static IEnumerable<MixPart> PartsOf(SoundRecipe recipe)
    {
        if (recipe is not MixRecipe mix)
            yield break;
        foreach (var part in mix.Parts)
        {
            yield return part;
            // Named parts are not entered, even once linked, so this walk ends although references
            // may still form a loop.
            if (part.Reference == null && part.Recipe != null)
            {
                foreach (var inner in PartsOf(part.Recipe))
                    yield return inner;
            }
        }
    }

    private static void RemoveLoops(Dictionary<string, Located<SoundRecipe>> sounds, List<AssetProblem> problems)
    {
        var done = new HashSet<string>();
        var path = new List<string>();
        foreach (var name in sounds.Keys.ToArray())
        {
            if (sounds.ContainsKey(name))
                Visit(name);
        }

        // Depth-first walk: path holds the names being visited, done the finished ones. For a -> b
        // -> a, the second visit to a finds it at index 0 and removes it; b goes later, in Link,
        // because a is missing.
        void Visit(string name)
        {
            if (done.Contains(name) || !sounds.TryGetValue(name, out var entry))
                return;
            int at = path.IndexOf(name);
            if (at >= 0)
            {
                var loop = string.Join(" -> ", path.Skip(at).Append(name));
                problems.Add(new AssetProblem(entry.File, entry.Line, name, $"mixes contain each other ({loop}); \"{name}\" is left out"));
                sounds.Remove(name);
                return;
            }
            path.Add(name);
            foreach (var part in PartsOf(entry.Recipe).ToArray())
            {
                if (part.Reference != null)
                    Visit(part.Reference);
            }
            path.RemoveAt(path.Count - 1);
            done.Add(name);
        }
    }
}
