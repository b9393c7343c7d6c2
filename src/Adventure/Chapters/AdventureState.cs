using Nightlens.Engine.Core;

namespace Nightlens.Adventure.Chapters;

/// <summary>
/// What the framework remembers per world between components: the camera object cutscenes switched to and
/// the hotspot in focus this frame. Kept as a world service so no scene object has to exist for it.
/// </summary>
internal sealed class AdventureState
{
    public static AdventureState Of(World world) => world.Service<AdventureState>();

    public GameObject? CurrentCamera;

    public long FocusFrame = -1;
    public Hotspots.Hotspot? Focus;
    public float FocusScore;
}
