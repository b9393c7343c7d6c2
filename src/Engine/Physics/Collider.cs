using Nightlens.Engine.Core;

namespace Nightlens.Engine.Physics;

public enum TriggerPhase { Enter, Stay, Leave }

/// <summary>A shape that bodies collide with; a trigger only reports overlaps.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>Overlaps are reported as trigger enter/stay/leave instead of blocking.</summary>
    public bool IsTrigger { get; set; }
}
