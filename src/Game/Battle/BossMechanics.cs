using System.Numerics;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.Scenes;

namespace Nightlens.Game.Battle;

/// <summary>
/// The boss, on its root object (tagged "Monster", with a rigid body and a capsule collider; the root sits at the
/// capsule's centre). Between attacks it faces the fighter and shuffles back and sideways at random, standing
/// still where a ray finds something close in the way. Every <see cref="delayBetweenAttacks"/> seconds it tries
/// to attack (one time in <see cref="attackChance"/>): it picks a move, runs in until close enough, lunges,
/// winds up, and lands the move's blows at their clip times on a fighter near and in front of it. When its
/// health falls below a relocation's threshold it runs to that point and makes the arrival move there. Hits
/// cost health divided by <see cref="damageResistance"/>; the fighter's blows count only where they reach a
/// bone of its skeleton.
/// </summary>
public sealed partial class BossMechanics : Behaviour
{
    /// <summary>A relocation made once, when the boss's health falls below <see cref="healthRequired"/>.</summary>
    public sealed class MoveToPoint
    {
        public Transform? point;
        public int healthRequired;
        /// <summary>Index in the boss's moves of the arrival move; negative takes <see cref="customAttackMove"/>.</summary>
        public int attackMove = -1;
        public BossMove? customAttackMove;
        public bool hasMovedTo { get; internal set; }
    }

    public const float MinimumDistance = 2f;
    public const float BlendTime = 0.2f;
    public const float HurtSeconds = 0.5f;
    public const float HurtPush = 100f;
    public const float LookingDot = 0.75f;
    public const float ArrivalDistance = 1f;
    public const float RelocationExtraSpeed = 2f;
    public const float ProbeHeight = 0.5f;
    /// <summary>How long a move runs in at most before it strikes from where the boss stands.</summary>
    public const float MostClosingSeconds = 6f;
    public const string IdleClip = "Idle";
    public const string RunClip = "Run";
    public const string WalkBackClip = "WalkBack";
    public const string LeftClip = "Left";
    public const string RightClip = "Right";
    public const string HurtClip = "Hurt";

    /// <summary>The fighter. Required.</summary>
    public Transform? target;
    /// <summary>The animation controller on the model child, with a skinned mesh at or below it. Required.</summary>
    public Animator? mc;
    /// <summary>The boss's health. Required.</summary>
    public BattleHealth? bossHealth;
    public float walkSpeed;
    public float runSpeed;
    /// <summary>The model turns toward the way the boss moves, and the root stops tracking the fighter while it shuffles.</summary>
    public bool turnWhenMoving;
    /// <summary>Carried with the settings; nothing reads it.</summary>
    public int curAttack = -1;
    public float delayBetweenAttacks = 2f;
    public int attackChance = 2;
    /// <summary>Hit effects; one at random is copied where a landed hit strikes.</summary>
    public Template?[] hurtObj = [];
    public Template? hitAlert;
    public Transform? hitAlertPos;
    public List<BossMove> attacks = [];
    public List<MoveToPoint> movePoints = [];
    public Transform? lookBone;
    public Vector3 lookAtRots;
    public bool disableBack;
    public float damageResistance = 1f;
    /// <summary>The difficulty number (content/difficulty.yaml) that scales every wind-up's length; empty for none.</summary>
    public string windUpBy = "";

    /// <summary>A blow of a move was struck: whether it reached the fighter.</summary>
    public event Action<BossMove, bool>? BlowStruck;

    /// <summary>A blow of the fighter's (or of level content) landed, and how much health it cost.</summary>
    public event Action<int>? Hit;

    private readonly RequiredReferences _required = new();
    private readonly SequencePool<AttackRun> _attackRuns = new(2);
    private readonly SequencePool<MoveRun> _moveRuns = new(2);
    private readonly SequencePool<RelocationRun> _relocationRuns = new();
    private readonly SequencePool<HurtRun> _hurtRuns = new(4);
    private readonly FighterBody _fighterBody;
    private CapsuleCollider? _capsule;
    private SkinnedMeshRenderer? _skin;
    private AudioSource? _voice;
    private bool _reportedResistance;
    private bool _reportedNoHurtObj;

