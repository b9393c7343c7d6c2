using System.Collections;
using System.Numerics;
using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Game.WorldInteraction;

namespace Nightlens.Game.Walkthrough;

// "Lights Out": the note, the custard, the breakers solved by the dial, the far hall, the sticking exit door.
public sealed partial class WalkthroughBot
{
    private string? _shotPending;
    private readonly HashSet<string> _shotScenes = [];

    /// <summary>Takes the picture a chapter has waiting, if any; the pilot calls it with a hotspot in focus.</summary>
    internal bool AtHotspot()
    {
        if (_shotPending == null)
            return false;
        TakeSnapshot(_shotPending);
        _shotPending = null;
        return true;
    }

    private IEnumerator ChapterStart(World world, Pilot pilot, string scene, bool nightVision = true)
    {
        _lastChapter = scene;
        if (world.FindFirst<CustardCounter>() is { } counter)
            _custardTotals[scene] = counter.maxCustards;
        yield return pilot.WaitForControl("the opening");
        yield return Wait(world, 0.5);
        // The night vision, as a player in the dark would; the Keeper's stair has its lamps.
        if (nightVision)
        {
            Hands.Tap(Key.N);
            yield return Wait(world, 0.6);
        }
        // The chapter's picture is taken at its first hotspot, its prompt on the screen; once, not again after a catch.
        if (_shotScenes.Add(scene))
            _shotPending = scene;
    }

    /// <summary>
    /// Uses a note, reads its page for a moment and puts it down with Escape, as a player would. The game holds
    /// still while the page is open, so the reading is counted in frames.
    /// </summary>
    internal IEnumerator ReadNote(World world, Pilot pilot, string path, string what)
    {
        var page = Guidance.NotePage.Of(world);
        yield return pilot.Use(path, what, () => page?.IsOpen == true);
        if (page == null || !page.IsOpen)
        {
            Fail($"{what} did not open on its page");
            yield break;
        }
        Note($"reading {what}: \"{page.Shown?.Title.English}\"");
        for (int i = 0; i < 45; i++)
            yield return null;
        Hands.Tap(Key.Escape);
        for (int i = 0; i < 30 && page.IsOpen; i++)
            yield return null;
        yield return null;
        Check(!page.IsOpen && world.Clock.TimeScale > 0f, $"{what} put down with Escape, and the game goes on");
        if (Guidance.Objectives.Of(world)?.Current is { } objective)
            Note($"the objective now: \"{objective.Text.English}\"");
    }

    /// <summary>Takes every pot of custard (and battery) that can be walked to now, the nearest first.</summary>
    internal IEnumerator CollectCustard(World world, Pilot pilot)
    {
        var skipped = new HashSet<GameObject>();
        var pots = new List<GameObject>();
        while (!Failed)
        {
            pots.Clear();
            world.FindAllWithTag(CustardCounter.CustardTag, pots);
            // The spare batteries on the way too, as a player would take them.
            world.FindAllWithTag(Player.BatteryPickup.BatteryTag, pots);
            var feet = pilot.Feet;
            GameObject? next = null;
            Vector3? stand = null;
            foreach (var pot in pots.Where(p => !skipped.Contains(p)).OrderBy(p => Vector3.Distance(p.Transform.Position, feet)))
            {
                stand = pilot.StandingPlace(pot.Transform.Position, 1.7f);
                if (stand != null)
                {
                    next = pot;
                    break;
                }
                skipped.Add(pot);
            }
            if (next == null)
                yield break;
            var taken = next;
            yield return pilot.Use(PathOf(taken), taken.Name, () => !taken.ActiveSelf);
            if (!taken.ActiveSelf)
                Note($"took {taken.Name}");
        }
    }

    private static string PathOf(GameObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent)
            names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private IEnumerator LightsOut(World world)
    {
        var pilot = new Pilot(this, world);
        // The storeroom is reached only crouching through the duct in its wall.
        pilot.Router.Passages.Add(new Passage("the duct", new Vector3(2.6f, 0f, 0.75f), new Vector3(2.6f, 0f, -1.9f), true, () => true));
        yield return ChapterStart(world, pilot, "Chapter 0_0");
        yield return ReadNote(world, pilot, "Note", "the note");
        yield return CollectCustard(world, pilot);
        yield return Breakers(world, pilot);
        yield return CollectCustard(world, pilot);
        yield return null;
        var counter = world.FindFirst<CustardCounter>();
        Check(counter != null && counter.TotalCustards == counter.maxCustards, $"every pot of custard taken ({counter?.TotalCustards}/{counter?.maxCustards})");
        yield return StickingDoor(world, pilot);
    }

