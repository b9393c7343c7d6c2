using System.Collections;

namespace Nightlens.Engine.Core;

/// <summary>
/// A timed sequence written as a small state machine instead of an iterator method, so that starting one
/// allocates nothing: a finished (or stopped) run goes back to its <see cref="SequencePool{T}"/> and is handed out
/// again. For sequences a behaviour starts over and over in play (every attack, every hit); an iterator method
/// allocates its state on every start (see the sequence bench). A subclass moves through its steps in
/// <see cref="Step"/>, keeping its place in <see cref="At"/> (or in its owner's state), and waits by returning
/// <see cref="Yield"/>.
/// </summary>
public abstract class PooledSequence : IEnumerator<Wait>
{
    private IPool? _home;
    private bool _inStep;
    private bool _disposedInStep;
    private Wait _current;

    /// <summary>The step to run next; 0 when a run begins.</summary>
    protected int At;

    public Wait Current => _current;
    object IEnumerator.Current => _current;

    /// <summary>Runs up to the next wait; false when the run has ended.</summary>
    protected abstract bool Step();

    protected bool Yield(Wait wait)
    {
        _current = wait;
        return true;
    }

    public bool MoveNext()
    {
        if (_home == null)
            return false;
        _inStep = true;
        try
        {
            return Step();
        }
        finally
        {
            _inStep = false;
            // Stopped from inside its own step (its owner was disabled by something it did): hand it back now.
            if (_disposedInStep)
            {
                _disposedInStep = false;
                GoHome();
            }
        }
    }

    public void Reset() => At = 0;

    /// <summary>The sequence ended or was stopped.</summary>
    public void Dispose()
    {
        if (_inStep)
            _disposedInStep = true;
        else
            GoHome();
    }

    internal void Lend(IPool home)
    {
        _home = home;
        At = 0;
        _disposedInStep = false;
    }

    private void GoHome()
    {
        var home = _home;
        _home = null;
        home?.Return(this);
    }

    internal interface IPool
    {
        void Return(PooledSequence sequence);
    }
}

/// <summary>
/// Spare runs of one kind of pooled sequence: <paramref name="ready"/> made at once (as many as usually run side
/// by side), more if ever more run at once; after that it allocates nothing.
/// </summary>
public sealed class SequencePool<T> : PooledSequence.IPool where T : PooledSequence, new()
{
    private readonly Stack<T> _free = new();

    public SequencePool(int ready = 1)
    {
        for (int i = 0; i < ready; i++)
            _free.Push(new T());
    }

    public T Rent()
    {
        var r = _free.Count > 0 ? _free.Pop() : new T();
        r.Lend(this);
        return r;
    }

    void PooledSequence.IPool.Return(PooledSequence sequence) => _free.Push((T)sequence);
}