    public Vector3 randomDirection { get; private set; }
    public Vector3 movementDirection { get; private set; }
    public string randomAnim { get; private set; } = IdleClip;
    public float randomlyTimer { get; private set; }
    public int random { get; private set; }

    public BossMechanics() => _fighterBody = new FighterBody(this);

    protected override void OnDisable() => ResetState();

    protected override void OnUpdate()
    {
        if (!Ready())
            return;
        if (!attemptAttack && !isMovingToPoint)
            StartSequence(_attackRuns.Rent().For(this, null));
        if (!isAttacking && !hurt && !isMovingToPoint)
            MoveRandomly();
        else if (turnWhenMoving)
            TurnModel(Transform.Forward, 3f);
        // The thresholds are tested every frame no relocation is under way.
        if (Relocation == BossRelocation.None && DueRelocation(0) is { } due)
            StartSequence(_relocationRuns.Rent().For(this, due));
    }

    protected override void OnLateUpdate()
    {
        if (lookBone == null || target == null)
            return;
        var before = lookBone.LocalEulerAngles;
        lookBone.LookAt(target.Position);
        var after = lookBone.LocalEulerAngles;
        lookBone.LocalEulerAngles = new Vector3(
            lookAtRots.X == 0f ? before.X : after.X * lookAtRots.X,
            lookAtRots.Y == 0f ? before.Y : after.Y * lookAtRots.Y,
            lookAtRots.Z == 0f ? before.Z : after.Z * lookAtRots.Z);
    }

    /// <summary>Turns the root toward a point, by 5 × frame time of the way.</summary>
    public void SmoothLookAt(Vector3 targetPosition)
    {
        var root = Transform;
        var to = targetPosition - root.Position;
        if (to.LengthSquared() < 1e-10f)
            return;
        root.Rotation = PlayerBattleMechanics.Turn(root.Rotation, MathX.LookRotation(to, Vector3.UnitY), 5f * World.Clock.DeltaTime);
    }

    /// <summary>True when the target lies within about 41.4 degrees of the looker's forward direction (in three dimensions).</summary>
    public bool IsLookingAtObject(Transform looker, Transform targetPos)
    {
        var to = targetPos.Position - looker.Position;
        if (to.LengthSquared() < 1e-12f)
            return false;
        return Vector3.Dot(Vector3.Normalize(to), looker.Forward) > LookingDot;
    }

    /// <summary>The shuffle between attacks: a new random choice every second, a ray stopping it at what is close in the way.</summary>
    public void MoveRandomly()
    {
        var root = Transform;
        float dt = World.Clock.DeltaTime;
        if (!turnWhenMoving)
            SmoothLookAt(FlatTarget());
        randomlyTimer += dt;
        if (randomlyTimer > 1f)
        {
            random = World.Random.Range(0, 5);
            randomlyTimer = 0f;
        }
        if (disableBack && random is 1 or 4)
            random = 0;
        switch (random)
        {
            case 1 or 4:
                randomDirection = -root.Forward;
                movementDirection = root.Forward;
                randomAnim = WalkBackClip;
                break;
            case 2:
                randomDirection = -root.Right;
                movementDirection = -root.Right;
                randomAnim = LeftClip;
                break;
            case 3:
                randomDirection = root.Right;
                movementDirection = root.Right;
                randomAnim = RightClip;
                break;
            default:
                randomDirection = Vector3.Zero;
                movementDirection = Vector3.Zero;
                randomAnim = IdleClip;
                break;
        }
        if (!mc!.IsPlaying(randomAnim))
            mc.Play(randomAnim);
        Move(randomDirection * (dt * walkSpeed));
        if (turnWhenMoving && movementDirection != Vector3.Zero)
            TurnModel(movementDirection, 3f);
        if (World.Physics.Raycast(root.Position, randomDirection, out _, _capsule!.Radius + 0.1f))
            random = 0;
    }

    /// <summary>The receiver of "DoPlayerDamage": the blow lands only where the fighter is close to a bone of the skeleton.</summary>
    public void DoPlayerDamage(int damage)
    {
        var player = World.FindWithTag(BattleNames.PlayerTag);
        if (player == null || bossHealth == null || Skin() is not { } skin)
            return;
        var probe = player.Transform.Position + new Vector3(0f, ProbeHeight, 0f);
        var bones = skin.Bones;
        for (int i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            if (Vector3.Distance(bone.Position, probe) < MinimumDistance)
            {
                TakeHit(damage, bone);
                return;
            }
        }
    }

