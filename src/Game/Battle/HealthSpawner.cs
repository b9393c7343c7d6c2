using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Scenes;

namespace Nightlens.Game.Battle;

/// <summary>
/// Scatters health pick-ups: every <see cref="spawnDelay"/> seconds a copy of <see cref="toSpawn"/> appears at a
/// random point of the ball of <see cref="radius"/> around the spawner (its x and z; the spawner's own height
/// plus 0.5), and is removed again <see cref="spawnDelay"/> seconds later if nobody took it.
/// </summary>
public sealed class HealthSpawner : Behaviour
{
    public const float HeightAbove = 0.5f;

    public float spawnDelay = 10f;
    public Template? toSpawn;
    public float radius = 20f;

    private readonly RequiredReferences _required = new();

    /// <summary>Seconds since the last spawn.</summary>
    public float timer { get; private set; }

    /// <summary>The last copy made.</summary>
    public GameObject? spawned { get; private set; }

    protected override void OnUpdate()
    {
        if (timer < spawnDelay)
        {
            timer += World.Clock.DeltaTime;
            return;
        }
        if (toSpawn == null)
        {
            _required.Missing(this, nameof(toSpawn), consequence: "nothing is spawned");
            return;
        }
        _required.Present();
        var centre = Transform.Position;
        var p = centre + World.Random.InsideUnitSphere * radius;
        spawned = World.Scenes.Instantiate(toSpawn, new Vector3(p.X, centre.Y + HeightAbove, p.Z), Transform.Rotation);
        World.Destroy(spawned, spawnDelay);
        timer = 0f;
    }
}
