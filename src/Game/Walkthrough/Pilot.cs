using System.Collections;
using System.Globalization;
using System.Numerics;
using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Hotspots;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Game.Player;

namespace Nightlens.Game.Walkthrough;

/// <summary>
/// Walks the first-person player as a player would: turns the view with mouse movement, walks with W, crouches
/// with C, uses with E. It reads the world only to decide: where the player stands and looks, the route, what has
/// the focus.
/// </summary>
internal sealed class Pilot
{
    /// <summary>How fast the bot turns the view at most, degrees per second.</summary>
    public const float TurnRate = 420f;
    private const float EyeHeight = 1.62f;

    private readonly WalkthroughBot _bot;

    public Pilot(WalkthroughBot bot, World world)
    {
        _bot = bot;
        World = world;
        Router = new Router(world);
        Router.AddDoors();
    }

    public World World { get; }
    public Router Router { get; }
    private BotHands Hands => _bot.Hands;

    /// <summary>Asked every frame while walking: true makes the player stand still (a creature near).</summary>
    public Func<bool>? StandStill { get; set; }

    /// <summary>Asked every frame while walking: true gives up the walk (the way ahead is not safe any more).</summary>
    public Func<bool>? GiveUp { get; set; }

    /// <summary>The last walk or use was given up because <see cref="GiveUp"/> said so.</summary>
    public bool GaveUp { get; private set; }

    /// <summary>Run (Left Shift toggles it) while walking.</summary>
    public bool WantRun { get; set; }

    public GameObject? You => World.Find(ChapterSetup.PlayerName);

    /// <summary>The rest of the way being walked: the corner walked to now, then the ones after it.</summary>
    public List<Vector3> Ahead { get; } = [];
    private List<Leg>? _legs;
    private int _leg;

    public bool InControl => You?.GetComponent<playerFPS>() is { } fps && fps.IsActiveAndEnabled;

    public Vector3 Feet => You?.Transform.Position ?? Vector3.Zero;

    private float Yaw
    {
        get
        {
            var f = You!.Transform.Forward;
            return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        }
    }

    private MouseLook? PitchLook => You?.Transform.Find(playerFPS.CameraPath)?.GameObject.GetComponent<MouseLook>();

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>Moves the mouse this frame to turn toward a point; the yaw error left, in degrees.</summary>
    public float TurnToward(Vector3 point, bool pitch = false)
    {
        var you = You;
        if (you == null)
            return 180f;
        var to = point - you.Transform.Position;
        float err = Router.Flat(to) < 1e-3f ? 0f : Wrap(MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg - Yaw);
        var look = you.GetComponent<MouseLook>();
        float perPixelX = 0.1f * (look?.SensitivityX ?? 1.75f);
        float most = TurnRate * World.Clock.UnscaledDeltaTime;
        float dx = Math.Clamp(err, -most, most) / perPixelX;
        float dy = 0f;
        var head = PitchLook;
        if (head != null)
        {
            float wanted = 0f;
            if (pitch)
            {
                var eye = you.Transform.Position + new Vector3(0f, EyeHeight * you.Transform.LocalScale.Y, 0f);
                var d = point - eye;
                wanted = MathF.Atan2(d.Y, Router.Flat(d)) * MathX.Rad2Deg;
            }
            float perr = wanted - head.Pitch;
            float perPixelY = 0.1f * head.SensitivityY * (World.Input.InvertLookY ? -1f : 1f);
            // Screen y grows downward: moving the mouse up looks up.
            dy = -Math.Clamp(perr, -most, most) / perPixelY;
        }
        Hands.Look(dx, dy);
        return err;
    }

