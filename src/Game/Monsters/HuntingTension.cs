using System.Numerics;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;

namespace Nightlens.Game.Monsters;

/// <summary>
/// On a creature that hunts: the nearer it is to the player, and the more the player gives themself away
/// (moving, running; less so crouched and still), the more dread it claims in <see cref="Tension"/>. Full
/// dread within <see cref="near"/> units, none beyond <see cref="far"/>.
/// </summary>
public sealed class HuntingTension : Behaviour
{
    public float near = 3f;
    public float far = 18f;
    /// <summary>How much of the dread this creature can bring at most, 0..1 (a patroller less than the hunter).</summary>
    public float weight = 1f;
    /// <summary>Share of the dread that stays while the player keeps still.</summary>
    public float stillShare = 0.5f;

    private Transform? _player;
    private Vector3 _lastPlayer;
    private bool _seen;
    private float _moving;

    /// <summary>The claim of the last frame.</summary>
    public float Claim { get; private set; }

    protected override void OnUpdate()
    {
        if (_player == null || !GameObject.IsAlive(_player.GameObject))
        {
            _player = World.FindWithTag(AdventurePlayer.PlayerTag)?.Transform;
            _seen = false;
        }
        float dt = World.Clock.DeltaTime;
        if (_player == null || dt <= 0f)
            return;
        var p = _player.Position;
        var step = p - _lastPlayer;
        step.Y = 0f;
        float speed = _seen ? step.Length() / dt : 0f;
        _lastPlayer = p;
        _seen = true;
        // Moving shows at once and fades over about half a second after stopping.
        float target = Math.Clamp(speed / 2f, 0f, 1f);
        _moving = target > _moving ? target : _moving + (target - _moving) * (1f - MathF.Exp(-dt / 0.5f));
        float crouched = _player.GameObject.GetComponent<Player.playerFPS>() is { isCrouching: true } ? 0.7f : 1f;
        float exposure = crouched * (stillShare + (1f - stillShare) * _moving);
        float d = Vector3.Distance(Position, p);
        float span = Math.Max(0.01f, far - near);
        float closeness = Math.Clamp((far - d) / span, 0f, 1f);
        closeness = closeness * closeness * (3f - 2f * closeness);
        Claim = float.IsFinite(closeness) ? Math.Clamp(weight, 0f, 1f) * closeness * exposure : 0f;
        Tension.For(World).Report(Claim);
    }
}
