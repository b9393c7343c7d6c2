using System.Numerics;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Player;

/// <summary>
/// First-person control of the player object: while enabled it hides the body and head, hands the framework's
/// player component off, walks with "Horizontal" and "Vertical" (backwards at half speed), crouches and stands
/// with an eased height, toggles running, plays footsteps and keeps the cursor locked. Disabling it hands the
/// object back. <see cref="Run"/>, <see cref="Crouch"/> and <see cref="NVCam"/> are for buttons and keys.
/// Movement is a direct change of position, swept against the level so no frame is long enough to pass a wall.
/// </summary>
public sealed class playerFPS : Behaviour
{
    public const string CameraPath = "FPS/FPS_Camera";
    public const int TargetFrameRate = 60;
    /// <summary>Scale units per second by which the height eases between crouched and standing.</summary>
    public const float CrouchRate = 4f;
    /// <summary>Half extents of the box cast upward for head room before standing up.</summary>
    public static readonly Vector3 HeadRoomBox = new(0.21f, 1f, 0.21f);

    public Transform? model;
    public Transform? playerHead;
    public float walkSpeed = 2f;
    public float runSpeed = 4.5f;
    public AudioClip? nvOn;
    public AudioClip? nvOff;
    public float playerSize = 2f;
    public Transform? nvCam;
    public bool enableNVOnStart;
    /// <summary>
    /// Control given back (a catch starting the chapter again, say) finds the night vision as it was when control
    /// was taken, instead of always off.
    /// </summary>
    public bool resumeNightVision;
    public bool isCrouching { get; private set; }
    public bool isRunning { get; private set; }

    private float speed;
    private Vector3 moveDir;
    private float crouchTimer = 1f;
    private bool _reportedNoNightVision;
    private bool _nightVisionWhenTaken;

    /// <summary>The speed used for movement this frame.</summary>
    public float Speed => speed;

    /// <summary>The current vertical scale, between half of <see cref="playerSize"/> and <see cref="playerSize"/>.</summary>
    public float CrouchHeight => crouchTimer;

    protected override void OnCreate()
    {
        playerSize = crouchTimer = Transform.LocalScale.Y;
        World.App.TargetFrameRate = TargetFrameRate;
    }

    protected override void OnStart() => speed = walkSpeed;

    protected override void OnEnable()
    {
        SetActive(model, false);
        SetActive(playerHead, false);
        var framework = GetComponent<AdventurePlayer>();
        if (framework != null) framework.Enabled = false;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.Constraints = RigidbodyConstraints.FreezeRotation;
        var look = GetComponent<MouseLook>();
        if (look != null) look.Enabled = true;
        var glitch = NightVision.Find(World);
        if ((enableNVOnStart || (resumeNightVision && _nightVisionWhenTaken)) && glitch != null && Battery() is not { CanSwitchOn: false })
            glitch.Enabled = true;
        if (glitch != null && glitch.Enabled)
            PlayNightVision(nvOn);
        SetActive(nvCam, false);
        if (isCrouching)
        {
            crouchTimer = playerSize * 0.5f;
            Transform.LocalScale = new Vector3(playerSize, playerSize * 0.5f, playerSize);
            speed = walkSpeed * 0.5f;
        }
        SetView(true);
    }

    protected override void OnDisable()
    {
        SetActive(model, true);
        SetActive(playerHead, true);
        World.Cursor.LockState = CursorLock.None;
        World.Cursor.Visible = true;
        var framework = GetComponent<AdventurePlayer>();
        if (framework != null) framework.Enabled = true;
        var look = GetComponent<MouseLook>();
        if (look != null) look.Enabled = false;
        var glitch = NightVision.Find(World);
        _nightVisionWhenTaken = glitch != null && glitch.Enabled;
        if (glitch != null) glitch.Enabled = false;
        Transform.LocalScale = new Vector3(playerSize, playerSize, playerSize);
        SetActive(nvCam, true);
        SetView(false);
        var steps = GetComponent<AdventurePlayer>()?.Footsteps;
        if (steps != null && steps.IsPlaying)
            steps.Stop();
    }

    protected override void OnLateUpdate()
    {
        float dt = World.Clock.DeltaTime;
        EaseHeight(dt);
        if (World.Clock.TimeScale != 0f)
        {
            World.Cursor.LockState = CursorLock.Locked;
            World.Cursor.Visible = false;
        }
        var input = World.Input.Actions;
        moveDir.X = input.Value(GameActions.MoveX);
        float forward = input.Value(GameActions.MoveY);
        moveDir.Z = forward < 0f ? forward * 0.5f : forward;
        moveDir.Y = 0f;
        Move(Transform.TransformDirection(moveDir * (dt * speed)));
        Footsteps();
    }

