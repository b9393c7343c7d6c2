using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;
using Nightlens.Engine.Scenes;

namespace Nightlens.Game.Battle;

/// <summary>
/// A hazard volume that hurts the player with "DoDamage" when the player is nearer to it than the x size of
/// its box collider (a distance between positions, compared strictly). Without <see cref="constantCheck"/> it
/// tests once, before its first frame; with it, every frame, at most once every <see cref="delayAgain"/>
/// seconds (the timer starts full, and keeps counting while the player is away), copying
/// <see cref="impactObj"/> onto the player at each hit; a <see cref="delayAgain"/> of 0 hits once and removes
/// the volume.
/// </summary>
public sealed class BattleDamage : Behaviour
{
    /// <summary>What takes the damage; the object named "Player" when unset.</summary>
    public GameObject? player;
    public bool constantCheck;
    public int damage = 10;
    public bool lookAtPlayer;
    public System.Numerics.Vector3 lookOffset;
    public Template? impactObj;
    /// <summary>Carried with the settings; nothing reads it.</summary>
    public bool knockDown;
    public float delayAgain;

    private readonly RequiredReferences _required = new();
    private BoxCollider? _box;

    /// <summary>Seconds since the last hit.</summary>
    public float timer { get; private set; }

    protected override void OnCreate()
    {
        player ??= World.Find(BattleNames.PlayerName);
        if (lookAtPlayer && player != null)
        {
            Transform.LookAt(player.Transform.Position);
            Transform.LocalEulerAngles += lookOffset;
        }
        timer = delayAgain;
    }

    protected override void OnStart()
    {
        if (!constantCheck && GameObject.IsAlive(player) && Reach(out float reach) && Distance() < reach)
            player!.SendMessage(BattleMessages.DoDamage, damage, requireReceiver: false);
    }

    protected override void OnUpdate()
    {
        if (!constantCheck || !GameObject.IsAlive(player) || !Reach(out float reach))
            return;
        if (Distance() < reach && timer >= delayAgain)
        {
            player!.SendMessage(BattleMessages.DoDamage, damage, requireReceiver: false);
            if (impactObj != null)
                World.Scenes.Instantiate(impactObj, player.Transform.Position, player.Transform.Rotation);
            if (delayAgain == 0f)
                World.Destroy(GameObject);
            timer = 0f;
        }
        timer += World.Clock.DeltaTime;
    }

    private float Distance() => System.Numerics.Vector3.Distance(Transform.Position, player!.Transform.Position);

    // The reach is the box's own size along x, not scaled by the object.
    private bool Reach(out float reach)
    {
        if (!Component.IsAlive(_box))
            _box = GetComponent<BoxCollider>();
        if (_box == null)
        {
            reach = 0f;
            return _required.Missing(this, "its box collider", "is missing", "it hurts nobody");
        }
        reach = _box.Size.X;
        return _required.Present();
    }
}
