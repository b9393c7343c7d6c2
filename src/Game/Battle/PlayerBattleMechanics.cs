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
    /// <summary>One move of the combo chain.</summary>
    public sealed class AttackMove
    {
        public string animName = "";
        /// <summary>Waits before each blow: the first from the start of the move, each next one from the blow before.</summary>
        public float[] hitTimes = [];
        public int damage;
        /// <summary>Wait after the last blow before the combo window opens.</summary>
        public float finishDelay;
        public AudioSource? sound;
        /// <summary>Strength of the lunge at the first blow.</summary>
        public float joltAmount = 1f;
    }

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
    public List<AttackMove> attacks = [];
    /// <summary>Carried with the settings; nothing reads it.</summary>
    public float attackDistance = 2f;

    private readonly RequiredReferences _required = new();
    private readonly RoutinePool<AttackNowRoutine> _attackRuns = new();
    private readonly RoutinePool<DelayTimeRoutine> _delayRuns = new(2);
    private readonly RoutinePool<HurtRoutine> _hurtRuns = new(4);
    private readonly RoutinePool<RollingRoutine> _rollRuns = new();
    private Rigidbody? _body;
    private string? _reportedSilentMove;

    public float speed { get; private set; }
    public int curAttack { get; private set; }
    public bool isAttacking { get; private set; }
    public bool isBlocking { get; private set; }
    public bool isRolling { get; private set; }
    /// <summary>Carried; never set or read.</summary>
    public bool isfalling { get; private set; }
    public Vector3 direction { get; private set; }
    public bool rollVert { get; private set; }
    public bool rollHorz { get; private set; }
    public bool combo { get; private set; }
    public bool delay { get; private set; }
    public bool hurt { get; private set; }

    protected override void OnDisable()
    {
        // The sequences have stopped with the component; what they would have cleared is cleared here.
        hurt = false;
        isAttacking = false;
        isBlocking = false;
        isRolling = false;
    }

    protected override void OnUpdate()
    {
        target = World.FindWithTag(BattleNames.MonsterTag);
        if (!Ready())
            return;
        var input = World.Input.Actions;
        var stats = playerHealth!;
        var animator = mc!;
        var root = Transform;
        float dt = World.Clock.DeltaTime;
        bool attackHeld = input.Held(GameActions.Attack);
        bool blockHeld = input.Held(GameActions.Block);
        bool runHeld = input.Held(GameActions.Run);

        speed = isAttacking ? AttackingSpeed : runHeld && stats.stamina > 0f ? runSpeed : walkSpeed;

        if (isRolling)
        {
            Move(direction * (dt * RollSpeed));
        }
        else
        {
            direction = root.Forward * input.Value(GameActions.MoveY) + root.Right * input.Value(GameActions.MoveX);
            if (!isBlocking && !hurt)
                Move(direction * (dt * speed));
        }

        checkRoll();

        // Face the boss in the horizontal plane.
        var from = root.Position;
        var at = target!.Transform.Position with { Y = from.Y };
        root.Rotation = Turn(root.Rotation, MathX.LookRotation(at - from, Vector3.UnitY), dt);

        var model = animator.Transform;
        if (direction != Vector3.Zero)
        {
            model.Rotation = isBlocking
                ? Turn(model.Rotation, root.Rotation, 6f * dt)
                : Turn(model.Rotation, MathX.LookRotation(direction, Vector3.UnitY), 4f * dt);
            if (!isAttacking && !isBlocking && !hurt && !isRolling)
            {
                if (!animator.IsPlaying(RunClip) && speed == runSpeed)
                    animator.CrossFade(RunClip, BlendTime);
                if (!animator.IsPlaying(WalkClip) && speed == walkSpeed)
                    animator.CrossFade(WalkClip, BlendTime);
            }
        }
        else
        {
            if (!animator.IsPlaying(IdleClip) && !isAttacking && !isBlocking && !hurt && !isRolling)
                animator.CrossFade(IdleClip, BlendTime);
            if (isBlocking)
                model.Rotation = Turn(model.Rotation, root.Rotation, 6f * dt);
        }

        // While attacking the chain itself goes on; a new one starts only from rest.
        if (!isAttacking && !isBlocking && !hurt && !isRolling && attackHeld)
            StartSequence(_attackRuns.Rent().For(this));

        if (!hurt && stats.stamina > 1f && !isRolling)
        {
            isBlocking = blockHeld;
            if (blockHeld && !animator.IsPlaying(BlockClip))
                animator.Play(BlockClip);
        }
        else
        {
            isBlocking = false;
        }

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
                return;
            }
            if (stats.stamina >= 0f)
                damage -= (int)stats.stamina;
            stats.stamina = 0f;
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

    private Rigidbody? Body()
    {
        if (!IsAlive(_body))
            _body = GetComponent<Rigidbody>();
        return _body;
    }

    private void Move(Vector3 delta)
    {
        if (delta == Vector3.Zero)
            return;
        var body = Body();
        if (body != null && body.IsActiveAndEnabled)
            body.MoveWithCollisions(delta);
        else
            Transform.Position += delta;
    }

    /// <summary>Spherical interpolation by a share of the way, never past the goal however long the frame.</summary>
    internal static Quaternion Turn(Quaternion from, Quaternion to, float share) =>
        Quaternion.Slerp(from, to, MathX.Clamp01(share));

    // One blow of a move: the boss decides whether it lands; the first one lunges unless blocking.
    private void Blow(AttackMove move, bool first)
    {
        if (GameObject.IsAlive(target))
            target!.SendMessage(BattleMessages.DoPlayerDamage, move.damage, requireReceiver: false);
        if (first && !isBlocking && mc != null)
            Body()?.AddForce(mc.Transform.Forward * (move.joltAmount * KnockBack));
    }

    private void BeginMove(AttackMove move)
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
