using System.Collections;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Timing;

/// <summary>
/// A running step sequence owned by a component: an iterator advanced once per frame after the updates,
/// honouring what it yields (null: next frame; waits; a nested iterator; another sequence; a task).
/// </summary>
public sealed class StepSequence
{
    private readonly Stack<IEnumerator> _stack = new();
    private WaitKind _wait;
    private float _resumeAt;
    private Func<bool>? _condition;
    private StepSequence? _awaited;
    private Task? _task;

    internal StepSequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    private enum WaitKind
    {
        NextFrame,
        ScaledTime,
        UnscaledTime,
        Until,
        While,
        Sequence,
        Task,
    }

    public Component Owner { get; }

    public bool IsFinished { get; private set; }

    /// <summary>The frame in which this sequence last ran a portion, so a sequence started mid-pass is not run twice.</summary>
    internal int LastAdvancedFrame { get; private set; } = -1;

    public void Stop()
    {
        IsFinished = true;
        _stack.Clear();
    }

    internal bool IsReady()
    {
        switch (_wait)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.ScaledTime:
                return Time.GameTime >= _resumeAt;
            case WaitKind.UnscaledTime:
                return Time.UnscaledTime >= _resumeAt;
            case WaitKind.Until:
                return _condition!();
            case WaitKind.While:
                return !_condition!();
            case WaitKind.Sequence:
                return _awaited!.IsFinished;
            case WaitKind.Task:
                return _task!.IsCompleted;
            default:
                return true;
        }
    }

    /// <summary>Runs portions until the sequence yields a wait or ends.</summary>
    internal void Advance()
    {
        LastAdvancedFrame = Time.FrameCount;
        while (!IsFinished)
        {
            if (_stack.Count == 0)
            {
                IsFinished = true;
                return;
            }

            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Platform.Log.Exception(e, $"Step sequence of {Owner.GetType().Name} on '{Owner.Name}'");
                Stop();
                return;
            }

            // The portion may have stopped its own sequence (its owner was switched off or destroyed).
            if (IsFinished)
            {
                return;
            }

            if (!more)
            {
                _stack.Pop();
                continue;
            }

            if (!Accept(top.Current))
            {
                return;
            }
        }
    }

    // Records the yielded wait; true when the sequence should go straight on with a nested iterator.
    private bool Accept(object? yielded)
    {
        _condition = null;
        _awaited = null;
        _task = null;
        switch (yielded)
        {
            case null:
                _wait = WaitKind.NextFrame;
                return false;
            case WaitForSeconds w:
                _wait = WaitKind.ScaledTime;
                _resumeAt = Time.GameTime + w.Seconds;
                return false;
            case WaitForUnscaledSeconds w:
                _wait = WaitKind.UnscaledTime;
                _resumeAt = Time.UnscaledTime + w.Seconds;
                return false;
            case WaitUntil w:
                _wait = WaitKind.Until;
                _condition = w.Condition;
                return false;
            case WaitWhile w:
                _wait = WaitKind.While;
                _condition = w.Condition;
                return false;
            case StepSequence s:
                _wait = WaitKind.Sequence;
                _awaited = s;
                return false;
            case Task t:
                _wait = WaitKind.Task;
                _task = t;
                return false;
            case IEnumerator nested:
                _stack.Push(nested);
                return true;
            default:
                _wait = WaitKind.NextFrame;
                return false;
        }
    }
}
