/*
 * Checks the object model of the engine: behaviour callbacks, lookups by name, tag and path,
 * deferred destruction, the frame clock, Euler angles and transform hierarchies. Each world test
 * builds its own World and drives it by hand, so nothing advances between two RunFrame calls.
 * Probe is the shared instrument: it records lifecycle callbacks in order and counts updates, and
 * tests compare its list with the exact sequence they expect. The Euler test needs no world and
 * works on MathX alone.
 */
using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Tests;

public class ObjectTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = [];
        public bool ThrowInUpdate;
        public int Updates;
        protected override void OnCreate() => Calls.Add("create");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
        protected override void OnUpdate()
        {
            // Counted before the throw, so an update that fails still shows that it was called.
            Updates++;
            if (ThrowInUpdate) throw new InvalidOperationException("update broke");
        }
    }

    [Fact]
    public void A_behaviour_under_an_inactive_parent_is_created_when_it_first_becomes_active()
    {
        using var world = new World();
        var parent = world.CreateObject("parent");
        parent.SetActive(false);
        var child = world.CreateObject("child", parent.Transform);
        var p = child.AddComponent<Probe>();
        // Adding a component under an inactive parent runs no callback, not even create. The
        // child's own flag is still on; only the parent holds it back.
        Assert.Empty(p.Calls);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["create", "enable"], p.Calls);
        // Only the first of these three switches changes whether the child is active in the
        // hierarchy, so only one disable is recorded. Turning the child on under an inactive
        // parent must not enable it.
        child.SetActive(false);
        parent.SetActive(false);
        child.SetActive(true);
        Assert.Equal(["create", "enable", "disable"], p.Calls);
        // A behaviour switched off by its own flag stays off when the hierarchy becomes active, so
        // the list does not grow.
        p.Enabled = false;
        parent.SetActive(true);
        Assert.Equal(["create", "enable", "disable"], p.Calls);
    }

    [Fact]
    public void A_behaviour_that_throws_is_logged_with_its_object_and_the_others_still_run()
    {
        var (log, entries) = Log.Capturing();
        using var world = new World(new WorldOptions { Log = log });
        var bad = world.CreateObject("bad").AddComponent<Probe>();
        bad.ThrowInUpdate = true;
        var good = world.CreateObject("good").AddComponent<Probe>();
        world.RunFrame(0.1f);
        world.RunFrame(0.1f);
        Assert.Equal(2, good.Updates);
        Assert.Equal(2, bad.Updates);
        // One error per frame over two frames. A behaviour that throws is not switched off, and
        // the message must hold both the quoted object name and the callback's name.
        Assert.Equal(2, entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("\"bad\"") && e.Message.Contains("Update")));
    }

    [Fact]
    public void Finding_by_name_tag_and_path()
    {
        using var world = new World();
        var player = world.CreateObject("You");
        player.Tag = "Player";
        var fps = world.CreateObject("FPS", player.Transform);
        var cam = world.CreateObject("FPS_Camera", fps.Transform);
        cam.Tag = "MainCamera";
        // Switching off the middle object makes the camera inactive through its parent, although
        // its own flag is never touched.
        fps.SetActive(false);

        Assert.Same(player, world.Find("You"));
        Assert.Same(player, world.FindWithTag("Player"));
        // Inactive objects are not found by name or tag, but are found by path.
        Assert.Null(world.Find("FPS_Camera"));
        Assert.Null(world.FindWithTag("MainCamera"));
        Assert.Same(cam, player.Transform.Find("FPS/FPS_Camera")?.GameObject);
        Assert.Same(cam, world.FindByPath("You/FPS/FPS_Camera"));
        Assert.Null(player.Transform.Find("FPS/Nothing"));

        // Renaming and retagging must update the lookups: the old key stops matching at once and
        // the new name finds the same object.
        player.Name = "Someone";
        player.Tag = "Untagged";
        Assert.Null(world.Find("You"));
        Assert.Same(player, world.Find("Someone"));
        Assert.Null(world.FindWithTag("Player"));

        // Destroy hides the object from name lookup immediately, but the count and the child's
        // destruction are checked only after a frame has run. Destroying the root takes FPS and
        // the camera with it, hence a count of 0.
        world.Destroy(player);
        Assert.Null(world.Find("Someone"));
        world.RunFrame(0.1f);
        Assert.Equal(0, world.ObjectCount);
        Assert.True(cam.IsDestroyed);
    }

    [Fact]
    public void Tag_lookups_stay_right_when_many_objects_come_and_go()
    {
        using var world = new World();
        var monsters = Enumerable.Range(0, 50).Select(i =>
        {
            var m = world.CreateObject("m" + i);
            m.Tag = "Monster";
            return m;
        }).ToList();
        // Removes indices 0, 3, up to 48, which is 17 of the 50, so 33 must remain. Taking them
        // from all over the range tests that removal does not lose or duplicate the neighbours.
        foreach (var m in monsters.Where((_, i) => i % 3 == 0))
            world.Destroy(m);
        world.RunFrame(0.1f);
        var found = new List<GameObject>();
        world.FindAllWithTag("Monster", found);
        // Both sides are sorted by name, so the test does not depend on the order in which the
        // lookup returns objects.
        Assert.Equal(monsters.Where((_, i) => i % 3 != 0).OrderBy(m => m.Name), found.OrderBy(m => m.Name));
        foreach (var m in monsters.Where((_, i) => i % 3 != 0))
            Assert.Same(m, world.Find(m.Name));
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object()
    {
        using var world = new World();
        var o = world.CreateObject("o");
        var p = o.AddComponent<Probe>();
        world.Destroy(p);
        // Destruction is deferred: the component can still be fetched until the next frame runs,
        // and only then are disable and destroy expected along with the earlier calls.
        Assert.NotNull(o.GetComponent<Probe>());
        world.RunFrame(0.1f);
        Assert.Null(o.GetComponent<Probe>());
        Assert.Equal(["create", "enable", "disable", "destroy"], p.Calls);
        Assert.False(o.IsDestroyed);
    }

    [Fact]
    public void Clock_clamps_the_frame_time_and_caps_fixed_steps()
    {
        using var world = new World();
        world.RunFrame(5f);
        // A frame of 5 seconds is cut to a third of a second, and even that may run no more fixed
        // steps than the cap.
        Assert.Equal(1f / 3f, world.Clock.DeltaTime, 5);
        Assert.Equal(Clock.MaxFixedStepsPerFrame, world.LastFixedSteps);
        world.RunFrame(0.05f);
        // Just two steps for 0.05 seconds: the time cut from the long frame is not made up later.
        Assert.Equal(2, world.LastFixedSteps);
        world.Clock.TimeScale = 0f;
        world.RunFrame(0.05f);
        Assert.Equal(0, world.LastFixedSteps);
        Assert.Equal(0f, world.Clock.DeltaTime);
        Assert.Equal(0.05f, world.Clock.UnscaledDeltaTime, 5);
        // A NaN scale would turn every scaled frame time into NaN, so it must not be stored.
        world.Clock.TimeScale = float.NaN;
        Assert.Equal(0f, world.Clock.TimeScale);
    }

    /// <summary>
    /// The pitches stay clear of straight up and straight down, where yaw and roll turn about the
    /// same axis and could not be read back separately.
    /// </summary>
    public static TheoryData<Vector3> Angles => new()
    {
        new Vector3(0, 0, 0),
        new Vector3(30, 0, 0),
        new Vector3(0, 90, 0),
        new Vector3(10, 200, 30),
        new Vector3(350, 45, 270),
        new Vector3(80, 10, 5),
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Euler_angles_read_back_as_written(Vector3 degrees)
    {
        var q = MathX.Euler(degrees);
        var back = MathX.ToEuler(q);
        var q2 = MathX.Euler(back);
        // A quaternion and its negative describe the same rotation, so the dot product may be near
        // 1 or near -1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.99999f, $"{degrees} read back as {back}");
        for (int i = 0; i < 3; i++)
        {
            // Angles are compared modulo a full turn: 350 read back as -10 differs by 360, which
            // wraps to 0. Float error can also leave a difference just under 360, hence the second
            // bound.
            float d = MathF.Abs(degrees[i] - back[i]) % 360f;
            Assert.True(d < 0.01f || d > 359.99f, $"{degrees} read back as {back}");
        }
    }

    [Fact]
    public void Transforms_combine_down_the_hierarchy()
    {
        using var world = new World();
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("child", parent.Transform);
        // The parent's scale doubles the offset to 2 and its yaw turns it onto +X, so the child
        // lands at 10 + 2 = 12.
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns local forward (+Z) to world +X (to the right).
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
        AssertNear(-Vector3.UnitZ, child.Transform.Right);

        // Translate follows the child's own axes but ignores the inherited scale: the child moves
        // 1 along world +X, from 12 to 13, not 2.
        child.Transform.Translate(new Vector3(0, 0, 1));
        AssertNear(new Vector3(13, 0, 0), child.Transform.Position);

        // Detaching keeps the world pose, so the scale of 2 that came from the parent has to move
        // into the child's local scale.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(13, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);

        child.Transform.LookAt(new Vector3(13, 0, 10));
        AssertNear(Vector3.UnitZ, child.Transform.Forward);
        // Looking straight down is the degenerate case, since the view direction is parallel to
        // the up axis. Only the forward vector is checked.
        child.Transform.LookAt(new Vector3(13, -5, 0));
        AssertNear(-Vector3.UnitY, child.Transform.Forward);
        // Pitch down is positive.
        child.Transform.EulerAngles = new Vector3(90, 0, 0);
        AssertNear(-Vector3.UnitY, child.Transform.Forward);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
