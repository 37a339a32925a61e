using System.Collections;

namespace DrivingSchool.Platform.Scene;

/// <summary>
/// The live components of one type, in creation order, as <see cref="Runtime.FindAll{T}"/> returns them. A
/// <c>foreach</c> over it walks the runtime's registry in place and allocates nothing, so the renderer and the
/// UI can look their components up every frame; LINQ works on it as on any sequence. Components added while it
/// is walked are seen, as with a loop over the registry itself.
/// </summary>
public readonly struct ComponentQuery<T> : IEnumerable<T> where T : class
{
    private readonly IReadOnlyList<Component> _all;

    internal ComponentQuery(IReadOnlyList<Component> all) => _all = all;

    public Enumerator GetEnumerator() => new(_all);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly IReadOnlyList<Component> _all;
        private int _index;

        internal Enumerator(IReadOnlyList<Component> all)
        {
            _all = all;
            _index = -1;
            Current = null!;
        }

        public T Current { get; private set; }

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++_index < _all.Count)
            {
                var c = _all[_index];
                if (c.IsDestroyed || c is not T match) continue;
                Current = match;
                return true;
            }
            Current = null!;
            return false;
        }

        public void Reset() => _index = -1;

        public void Dispose() { }
    }
}
