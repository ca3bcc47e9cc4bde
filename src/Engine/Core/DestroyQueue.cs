namespace Quarnel.Engine;

/// <summary>Objects to destroy at the end of a frame: at once (deferred to the frame's end) or after some scaled time.</summary>
internal sealed class DestroyQueue
{
    private readonly List<(EngineObject Target, float At)> _queue = new();

    public void Add(EngineObject obj, float delaySeconds)
    {
        if (obj.destroyPending && delaySeconds <= 0)
        {
            return;
        }
        obj.destroyPending = delaySeconds <= 0;
        _queue.Add((obj, Time.TimeSinceStart + MathF.Max(0, delaySeconds)));
    }

    /// <summary>Destroys every object whose time has come, in the order they were queued.</summary>
    public void DestroyDue()
    {
        if (_queue.Count == 0)
        {
            return;
        }
        var now = Time.TimeSinceStart;
        var due = new List<EngineObject>();
        for (var i = _queue.Count - 1; i >= 0; i--)
        {
            if (_queue[i].At <= now + 1e-6f)
            {
                due.Add(_queue[i].Target);
                _queue.RemoveAt(i);
            }
        }
        due.Reverse();
        foreach (var obj in due)
        {
            if (!obj.isDestroyed)
            {
                EngineHost.Guard(obj.DestroyNow);
            }
        }
    }
}
