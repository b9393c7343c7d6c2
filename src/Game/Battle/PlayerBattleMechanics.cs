using System.Numerics;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.Scenes;

namespace Nightlens.Game.Battle;

/// <summary>
/// The player's fighter in a boss battle, on its root object (tagged and named "Player", with a rigid body
/// and a collider). It always faces the boss (the object tagged "Monster"): "Horizontal" and "Vertical" move it
/// relative to that facing while the model child turns toward the way it moves; holding Attack plays the combo
/// chain of <see cref="attacks"/> (each next move if Attack is held in the 0.3 s of real time after a move),
/// holding Block blocks while stamina lasts and, with a direction press begun while blocking, rolls; Run runs
/// on stamina, which grows back while none of these is held. "DoDamage" knocks it back and costs health, or
/// only stamina when the block holds. Input comes from the action map, by the bound actions.
/// </summary>
public sealed partial class PlayerBattleMechanics : Behaviour
{
    public const float BlendTime = 0.2f;
    public const float AttackingSpeed = 0.5f;
    public const float RollSpeed = 8f;
    public const float ComboWindow = 0.3f;
    public const float HurtSeconds = 0.5f;
    public const float KnockBack = 100f;
    public const float StaminaRegen = 15f;
    public const float RunCost = 10f;
    public const float RollCost = 15f;
    public const float RollNeeds = 10f;
    public const string IdleClip = "Idle";
    public const string WalkClip = "Walk";
    public const string RunClip = "Run";
    public const string BlockClip = "Block";
    public const string RollClip = "Roll";
    public const string HurtClip = "Hurt";

    /// <summary>Carried with the settings; nothing reads it.</summary>
    public Camera? cam;
    /// <summary>The animation controller on the model child; its object is the model. Required.</summary>
    public Animator? mc;
    public float walkSpeed = 3f;
    public float runSpeed = 5f;
    /// <summary>The boss: replaced every frame by the object tagged "Monster".</summary>
    public GameObject? target;
    /// <summary>The fighter's health and stamina. Required.</summary>
    public BattleHealth? playerHealth;
    public Template? blockImpact;
    public Transform? blockPos;
    /// <summary>The combo chain, in order; at least one.</summary>
    public List<FighterMove> attacks = [];
    /// <summary>Carried with the settings; nothing reads it.</summary>
    public float attackDistance = 2f;
    /// <summary>The difficulty numbers (content/difficulty.yaml) that scale the damage the fighter takes and its blows deal; empty for none.</summary>
    public string damageTakenBy = "";
    public string damageDealtBy = "";

    /// <summary>A hit met the raised block: true when the block held (stamina paid), false when it broke.</summary>
    public event Action<bool>? Guarded;

    /// <summary>Game time the last roll ended (or now, while rolling), and where it began.</summary>
    public double LastRolled { get; private set; } = double.NegativeInfinity;
    public Vector3 RolledFrom { get; private set; }

    private readonly RequiredReferences _required = new();
    private readonly SequencePool<AttackNowRun> _attackRuns = new();
    private readonly SequencePool<DelayTimeRun> _delayRuns = new(2);
    private readonly SequencePool<HurtRun> _hurtRuns = new(4);
    private readonly SequencePool<RollingRun> _rollRuns = new();
    private readonly FighterBody _fighterBody;
    private string? _reportedSilentMove;

    /// <summary>Carried; never set or read.</summary>
    public bool isfalling { get; private set; }
    /// <summary>Movement this frame (along the raw directions during a roll).</summary>
    public Vector3 direction { get; private set; }
    public bool rollVert { get; private set; }
    public bool rollHorz { get; private set; }

    // The sequences have stopped with the component; what they would have cleared is cleared here.
    public PlayerBattleMechanics() => _fighterBody = new FighterBody(this);

    protected override void OnDisable() => ResetState();

    protected override void OnUpdate()
    {
        target = World.FindWithTag(BattleNames.MonsterTag);
        if (!Ready())
            return;
        var input = World.Input.Actions;
        bool attackHeld = input.Held(GameActions.Attack);
        bool blockHeld = input.Held(GameActions.Block);
        bool runHeld = input.Held(GameActions.Run);
        float dt = World.Clock.DeltaTime;

        Gait = isAttacking ? FighterGait.Attacking : runHeld && playerHealth!.stamina > 0f ? FighterGait.Run : FighterGait.Walk;
        Walk(dt);
        checkRoll();
        FaceTarget(dt);
        Animate(dt);
        // While attacking the chain itself goes on; a new one starts only from rest.
        if (IsFree && attackHeld)
            StartSequence(_attackRuns.Rent().For(this));
        RaiseBlock(blockHeld);
        Stamina(blockHeld, runHeld, dt);
    }

    // Along the roll's direction while rolling; otherwise by the axes relative to the facing, unless blocking or hurt.
    private void Walk(float dt)
    {
        if (isRolling)
        {
            Move(direction * (dt * RollSpeed));
            return;
        }
        var input = World.Input.Actions;
        var root = Transform;
        direction = root.Forward * input.Value(GameActions.MoveY) + root.Right * input.Value(GameActions.MoveX);
        if (!isBlocking && !hurt)
            Move(direction * (dt * speed));
    }

    // The root faces the boss in the horizontal plane.
    private void FaceTarget(float dt)
    {
        var root = Transform;
        var from = root.Position;
        var at = target!.Transform.Position with { Y = from.Y };
        root.Rotation = Turn(root.Rotation, MathX.LookRotation(at - from, Vector3.UnitY), dt);
    }

