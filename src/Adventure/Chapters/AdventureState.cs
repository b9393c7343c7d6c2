using System.Runtime.CompilerServices;
using Nightlens.Engine.Core;

namespace Nightlens.Adventure.Chapters;

/// <summary>
/// What the framework remembers per world between components: the camera object cutscenes switched to and
/// the hotspot in focus this frame. Kept beside the world (not in it) so no scene object has to exist for it.
/// </summary>
internal sealed class AdventureState
{
    private static readonly ConditionalWeakTable<World, AdventureState> States = new();

    public static AdventureState Of(World world) => States.GetValue(world, static _ => new AdventureState());

    public GameObject? CurrentCamera;

    public long FocusFrame = -1;
    public Hotspots.Hotspot? Focus;
    public float FocusScore;
}
