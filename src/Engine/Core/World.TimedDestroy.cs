namespace Nightlens.Engine.Core;

public sealed partial class World
{
    private readonly List<(GameObject Object, double At)> _timedDestroys = [];

    /// <summary>
    /// Destroys an object once <paramref name="seconds"/> of game time have passed, at the end of that frame (as
    /// <see cref="Destroy(GameObject?)"/>). Zero or less destroys it at the end of this frame. An object destroyed
    /// sooner by something else is simply forgotten.
    /// </summary>
    public void Destroy(GameObject? o, float seconds)
    {
        if (o == null || o.IsDestroyed || o.PendingDestroy)
            return;
        if (!(seconds > 0f))
        {
            Destroy(o);
            return;
        }
        _timedDestroys.Add((o, Clock.Time + seconds));
    }

    /// <summary>Objects waiting for a timed destroy.</summary>
    public int TimedDestroyCount => _timedDestroys.Count;

    // Step 10, before the deferred destroys: the ones that are due join them.
    private void RunTimedDestroys()
    {
        double now = Clock.Time + 1e-6;
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (o, at) = _timedDestroys[i];
            if (!o.IsDestroyed && now < at)
                continue;
            Destroy(o);
            _timedDestroys[i] = _timedDestroys[^1];
            _timedDestroys.RemoveAt(_timedDestroys.Count - 1);
        }
    }
}