    /// <summary>Waits until first-person control is the player's (an opening or a scene has ended).</summary>
    public IEnumerator WaitForControl(string what, double seconds = 30)
    {
        double until = World.Clock.Time + seconds;
        while (!InControl)
        {
            if (World.Clock.Time > until)
            {
                _bot.Fail($"waited {seconds:0} s for control ({what})");
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Walks to a point along the route, passages included; fails the run when it cannot get there.</summary>
    public IEnumerator GoTo(Vector3 dest, string what, float tolerance = 0.3f, float slack = 0.6f)
    {
        _bot.Goal = what;
        GaveUp = false;
        int replans = 0;
        while (true)
        {
            if (_bot.Failed)
                yield break;
            yield return WaitForControl(what);
            if (Router.Flat(Feet - dest) <= tolerance)
                yield break;
            var legs = Router.Route(Feet, dest, slack);
            if (legs == null)
            {
                _bot.Fail($"no route from {Show(Feet)} to {what} at {Show(dest)}");
                yield break;
            }
            bool stuck = false;
            _legs = legs;
            for (_leg = 0; _leg < legs.Count; _leg++)
            {
                var leg = legs[_leg];
                var walk = Follow(leg, tolerance);
                while (walk.MoveNext())
                    yield return null;
                if (!(bool)walk.Current!)
                {
                    stuck = true;
                    break;
                }
            }
            if (GaveUp)
                yield break;
            if (!stuck)
                continue;
            if (++replans > 6)
            {
                _bot.Fail($"stuck on the way to {what} at {Show(dest)}; the player is at {Show(Feet)}");
                yield break;
            }
            _bot.Note($"stuck at {Show(Feet)} on the way to {what}; stepping aside and looking again");
            // A step back and to one side, then a fresh route.
            var side = replans % 2 == 0 ? Key.A : Key.D;
            for (int i = 0; i < 12; i++)
            {
                if (StandStill?.Invoke() == true)
                {
                    i--;
                    yield return null;
                    continue;
                }
                Hands.Hold(Key.S);
                Hands.Hold(side);
                yield return null;
            }
        }
    }

    // Follows one leg; its last value says whether it got to the end (false: stuck, or control was lost).
    private IEnumerator Follow(Leg leg, float tolerance)
    {
        var points = leg.Points;
        bool crouch = leg.Through?.Crouch == true;
        if (crouch)
        {
            var fps = You?.GetComponent<playerFPS>();
            if (fps != null && !fps.isCrouching)
                Hands.Tap(Key.C);
            yield return null;
        }
        int next = leg.Through != null ? 0 : 1;
        double lastProgress = World.Clock.Time;
        float best = float.PositiveInfinity;
        while (next < points.Length)
        {
            if (!InControl || _bot.Failed)
            {
                yield return false;
                yield break;
            }
            var target = points[next];
            bool last = next == points.Length - 1;
            Ahead.Clear();
            for (int i = next; i < points.Length; i++)
                Ahead.Add(points[i]);
            for (int l = _leg + 1; _legs != null && l < _legs.Count; l++)
                Ahead.AddRange(_legs[l].Points);
            float d = Router.Flat(target - Feet);
            if (d <= (last ? tolerance : 0.35f))
            {
                next++;
                best = float.PositiveInfinity;
                lastProgress = World.Clock.Time;
                continue;
            }
            if (d < best - 0.05f)
            {
                best = d;
                lastProgress = World.Clock.Time;
            }
            if (GiveUp?.Invoke() == true)
            {
                GaveUp = true;
                yield return false;
                yield break;
            }
            if (StandStill?.Invoke() == true)
            {
                lastProgress = World.Clock.Time;
                yield return null;
                continue;
            }
            if (World.Clock.Time - lastProgress > 2.5)
            {
                yield return false;
                yield break;
            }
            float err = TurnToward(target);
            if (MathF.Abs(err) < (d < 0.8f ? 25f : 45f))
                Hands.Hold(Key.W);
            KeepRunning();
            yield return null;
        }
        if (crouch)
        {
            // Stands up again once there is head room (the toggle refuses under a low ceiling).
            for (int tries = 0; tries < 20 && You?.GetComponent<playerFPS>()?.isCrouching == true; tries++)
            {
                Hands.Tap(Key.C);
                yield return null;
                yield return null;
            }
        }
        yield return true;
    }

    private void KeepRunning()
    {
        var fps = You?.GetComponent<playerFPS>();
        if (fps != null && fps.isRunning != WantRun && !fps.isCrouching && World.Clock.FrameCount % 4 == 0)
            Hands.Tap(Key.LeftShift);
    }

    /// <summary>
    /// Goes to a place where the hotspot is in reach and in view, turns to it and presses E once it has the
    /// focus, then waits until <paramref name="done"/> (or, without one, until the press).
    /// </summary>
    public IEnumerator Use(string path, string what, Func<bool>? done = null, Key key = Key.E)
    {
        _bot.Goal = what;
        var target = World.FindByPath(path);
        var hotspot = target?.GetComponent<Hotspot>();
        if (target == null || hotspot == null)
        {
            _bot.Fail($"{what}: no hotspot at {path}");
            yield break;
        }
        for (int attempt = 0; attempt < 4; attempt++)
        {
            yield return WaitForControl(what);
            var stand = StandingPlace(target.Transform.Position, hotspot.reach);
            if (stand == null)
            {
                _bot.Fail($"{what}: no floor in reach of {Show(target.Transform.Position)} that the player can walk to from {Show(Feet)}");
                yield break;
            }
            yield return GoTo(stand.Value, what, 0.25f, 0.3f);
            if (_bot.Failed || GaveUp)
                yield break;
            double until = World.Clock.Time + 3;
            while (!hotspot.HasFocus && World.Clock.Time < until)
            {
                TurnToward(target.Transform.Position, pitch: true);
                yield return null;
            }
            if (!hotspot.HasFocus)
            {
                _bot.Note($"{what}: no focus from {Show(Feet)}; trying again");
                continue;
            }
            // The picture before the press: a scene it starts may put the view away in the same frame.
            if (_bot.AtHotspot())
            {
                TurnToward(target.Transform.Position, pitch: true);
                yield return null;
            }
            Hands.Tap(key);
            yield return null;
            if (done == null)
                yield break;
            until = World.Clock.Time + 8;
            while (!done() && World.Clock.Time < until)
                yield return null;
            if (done())
                yield break;
        }
        _bot.Fail($"{what}: using it did not work (the player at {Show(Feet)})");
    }

    /// <summary>The floor near a point, in reach and with a clear view of it, that the shortest route leads to.</summary>
    public Vector3? StandingPlace(Vector3 target, float reach)
    {
        Vector3? best = null;
        float bestLength = float.PositiveInfinity;
        var from = Feet;
        foreach (float radius in (ReadOnlySpan<float>)[0.7f, 1.0f, 1.3f])
        {
            for (int k = 0; k < 12; k++)
            {
                float a = k * MathF.PI / 6f;
                var probe = new Vector3(target.X + MathF.Sin(a) * radius, target.Y, target.Z + MathF.Cos(a) * radius);
                var hit = World.Navigation.SamplePosition(probe, 2f);
                if (!hit.Hit || Router.Flat(hit.Position - probe) > 0.15f)
                    continue;
                var stand = hit.Position;
                if (Vector3.Distance(stand, target) > reach - 0.2f || !ClearView(stand, target))
                    continue;
                var legs = Router.Route(from, stand, 0.3f);
                if (legs == null)
                    continue;
                float length = Router.Length(legs);
                if (length < bestLength)
                {
                    bestLength = length;
                    best = stand;
                }
            }
            if (best != null)
                return best;
        }
        return best;
    }

    private bool ClearView(Vector3 stand, Vector3 target)
    {
        var eye = stand + new Vector3(0f, EyeHeight, 0f);
        var to = target - eye;
        float d = to.Length();
        if (d < 0.05f)
            return true;
        if (!World.Physics.Raycast(eye, to / d, out var hit, d - 0.05f))
            return true;
        // What the target is made of does not hide it.
        var t = hit.Transform;
        var mine = World.FindWithTag("Player")?.Transform;
        for (var p = t; p != null; p = p.Parent)
        {
            if (Router.Flat(p.Position - target) < 0.01f && MathF.Abs(p.Position.Y - target.Y) < 0.01f)
                return true;
            if (p == mine)
                return true;
        }
        return false;
    }

    public static string Show(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})");
}
