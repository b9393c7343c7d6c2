using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Scenes;

namespace Nightlens.Game.Battle;

/// <summary>What every move of the battle has, the fighter's and the boss's alike: its clip, its blows, their damage and the lunge.</summary>
public abstract class AttackMove
{
    /// <summary>The model's clip the move plays.</summary>
    public string animName = "";
    /// <summary>When the blows land; each kind of move says from what it counts.</summary>
    public float[] hitTimes = [];
    /// <summary>What each blow is worth.</summary>
    public int damage;
    /// <summary>Strength of the lunge: a push along the model's forward direction of this times 100.</summary>
    public float joltAmount;

    /// <summary>The number of blows.</summary>
    public int Blows => hitTimes?.Length ?? 0;
}

/// <summary>One move of the fighter's combo chain.</summary>
public sealed class FighterMove : AttackMove
{
    /// <summary>Wait after the last blow before the combo window opens.</summary>
    public float finishDelay;
    /// <summary>Played when the move starts; required.</summary>
    public AudioSource? sound;

    /// <summary>The fighter lunges at the first blow by default; <see cref="AttackMove.hitTimes"/> are waits, the first from the start of the move, each next one from the blow before.</summary>
    public FighterMove() => joltAmount = 1f;
}

/// <summary>One move of the boss; its <see cref="AttackMove.hitTimes"/> are times of the clip, and it lunges when the move begins.</summary>
public sealed class BossMove : AttackMove
{
    /// <summary>The boss closes in until it is at most this far from the fighter.</summary>
    public float minDistance;
    /// <summary>The object made at a blow becomes a child of the boss's root.</summary>
    public bool setParent;
    public Template? spawnObj;
    public Transform? spawnPos;
    /// <summary>Seconds of real time of the wind-up.</summary>
    public float delayBeforeAttack;
    public string delayAnim = "";
    public bool lookAtTarget;
    public float hitDistance = 2.5f;
    public AudioClip? audioClip;
}