    private static float DialAngle(World world)
    {
        var needle = world.FindByPath("Breaker Panel/Dial Mount/Needle");
        if (needle == null)
            return 0f;
        float y = needle.Transform.LocalEulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }

    // The breakers by the dial alone: a pull that turns the needle back is undone, one that turns it up is kept,
    // round the row again until the power comes back.
    private IEnumerator Breakers(World world, Pilot pilot)
    {
        yield return ReadNote(world, pilot, "Workbench/Clipboard", "the clipboard");
        var pulls = world.FindByPath("Breaker Panel/Pulls");
        if (pulls == null)
        {
            Fail("the breaker panel has no levers");
            yield break;
        }
        int count = 0;
        for (int round = 0; round < 4 && pulls.ActiveSelf && !Failed; round++)
        {
            for (int lever = 1; lever <= 5 && pulls.ActiveSelf && !Failed; lever++)
            {
                string path = $"Breaker Panel/Pulls/Pull {lever}";
                float before = DialAngle(world);
                yield return pilot.Use(path, $"breaker {lever}", () => !pulls.ActiveSelf || MathF.Abs(DialAngle(world) - before) > 0.5f);
                count++;
                yield return Wait(world, 0.3);
                float after = DialAngle(world);
                Note($"pulled breaker {lever}: the dial went from {before:0.0} to {after:0.0}");
                if (pulls.ActiveSelf && after < before - 0.5f)
                {
                    yield return pilot.Use(path, $"breaker {lever} back", () => !pulls.ActiveSelf || MathF.Abs(DialAngle(world) - after) > 0.5f);
                    count++;
                    yield return Wait(world, 0.3);
                }
            }
        }
        Check(!pulls.ActiveSelf, $"the breakers brought the power back ({count} pulls)");
        var door = world.Find("Door D")?.GetComponent<automaticDoors>();
        double until = world.Clock.Time + 5;
        while (door != null && !door.openable && world.Clock.Time < until)
            yield return null;
        Check(door?.openable == true, "the corridor door has power");
    }

    // The exit sticks: the first go answers the first prompt and lets the second pass, which leaves it shut; the
    // second go answers both.
    private IEnumerator StickingDoor(World world, Pilot pilot)
    {
        var door = world.Find("Exit Door");
        var cutscene = door?.GetComponent<Cutscene>();
        if (door == null || cutscene == null)
        {
            Fail("no exit door");
            yield break;
        }
        for (int go = 1; go <= 3 && !Failed; go++)
        {
            bool answerSecond = go > 1;
            yield return pilot.Use("Exit Door", "the exit door", () => cutscene.IsPlaying);
            Goal = "the exit door's prompts";
            var shove = world.FindIncludingInactive("Door Shove");
            var heave = world.FindIncludingInactive("Door Heave");
            while (cutscene.IsPlaying && world.Scenes.ActiveScene == "Chapter 0_0")
            {
                if (shove != null && shove.ActiveInHierarchy && world.Prefs.GetString(shove.Name) != "1")
                    Hands.Hold(Key.W);
                if (answerSecond && heave != null && heave.ActiveInHierarchy && world.Prefs.GetString(heave.Name) != "1")
                    Hands.Hold(Key.D);
                yield return null;
                if (world.Scenes.PendingLoad != null)
                    break;
            }
            Note($"go {go} at the door: \"Door Shove\" {world.Prefs.GetString("Door Shove")}, \"Door Heave\" {world.Prefs.GetString("Door Heave")}");
            if (world.Scenes.PendingLoad != null || world.Prefs.GetString(Campaign.PrefKeys.Chapter) == "Chapter 1_0")
            {
                Check(answerSecond, "the door gave way only once both prompts were answered");
                yield return Wait(world, 30);
                yield break;
            }
            Check(!answerSecond, "a missed prompt leaves the door shut and the way open to try again");
            yield return Wait(world, 1.0);
        }
        Fail("the exit door never gave way");
    }
}
