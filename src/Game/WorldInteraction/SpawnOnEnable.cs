using Nightlens.Engine.Core;
using Nightlens.Engine.Scenes;

namespace Nightlens.Game.WorldInteraction;

/// <summary>Each time it is switched on (the first time too), puts a copy of <see cref="toSpawn"/> where its object stands, at the top of the scene.</summary>
public sealed class SpawnOnEnable : Behaviour
{
    public Template? toSpawn;

    protected override void OnEnable()
    {
        if (toSpawn != null)
            World.Scenes.Instantiate(toSpawn, Transform.Position, Transform.Rotation);
    }
}
