using System.Collections;

namespace Quarnel.Engine;

/// <summary>
/// An iterator advanced once per frame. It may yield null (next frame), a <see cref="YieldInstruction"/>,
/// another iterator or routine (waits for it), or a task (waits for it to finish).
/// </summary>
public sealed class Routine : YieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingOn;

    internal Routine(IEnumerator body, Behaviour? owner)
    {
        _stack.Push(body);
        Owner = owner;
    }

    public Behaviour? Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>The exception that ended the routine, if one did.</summary>
    public Exception? Error { get; private set; }

    public override bool KeepWaiting => !IsDone;

    internal bool WaitsForEndOfFrame => _waitingOn is WaitForEndOfFrame;

    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
        _waitingOn = null;
    }

    /// <summary>Advances the routine if what it waits on is over. Returns false once finished.</summary>
    internal bool Step()
    {
        if (IsDone)
        {
            return false;
        }
        switch (_waitingOn)
        {
            case YieldInstruction y when y.KeepWaiting:
                return true;
            case Task t when !t.IsCompleted:
                return true;
        }
        _waitingOn = null;
        try
        {
            while (_stack.Count > 0)
            {
                var top = _stack.Peek();
                if (!top.MoveNext())
                {
                    _stack.Pop();
                    continue;
                }
                var current = top.Current;
                switch (current)
                {
                    case null:
                        _waitingOn = null;
                        return true;
                    case IEnumerator nested:
                        _stack.Push(nested);
                        continue;
                    case YieldInstruction instruction:
                        instruction.OnYielded();
                        if (instruction is not WaitForEndOfFrame && !instruction.KeepWaiting && instruction is not Routine)
                        {
                            // Already satisfied instructions still cost one frame, like a plain yield.
                            _waitingOn = null;
                            return true;
                        }
                        _waitingOn = instruction;
                        return true;
                    case Task task:
                        _waitingOn = task;
                        return true;
                    default:
                        _waitingOn = null;
                        return true;
                }
            }
        }
        catch (Exception e)
        {
            Error = e;
            Debug.LogException(e);
        }
        Stop();
        return false;
    }
}
