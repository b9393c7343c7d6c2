/*
 * Provides the scene helpers and the trigger recorder for physics tests. A test creates a World,
 * adds a floor, static walls or trigger zones and dynamic boxes, then advances it with RunSeconds.
 * Walls have a collider alone, while boxes also get a Rigidbody, and that decides what the
 * simulation moves. TriggerLog is attached to an object to capture its trigger callbacks as text
 * in order of arrival.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;

namespace Nightlens.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: a floor, walls, boxes, triggers.</summary>
internal static class PhysicsStage
{
    public const float Step = Clock.FixedStep;

    public static GameObject Floor(World world, float top = 0f, float size = 20f)
    {
        var floor = world.CreateObject("Floor");
        // The slab is 1 thick, so its centre sits half a unit below the wanted surface.
        floor.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return floor;
    }

    public static GameObject Wall(World world, string name, Vector3 center, Vector3 size, string? layer = null, bool trigger = false)
    {
        var wall = world.CreateObject(name);
        wall.Transform.Position = center;
        var box = wall.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        // Without a layer argument the collider keeps the layer it was created with.
        if (layer != null) box.Layer = layer;
        return wall;
    }

    /// <summary>
    /// The position is the box's centre: a box of size 1 rests on a floor at 0 when Y is 0.5.
    /// </summary>
    public static (GameObject Object, Rigidbody Body) Box(World world, string name, Vector3 position, float size = 1f)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        var rb = o.AddComponent<Rigidbody>();
        return (o, rb);
    }

    public static void RunSeconds(World world, float seconds, float frame = Step)
    {
        // Rounds part frames up, less a small margin so that float error in the division cannot
        // add one.
        int frames = (int)MathF.Ceiling(seconds / frame - 1e-4f);
        for (int i = 0; i < frames; i++)
            world.RunFrame(frame);
    }
}

/// <summary>Writes down every trigger callback it receives, with the other collider's object.</summary>
internal sealed class TriggerLog : Behaviour
{
    public readonly List<string> Calls = [];
    protected override void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.Name);
    protected override void OnTriggerStay(Collider other)
    {
        // Repeated stays for one collider collapse into a single entry, so the list does not
        // depend on the number of steps: enter, stay, stay, leave gives three entries. Stays that
        // alternate between two colliders are all kept.
        if (Calls.Count == 0 || Calls[^1] != "stay " + other.Name)
            Calls.Add("stay " + other.Name);
    }
    protected override void OnTriggerLeave(Collider other) => Calls.Add("leave " + other.Name);
}
