namespace Quarnel.Engine.UI;

/// <summary>Walks a read-only list by index, so per-frame loops over components and children allocate no enumerator.</summary>
internal readonly struct IndexedList<T>(IReadOnlyList<T> list)
{
    public Enumerator GetEnumerator() => new(list);

    internal struct Enumerator(IReadOnlyList<T> list)
    {
        private int _index = -1;

        public readonly T Current => list[_index];

        public bool MoveNext() => ++_index < list.Count;
    }
}
