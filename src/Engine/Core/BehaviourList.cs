/*
 * Keeps the behaviours scheduled for one hook, each holding its own index in a slot field. Add and
 * Remove write that slot through the caller's reference, and Compact rewrites it through SetSlot
 * when entries move. A walk has to be bracketed by BeginIteration and EndIteration, because
 * compaction happens only when the outermost walk ends.
 */
namespace Quarnel.Engine;

/// <summary>
/// A list of scheduled behaviours with O(1) removal: a removed slot is cleared and the list is compacted
/// when no iteration runs, so removal during a callback is safe and steady frames allocate nothing.
/// </summary>
internal sealed class BehaviourList
{
    private readonly BehaviourHooks _kind;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _iterating;

    public BehaviourList(BehaviourHooks kind)
    {
        _kind = kind;
    }

    /// <summary>
    /// Counts cleared slots too until the next compaction, so walkers must expect nulls.
    /// </summary>
    public int Count => _count;

    public Behaviour?[] Items => _items;

    public void Add(Behaviour b, ref int slot)
    {
        if (slot >= 0)
        {
            return;
        }
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        slot = _count;
        _items[_count++] = b;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0)
        {
            return;
        }
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void BeginIteration() => _iterating++;

    public void EndIteration()
    {
        if (--_iterating == 0 && _holes > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b is null)
            {
                continue;
            }
            _items[write] = b;
            // The slot must follow the move, or a later Remove would clear another behaviour: in
            // [A, null, C], C goes from slot 2 to 1.
            SetSlot(b, write);
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    private void SetSlot(Behaviour b, int newSlot)
    {
        switch (_kind)
        {
            case BehaviourHooks.FixedUpdate:
                b.fixedSlot = newSlot;
                break;
            case BehaviourHooks.Update:
                b.updateSlot = newSlot;
                break;
            default:
                b.lateSlot = newSlot;
                break;
        }
    }
}
