using System.Numerics;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// A sliding door: its leaf moves between the place it stands in the scene (closed) and
/// <see cref="openedPosition"/> at <see cref="openSpeed"/> of the way a second, in game time. Its lights show
/// whether it may be opened. A locked door ignores requests but finishes a movement it has begun. An
/// <see cref="AudioOpening"/> below the door lets sound through as far as the leaf has slid open.
/// States: 0 closed, 1 opening, 2 open, 3 closing.
/// </summary>
public sealed class automaticDoors : Behaviour
{
    public const int StateClosed = 0, StateOpening = 1, StateOpen = 2, StateClosing = 3;
    public const string SetOpenableMessage = nameof(setOpenable);

    public float openSpeed = 5f;
    public List<Light?> lights = [];
    public Color openedColor = new(1f, 1f, 1f, 1f);
    public Color closedColor = new(0f, 0f, 0f, 0f);
    public Transform? doorsWing;
    public Vector3 openedPosition;
    private Vector3 closedPosition;
    private int state;
    private float lerper;
    public bool openable = true;
    public AudioClip? openSFX;
    public AudioClip? closeSFX;

    public int State => state;
    public float Lerper => lerper;

    /// <summary>Starts opening (again, from where the leaf is) when the door may be opened; plays the opening sound.</summary>
    public void Open() => Request(StateOpening, openSFX);

    public void Close() => Request(StateClosing, closeSFX);

    /// <summary>Locks or unlocks the door and tints its lights; the door does not move.</summary>
    public void setOpenable(bool o)
    {
        openable = o;
        Tint();
    }

    protected override void OnStart()
    {
        if (doorsWing != null)
            closedPosition = doorsWing.LocalPosition;
        Tint();
        Opening();
    }

    protected override void OnUpdate()
    {
        float dt = World.Clock.DeltaTime;
        if (state == StateOpening)
        {
            if (lerper >= 1f)
            {
                state = StateOpen;
                return;
            }
            lerper += dt * openSpeed;
            Place();
        }
        else if (state == StateClosing)
        {
            if (lerper <= 0f)
            {
                state = StateClosed;
                return;
            }
            lerper -= dt * openSpeed;
            Place();
        }
    }

    private void Request(int next, AudioClip? sound)
    {
        if (!openable)
            return;
        state = next;
        if (sound != null)
        {
            var source = GetComponent<AudioSource>();
            if (source != null)
                source.PlayOneShot(sound);
            else
                Log.Error($"\"{Name}\" (automaticDoors) has a door sound but no AudioSource to play it on.");
        }
    }

    private void Place()
    {
        if (doorsWing != null && !doorsWing.GameObject.IsDestroyed)
            doorsWing.LocalPosition = Vector3.Lerp(closedPosition, openedPosition, MathX.Clamp01(lerper));
        Opening();
    }

    private void Opening()
    {
        if (GameObject.GetComponentInChildren<AudioOpening>(includeInactive: true) is { } opening)
            opening.Open = MathX.Clamp01(lerper);
    }

    private void Tint()
    {
        var color = openable ? openedColor : closedColor;
        foreach (var light in lights)
        {
            if (IsAlive(light))
                light!.Color = color;
        }
    }
}
