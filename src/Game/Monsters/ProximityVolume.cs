using System.Numerics;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;

namespace Nightlens.Game.Monsters;

/// <summary>
/// Beside a looping audio source on a creature: the sound swells as the player comes nearer and is silent
/// beyond <see cref="range"/>, so a creature out of sight is still heard coming.
/// </summary>
public sealed class ProximityVolume : Behaviour
{
    public float range = 14f;
    public float loudest = 1f;

    private AudioSource? _source;
    private Transform? _player;

    protected override void OnUpdate()
    {
        if (!IsAlive(_source))
            _source = GetComponent<AudioSource>();
        if (_source == null)
            return;
        if (_player == null || !GameObject.IsAlive(_player.GameObject))
            _player = World.FindWithTag(AdventurePlayer.PlayerTag)?.Transform;
        float near = 0f;
        if (_player != null && range > 0f)
        {
            float d = Vector3.Distance(Position, _player.Position);
            near = MathX.Clamp01(1f - d / range);
        }
        _source.Volume = loudest * near * near;
    }
}
