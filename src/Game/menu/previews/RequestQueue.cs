using Quarnel.Engine;

namespace UI.Previews;

/// <summary>Callers take turns, first in first out: one at a time uses what the queue guards.</summary>
public sealed class RequestQueue
{
    private readonly List<object> queue = new();

    public int Count => queue.Count;

    public void Enqueue(object caller) => queue.Add(caller);

    /// <summary>Leaves the queue (wherever the caller stands in it).</summary>
    public void Leave(object caller) => queue.Remove(caller);

    public void Clear() => queue.Clear();

    public bool IsFirst(object caller) => queue.Count > 0 && ReferenceEquals(queue[0], caller);

    /// <summary>A wait that holds while the queue is not empty and its first entry is not the caller.</summary>
    public WaitForTurn Wait(object caller) => new(this, caller);

    public sealed class WaitForTurn(RequestQueue queue, object caller) : YieldInstruction
    {
        public override bool KeepWaiting => queue.queue.Count > 0 && !ReferenceEquals(queue.queue[0], caller);
    }
}
