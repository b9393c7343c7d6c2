using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Monsters;

/// <summary>
/// A figure that is there only until it has been seen: once the player's camera has held <see cref="figure"/>
/// (this object when unset) in view for <see cref="seenSeconds"/>, the next moment it is out of view (looked
/// away from, or hidden behind something) it is gone. It goes as well when the player comes within
/// <see cref="nearest"/>, so it never stands in the way, and does nothing before the figure is shown (a scene's
/// staging switches it on). Once a play.
/// </summary>
public sealed class SeenThenGone : Behaviour
{
    public GameObject? figure;
    /// <summary>Degrees from the middle of the view within which the figure counts as seen.</summary>
    public float viewAngle = 24f;
    public float farthest = 40f;
    public float seenSeconds = 0.35f;
    public float nearest = 4f;
    /// <summary>Where on the figure the eye is drawn, above its feet.</summary>
    public float height = 1.4f;

    private float _seenFor;

    /// <summary>The player has had the figure in view long enough.</summary>
    public bool WasSeen { get; private set; }

    public bool IsGone { get; private set; }

    private GameObject Figure => figure ?? GameObject;

    protected override void OnUpdate()
    {
        var target = Figure;
        if (IsGone || !GameObject.IsAlive(target) || !target.ActiveInHierarchy)
            return;
        var camera = World.Rendering.MainCamera;
        if (camera == null || !camera.GameObject.CompareTag(RenderScene.MainCameraTag))
            return;
        var eye = camera.Transform.Position;
        var at = target.Transform.Position + new Vector3(0f, height, 0f);
        var to = at - eye;
        float distance = to.Length();
        if (distance < nearest)
        {
            Vanish();
            return;
        }
        bool inView = distance <= farthest && distance > 1e-3f
            && Vector3.Dot(to / distance, camera.Transform.Forward) >= MathF.Cos(viewAngle * MathX.Deg2Rad)
            && !Hidden(eye, to, distance, target);
        if (inView)
        {
            _seenFor += World.Clock.DeltaTime;
            if (_seenFor >= seenSeconds)
                WasSeen = true;
        }
        else if (WasSeen)
        {
            Vanish();
        }
    }

    // Something solid between the eye and the figure (the figure's own colliders do not hide it).
    private bool Hidden(Vector3 eye, Vector3 to, float distance, GameObject target) =>
        World.Physics.Raycast(eye, to, out var hit, distance - 0.3f) && !hit.Collider.GameObject.Transform.IsChildOf(target.Transform);

    private void Vanish()
    {
        IsGone = true;
        Figure.SetActive(false);
    }
}
