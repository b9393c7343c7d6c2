/*
 * Compares the world's lookups by name and tag with what the objects themselves say. One test
 * walks a pool of identically named objects through activation and destruction; the other makes
 * thousands of random changes and repeats the comparison after each one. Where several objects
 * match, any of them is a right answer, so AssertOneOf checks membership and not identity.
 */
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Tests;

/// <summary>
/// Finding by name and tag keeps active, inactive and dying objects apart in its index. These tests drive
/// every kind of change against a plain scan of all objects, so an index that drifts shows at once.
/// </summary>
public sealed class FindingTests
{
    [Fact]
    public void The_active_one_is_found_among_inactive_twins_and_every_change_is_followed()
    {
        using var world = new World();
        var pool = Enumerable.Range(0, 6).Select(_ =>
        {
            var coin = world.CreateObject("Coin");
            coin.Tag = "Custard";
            coin.SetActive(false);
            return coin;
        }).ToList();
        // All six twins are inactive, so the plain lookups find nothing while the one that
        // includes inactive objects still does.
        Assert.Null(world.Find("Coin"));
        Assert.Null(world.FindWithTag("Custard"));
        Assert.Contains(world.FindIncludingInactive("Coin"), pool);

        pool[4].SetActive(true);
        Assert.Same(pool[4], world.Find("Coin"));
        Assert.Same(pool[4], world.FindWithTag("Custard"));

        // Dying objects are found by nothing, even before the end of the frame.
        world.Destroy(pool[4]);
        Assert.Null(world.Find("Coin"));
        foreach (var coin in pool.Where(c => c != pool[4]))
            world.Destroy(coin);
        Assert.Null(world.FindIncludingInactive("Coin"));
        // Destroyed objects leave the lookups at once but are removed from the world only when a
        // frame runs, so the count is checked after one.
        world.RunFrame(0.1f);
        Assert.Equal(0, world.ObjectCount);
    }

    [Fact]
    public void Random_changes_keep_finding_equal_to_a_scan_of_all_objects()
    {
        using var world = new World();
        // The fixed seed makes a failure repeatable, and the step number in the message tells
        // where to stop.
        var random = new Random(7);
        string[] names = ["a", "b", "c"];
        string[] tags = ["Untagged", "Player", "Monster"];
        var all = new List<GameObject>();
        for (int step = 0; step < 3000; step++)
        {
            // Objects waiting to be destroyed still count as live here, so later steps may rename,
            // retag, toggle or move them. None of that may bring them back into a lookup.
            var live = all.Where(o => !o.IsDestroyed).ToList();
            var pick = live.Count > 0 ? live[random.Next(live.Count)] : null;
            // Creation takes two of the eight draws and destruction a third of one, so the
            // population grows over the run.
            switch (random.Next(8))
            {
                case 0 or 1:
                    var parent = pick != null && random.Next(3) == 0 ? pick.Transform : null;
                    var made = world.CreateObject(names[random.Next(3)], parent);
                    made.Tag = tags[random.Next(3)];
                    all.Add(made);
                    break;
                // Toggling a parent also changes whether its children are active in the hierarchy,
                // though their own flag stays as it was. The index has to follow that too.
                case 2: pick?.SetActive(!pick.ActiveSelf); break;
                case 3: if (pick != null) pick.Name = names[random.Next(3)]; break;
                case 4: if (pick != null) pick.Tag = tags[random.Next(3)]; break;
                case 5: if (random.Next(3) == 0) world.Destroy(pick); break;
                case 6:
                    var to = live.Count > 1 && random.Next(2) == 0 ? live[random.Next(live.Count)].Transform : null;
                    // An object is not moved under its own descendant, as that would close a loop
                    // in the hierarchy. A null target moves it to the root.
                    if (pick != null && (to == null || !to.IsChildOf(pick.Transform)))
                        pick.Transform.SetParent(to);
                    break;
                // Only this draw runs a frame, so dying objects usually linger through several
                // other changes before they are gone.
                default: world.RunFrame(0.02f); break;
            }
            foreach (var name in names)
            {
                var findable = all.Where(o => !o.IsDestroyed && !o.PendingDestroy && o.Name == name).ToList();
                AssertOneOf(findable.Where(o => o.ActiveInHierarchy).ToList(), world.Find(name), $"Find({name}) at step {step}");
                AssertOneOf(findable, world.FindIncludingInactive(name), $"FindIncludingInactive({name}) at step {step}");
            }
            foreach (var tag in tags)
            {
                var active = all.Where(o => !o.IsDestroyed && !o.PendingDestroy && o.Tag == tag && o.ActiveInHierarchy).ToList();
                AssertOneOf(active, world.FindWithTag(tag), $"FindWithTag({tag}) at step {step}");
                var found = new List<GameObject>();
                world.FindAllWithTag(tag, found);
                Assert.Equal(active.ToHashSet(), found.ToHashSet());
                // The sets above hide duplicates; equal counts show that no object was listed
                // twice.
                Assert.Equal(active.Count, found.Count);
            }
        }
    }

    /// <summary>
    /// With no candidates the lookup must give null; otherwise it must give one of them. The text
    /// in what names the lookup and the step.
    /// </summary>
    private static void AssertOneOf(List<GameObject> candidates, GameObject? found, string what)
    {
        if (candidates.Count == 0)
            Assert.True(found == null, $"{what} gave \"{found}\" where nothing should be found");
        else
            Assert.True(found != null && candidates.Contains(found), $"{what} gave {(found == null ? "nothing" : "\"" + found + "\"")} instead of one of {candidates.Count}");
    }
}
