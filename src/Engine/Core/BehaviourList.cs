namespace Nightlens.Engine.Core;

/// <summary>
/// The behaviours that have one callback. Appends during a pass are not visited until the next pass;
/// destroyed entries are dropped in one sweep at the end of the frame.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour[] _items = new Behaviour[16];
    private int _count;
    private bool _hasDead;

    public int Count => _count;

    public Behaviour this[int index] => _items[index];

    /// <summary>The backing array; entries below <see cref="Count"/> stay valid for a whole pass even if it grows.</summary>
    public Behaviour[] Items => _items;

    public Span<Behaviour> AsSpan() => _items.AsSpan(0, _count);

    public void Add(Behaviour b)
    {
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = b;
    }

    public void MarkDead() => _hasDead = true;

    public void Sweep()
    {
        if (!_hasDead)
            return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (!b.IsDestroyed)
                _items[w++] = b;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _hasDead = false;
    }
}
