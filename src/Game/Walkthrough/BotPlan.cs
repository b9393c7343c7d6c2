using System.Collections;

namespace Nightlens.Game.Walkthrough;

/// <summary>
/// A bot's plan as nested iterators, run one step a frame: a step that yields null waits for the next frame,
/// one that yields another iterator runs that one to its end first.
/// </summary>
internal sealed class BotPlan
{
    private readonly Stack<IEnumerator> _stack = new();

    private readonly Func<bool> _stop;

    public BotPlan(IEnumerator start, Func<bool> stop)
    {
        _stack.Push(start);
        _stop = stop;
    }

    public bool Done => _stack.Count == 0;

    /// <summary>Runs until something waits for the next frame, or the plan is over.</summary>
    public void Step()
    {
        while (_stack.Count > 0)
        {
            if (_stop())
            {
                _stack.Clear();
                return;
            }
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator inner)
            {
                _stack.Push(inner);
                continue;
            }
            return;
        }
    }
}