    // The model turns the way the fighter goes (toward the boss while blocking), with the clip of its gait or the idle one.
    private void Animate(float dt)
    {
        var animator = mc!;
        var model = animator.Transform;
        var root = Transform;
        if (direction != Vector3.Zero)
        {
            model.Rotation = isBlocking
                ? Turn(model.Rotation, root.Rotation, 6f * dt)
                : Turn(model.Rotation, MathX.LookRotation(direction, Vector3.UnitY), 4f * dt);
            if (IsFree)
            {
                string clip = Gait == FighterGait.Run ? RunClip : WalkClip;
                if (!animator.IsPlaying(clip))
                    animator.CrossFade(clip, BlendTime);
            }
        }
        else
        {
            if (IsFree && !animator.IsPlaying(IdleClip))
                animator.CrossFade(IdleClip, BlendTime);
            if (isBlocking)
                model.Rotation = Turn(model.Rotation, root.Rotation, 6f * dt);
        }
    }

    // Raising the block does not cut a running chain short.
    private void RaiseBlock(bool blockHeld)
    {
        if (!hurt && playerHealth!.stamina > 1f && !isRolling)
        {
            isBlocking = blockHeld;
            if (blockHeld && !mc!.IsPlaying(BlockClip))
                mc.Play(BlockClip);
        }
        else
        {
            isBlocking = false;
        }
    }

    // Stamina grows back while nothing that spends it is held or running; running spends it, even below zero.
    private void Stamina(bool blockHeld, bool runHeld, float dt)
    {
        var stats = playerHealth!;
        if (!blockHeld && !runHeld && !isBlocking && !isAttacking && !isRolling)
        {
            if (stats.stamina < stats.maxStamina)
                stats.stamina += StaminaRegen * dt;
            else
                stats.stamina = stats.maxStamina;
        }
        if (runHeld && !isAttacking && direction != Vector3.Zero && !isBlocking)
            stats.stamina -= RunCost * dt;
    }

    /// <summary>
    /// The roll trigger, for the raw vertical and then the raw horizontal axis: a roll starts only on the frame a
    /// direction press begins while Block is held (and stamina is at least 10).
    /// </summary>
    public void checkRoll()
    {
        var input = World.Input.Actions;
        rollVert = RollOn(input.Raw(GameActions.MoveY), rollVert);
        rollHorz = RollOn(input.Raw(GameActions.MoveX), rollHorz);
    }

    private bool RollOn(float raw, bool wasPressed)
    {
        if (raw == 0f)
            return false;
        if (!wasPressed && !isRolling && playerHealth != null && playerHealth.stamina >= RollNeeds &&
            World.Input.Actions.Held(GameActions.Block))
            StartSequence(_rollRuns.Rent().For(this));
        return true;
    }

    /// <summary>The receiver of "DoDamage": knock-back always, then the block's stamina or the health pays.</summary>
    public void DoDamage(int damage)
    {
        damage = Difficulty.DifficultyNumbers.Scaled(World, damage, damageTakenBy);
        Body()?.AddForce(-Transform.Forward * KnockBack);
        var stats = playerHealth;
        if (stats == null)
            return;
        if (isBlocking)
        {
            if (stats.stamina > damage)
            {
                if (blockImpact != null)
                {
                    var at = blockPos ?? Transform;
                    World.Scenes.Instantiate(blockImpact, at.Position, at.Rotation);
                }
                stats.stamina -= damage;
                Guarded?.Invoke(true);
                return;
            }
            if (stats.stamina >= 0f)
                damage -= (int)stats.stamina;
            stats.stamina = 0f;
            Guarded?.Invoke(false);
        }
        stats.health -= damage;
        // A fighter switched off by a cutscene still counts the hit, but has no reaction to play.
        if (IsActiveAndEnabled)
            StartSequence(_hurtRuns.Rent().For(this));
    }

    private bool Ready()
    {
        if (mc == null)
            return _required.Missing(this, nameof(mc));
        if (playerHealth == null)
            return _required.Missing(this, nameof(playerHealth));
        if (attacks.Count == 0)
            return _required.Missing(this, nameof(attacks), "has no moves");
        if (target == null)
            return _required.Missing(this, nameof(target), $"finds no object tagged \"{BattleNames.MonsterTag}\"");
        if (Body() == null)
            return _required.Missing(this, "its rigid body", "is missing");
        return _required.Present();
    }

    private Rigidbody? Body() => _fighterBody.Body;

    private void Move(Vector3 delta) => _fighterBody.Move(delta);

    /// <summary>Spherical interpolation by a share of the way, never past the goal however long the frame.</summary>
    internal static Quaternion Turn(Quaternion from, Quaternion to, float share) =>
        Quaternion.Slerp(from, to, MathX.Clamp01(share));

    // One blow of a move: the boss decides whether it lands; the first one lunges unless blocking.
    private void Blow(FighterMove move, bool first)
    {
        if (GameObject.IsAlive(target))
            target!.SendMessage(BattleMessages.DoPlayerDamage, Difficulty.DifficultyNumbers.Scaled(World, move.damage, damageDealtBy), requireReceiver: false);
        if (first && !isBlocking && mc != null)
            Body()?.AddForce(mc.Transform.Forward * (move.joltAmount * KnockBack));
    }

    private void BeginMove(FighterMove move)
    {
        mc?.CrossFade(move.animName, BlendTime);
        if (move.sound != null)
        {
            move.sound.Play();
        }
        else if (!string.Equals(_reportedSilentMove, move.animName, StringComparison.Ordinal))
        {
            _reportedSilentMove = move.animName;
            Log.Error($"\"{Name}\" (PlayerBattleMechanics): the move \"{move.animName}\" has no sound; it plays without one.");
        }
    }
}
