/*
 * Holds the unfinished routines and steps them in two passes: StepFrame skips those waiting for
 * the end of the frame, and StepEndOfFrame resumes just those. Stopping only marks a routine done;
 * the next pass drops it from the list.
 */
using System.Collections;

namespace Quarnel.Engine;

/// <summary>The routines of one host, advanced after Update and again at the end of the frame.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _endOfFrame = new();

    public int Count => _routines.Count;

    public Routine Start(IEnumerator body, Behaviour? owner)
    {
        if (owner is not null && (owner.isDestroyed || owner.Owner is not { ActiveInHierarchy: true }))
        {
            throw new InvalidOperationException($"Routine cannot start: {owner.Name} is inactive.");
        }
        var routine = new Routine(body, owner);
        // The body runs up to its first yield inside this call, and a routine that finishes there
        // is never listed.
        if (routine.Step())
        {
            _routines.Add(routine);
        }
        return routine;
    }

    public void StopAll(Behaviour? owner)
    {
        if (owner is null)
        {
            return;
        }
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    public void StopAllOn(GameObject go)
    {
        foreach (var r in _routines)
        {
            if (r.Owner is not null && ReferenceEquals(r.Owner.Owner, go))
            {
                r.Stop();
            }
        }
    }

    /// <summary>Advances every routine not waiting for the end of the frame.</summary>
    public void StepFrame()
    {
        // The count is fixed first, so routines started by a step are appended and wait for a
        // later pass.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && !r.WaitsForEndOfFrame)
            {
                r.Step();
            }
        }
        _routines.RemoveAll(r => r.IsDone);
    }

    public void StepEndOfFrame()
    {
        // Collected before stepping, because a step may start routines and change the list being
        // enumerated. A routine that yields WaitForEndOfFrame again still resumes only once per
        // pass.
        _endOfFrame.Clear();
        foreach (var r in _routines)
        {
            if (!r.IsDone && r.WaitsForEndOfFrame)
            {
                _endOfFrame.Add(r);
            }
        }
        foreach (var r in _endOfFrame)
        {
            r.Step();
        }
        _routines.RemoveAll(r => r.IsDone);
    }

    public void Clear()
    {
        foreach (var r in _routines)
        {
            r.Stop();
        }
        _routines.Clear();
    }
}