    /// <summary>The receiver of "DoDamage", for level content that hurts the boss directly.</summary>
    public void DoDamage(int damage)
    {
        if (bossHealth != null)
            TakeHit(damage, Transform);
    }

    private void TakeHit(int damage, Transform at)
    {
        int cost = (int)(damage / Resistance());
        bossHealth!.health -= cost;
        Hit?.Invoke(cost);
        if (IsActiveAndEnabled)
            StartSequence(_hurtRuns.Rent().For(this));
        var effect = PickHurtEffect();
        if (effect != null)
            World.Scenes.Instantiate(effect, at.Position, at.Rotation);
    }

    // Zero or less (or not a number) would divide by nothing: such a resistance counts as 1, said once.
    private float Resistance()
    {
        if (damageResistance > 0f && float.IsFinite(damageResistance))
            return damageResistance;
        if (!_reportedResistance)
        {
            _reportedResistance = true;
            Log.Error($"\"{Name}\" (BossMechanics): damageResistance {damageResistance.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not above 0; hits count as with 1.");
        }
        return 1f;
    }

    private Template? PickHurtEffect()
    {
        if (hurtObj == null || hurtObj.Length == 0)
        {
            if (!_reportedNoHurtObj)
            {
                _reportedNoHurtObj = true;
                Log.Error($"\"{Name}\" (BossMechanics): hurtObj is empty; hits show no effect.");
            }
            return null;
        }
        return hurtObj[World.Random.Range(0, hurtObj.Length)];
    }

    private bool Ready()
    {
        if (target == null)
            return _required.Missing(this, nameof(target));
        if (mc == null)
            return _required.Missing(this, nameof(mc));
        if (Skin() == null)
            return _required.Missing(this, nameof(mc), "has no skinned mesh at or below it");
        if (bossHealth == null)
            return _required.Missing(this, nameof(bossHealth));
        if (attacks.Count == 0)
            return _required.Missing(this, nameof(attacks), "has no moves");
        if (Body() == null)
            return _required.Missing(this, "its rigid body", "is missing");
        if (!IsAlive(_capsule))
            _capsule = GetComponent<CapsuleCollider>();
        if (_capsule == null)
            return _required.Missing(this, "its capsule collider", "is missing");
        return _required.Present();
    }

    private SkinnedMeshRenderer? Skin()
    {
        if (mc == null)
            return null;
        if (!IsAlive(_skin) || !_skin!.Transform.IsChildOf(mc.Transform))
            _skin = mc.GameObject.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        return _skin;
    }

    private Rigidbody? Body() => _fighterBody.Body;

    private AudioSource? Voice()
    {
        if (!IsAlive(_voice))
            _voice = GetComponent<AudioSource>();
        return _voice;
    }

    private Vector3 FlatTarget() => target!.Position with { Y = Transform.Position.Y };

    private void TurnModel(Vector3 toward, float rate)
    {
        if (mc == null || toward == Vector3.Zero)
            return;
        var model = mc.Transform;
        model.Rotation = PlayerBattleMechanics.Turn(model.Rotation, MathX.LookRotation(toward, Vector3.UnitY), rate * World.Clock.DeltaTime);
    }

    private void Move(Vector3 delta) => _fighterBody.Move(delta);

    private void RunForward(float speed)
    {
        if (!mc!.IsPlaying(RunClip))
            mc.CrossFade(RunClip, BlendTime);
        Move(Transform.Forward * (speed * World.Clock.DeltaTime));
        movementDirection = Transform.Forward;
    }

    /// <summary>How long a move's wind-up lasts now, at the difficulty in force.</summary>
    public float WindUpSeconds(BossMove move) => move.delayBeforeAttack * Difficulty.DifficultyNumbers.Now(World, windUpBy);

    private void Struck(BossMove move, bool landed) => BlowStruck?.Invoke(move, landed);

    private void Alert()
    {
        if (hitAlert == null)
            return;
        var at = hitAlertPos ?? Transform;
        World.Scenes.Instantiate(hitAlert, at.Position, at.Rotation, at);
    }
}
