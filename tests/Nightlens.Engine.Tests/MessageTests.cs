/*
 * Checks how a message sent by name to a game object finds the methods of its components, and what
 * is logged when no component takes it or a handler throws. Each test builds its own world through
 * NewWorld, attaches small private behaviours that record what they were called with, sends by
 * name, then reads their fields or the captured log. The last test also measures that repeated
 * sends allocate no memory.
 */
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Tests;

public class MessageTests
{
    private sealed class Health : Behaviour
    {
        public int Taken;
        public int Pokes;
        public void DoDamage(int amount) => Taken += amount;
        private void Poke() => Pokes++;
    }

    private sealed class Armour : Behaviour
    {
        public int Blocked;
        public void DoDamage(int amount) => Blocked += amount;
        public void Heal(int amount) => Blocked -= amount;
    }

    private sealed class Listener : Behaviour
    {
        public object? Got;
        public void Hear(object what) => Got = what;
        public void Boom() => throw new InvalidOperationException("bad handler");
    }

    /// <summary>
    /// The list is filled by the world's log as the test runs, so read it only after the sends
    /// under test.
    /// </summary>
    private static (World, List<LogEntry>) NewWorld()
    {
        var (log, entries) = Log.Capturing();
        return (new World(new WorldOptions { Log = log }), entries);
    }

    [Fact]
    public void A_message_reaches_every_component_with_the_method()
    {
        var (world, _) = NewWorld();
        var o = world.CreateObject("fighter");
        var h = o.AddComponent<Health>();
        var a = o.AddComponent<Armour>();
        Assert.True(o.SendMessage("DoDamage", 7));
        Assert.Equal(7, h.Taken);
        Assert.Equal(7, a.Blocked);
        // Private methods and no-argument forms are reached too; an argument is ignored by a method without a parameter.
        Assert.True(o.SendMessage("Poke"));
        Assert.True(o.SendMessage("Poke", 3));
        Assert.Equal(2, h.Pokes);
    }

    /// <summary>
    /// The object holds a component without an Interact method, so the send returns false in both
    /// rows; only the log line depends on the flag.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_message_nobody_takes_is_an_error_only_when_a_receiver_is_required(bool required, bool logged)
    {
        var (world, log) = NewWorld();
        var o = world.CreateObject("door");
        o.AddComponent<Armour>();
        Assert.False(o.SendMessage(MessageNames.Interact, required));
        Assert.Equal(logged, log.Any(e => e.Level == LogLevel.Error && e.Message.Contains("\"Interact\"") && e.Message.Contains("\"door\"")));
    }

    [Fact]
    public void Inactive_objects_and_wrong_argument_types_count_as_no_receiver()
    {
        var (world, log) = NewWorld();
        var o = world.CreateObject("fighter");
        var h = o.AddComponent<Health>();
        // DoDamage exists here but takes an int, so the string finds no match. The waived receiver
        // keeps this send out of the log.
        Assert.False(o.SendMessage("DoDamage", "seven", requireReceiver: false));
        o.SetActive(false);
        Assert.False(o.SendMessage("DoDamage", 3));
        Assert.Equal(0, h.Taken);
        // Two sends failed but only the second, to the inactive object, required a receiver, hence
        // exactly one error.
        Assert.Single(log, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void An_object_parameter_takes_any_argument_and_a_throwing_handler_is_contained()
    {
        var (world, log) = NewWorld();
        var o = world.CreateObject("ear");
        var l = o.AddComponent<Listener>();
        o.SendMessage("Hear", 42);
        Assert.Equal(42, l.Got);
        // A handler that throws still counts as a receiver, so the result is true and the
        // exception shows only in the log.
        Assert.True(o.SendMessage("Boom"));
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains("bad handler") && e.Message.Contains("\"ear\""));
    }

    [Fact]
    public void Sending_allocates_nothing_once_the_types_are_known()
    {
        var (world, _) = NewWorld();
        var o = world.CreateObject("fighter");
        var h = o.AddComponent<Health>();
        o.AddComponent<Armour>();
        // More names than a small cache would hold: each one still costs nothing once seen.
        string[] others = ["Heal", "Stun", "Shield", "Bless", "Poison"];
        o.SendMessage("DoDamage", 1);
        o.SendMessage("Poke");
        foreach (var name in others)
            o.SendMessage(name, 1, requireReceiver: false);
        // The counter covers this thread only, so tests running in parallel do not disturb it. The
        // sends above come first because first use of a name may allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            o.SendMessage("DoDamage", 1);
            o.SendMessage("Poke");
            foreach (var name in others)
                o.SendMessage(name, 1, requireReceiver: false);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // One warm-up send plus 1000 in the loop, each of amount 1.
        Assert.Equal(1001, h.Taken);
    }
}