    // The height eases at a fixed rate and stops at its end values: a long frame cannot stretch the body past
    // them (a stretch into a ceiling would have the solver throw the player through the floor).
    private void EaseHeight(float dt)
    {
        float low = playerSize * 0.5f;
        if (isCrouching)
        {
            crouchTimer = crouchTimer > low ? MathF.Max(low, crouchTimer - CrouchRate * dt) : low;
            Transform.LocalScale = new Vector3(playerSize, crouchTimer, playerSize);
            speed = walkSpeed * 0.5f;
        }
        else
        {
            Transform.LocalScale = new Vector3(playerSize, crouchTimer, playerSize);
            crouchTimer = crouchTimer < playerSize ? MathF.Min(playerSize, crouchTimer + CrouchRate * dt) : playerSize;
        }
    }

    private void Move(Vector3 delta)
    {
        if (delta == Vector3.Zero)
            return;
        var body = GetComponent<Rigidbody>();
        if (body != null && body.IsActiveAndEnabled)
            body.MoveWithCollisions(delta);
        else
            Transform.Position += delta;
    }

    private void Footsteps()
    {
        var framework = GetComponent<AdventurePlayer>();
        var steps = framework?.Footsteps;
        if (framework == null || steps == null)
            return;
        if (moveDir.X != 0f || moveDir.Z != 0f)
        {
            if (!steps.IsPlaying)
            {
                steps.Clip = isCrouching ? framework.walkSound : framework.runSound;
                steps.Play();
            }
        }
        else if (steps.IsPlaying)
        {
            steps.Stop();
        }
    }

    /// <summary>Toggles running; while crouched the speed stays at the crouched speed until standing up.</summary>
    public void Run()
    {
        if (speed != walkSpeed)
        {
            speed = walkSpeed;
            isRunning = false;
        }
        else
        {
            speed = runSpeed;
            isRunning = true;
        }
    }

    /// <summary>Crouches, or stands up where an upward box cast finds head room.</summary>
    public void Crouch()
    {
        if (!isCrouching)
        {
            isCrouching = true;
        }
        else if (!World.Physics.BoxCast(Transform.Position, HeadRoomBox, Vector3.UnitY, out _, Transform.Rotation, playerSize / 1.5f))
        {
            isCrouching = false;
        }
        speed = isRunning ? runSpeed : walkSpeed;
    }

    /// <summary>Switches the night vision on the main camera and plays its sound.</summary>
    public void NVCam()
    {
        var glitch = NightVision.Find(World);
        if (glitch == null)
        {
            if (!_reportedNoNightVision)
                Log.Error($"\"{Name}\" (playerFPS): there is no {NightVision.ComponentName} on the object tagged \"{RenderScene.MainCameraTag}\"; the night vision cannot be switched.");
            _reportedNoNightVision = true;
            return;
        }
        // A flat battery keeps it off until a new one is taken.
        if (!glitch.Enabled && Battery() is { CanSwitchOn: false } flat)
        {
            flat.Refuse();
            return;
        }
        glitch.Enabled = !glitch.Enabled;
        PlayNightVision(glitch.Enabled ? nvOn : nvOff);
    }

    /// <summary>Switches the night vision off (the battery ran flat), with its sound; nothing when it is off.</summary>
    public void NightVisionOff()
    {
        var glitch = NightVision.Find(World);
        if (glitch == null || !glitch.Enabled)
            return;
        glitch.Enabled = false;
        PlayNightVision(nvOff);
    }

    private CameraBattery? Battery() => GetComponent<CameraBattery>();

    private void PlayNightVision(AudioClip? clip)
    {
        var source = Transform.Find(CameraPath)?.GameObject.GetComponent<AudioSource>();
        if (source == null)
            return;
        source.Clip = clip;
        source.Play();
    }

    // The head camera draws while first-person control is on; its own look component pitches it.
    private void SetView(bool on)
    {
        var head = Transform.Find(CameraPath)?.GameObject;
        if (head == null)
            return;
        // The camera may sit on the head itself or below it (the night-vision camera "MainCamera").
        var camera = head.GetComponentInChildren<Camera>(includeInactive: true);
        if (camera != null) camera.Enabled = on;
        var look = head.GetComponent<MouseLook>();
        if (look != null) look.Enabled = on;
    }

    private static void SetActive(Transform? t, bool active)
    {
        if (t != null && !t.GameObject.IsDestroyed)
            t.GameObject.SetActive(active);
    }
}
