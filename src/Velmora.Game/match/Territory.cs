using System.Collections;

namespace Velmora;

/// <summary>
/// The cubes a player holds, in the order it took them. Taking and losing a cube cost O(1): every cube
/// remembers its slot, a lost cube leaves a hole, and holes are squeezed out once they make up half the
/// list, so a conquest never walks the territory of a player holding thousands of cubes.
/// </summary>
public sealed class Territory : IReadOnlyList<Cube>
{
    private Cube?[] slots = new Cube?[64];
    private int used;   // slots in use, holes included
    private int count;  // cubes held

    public int Count => count;

    public Cube this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            if (used != count) Compact();
            return slots[index]!;
        }
    }

    public bool Contains(Cube? cube) => cube is not null && cube.territory == this;

    internal void Add(Cube cube)
    {
        if (cube.territory == this) return;
        cube.territory?.Remove(cube);
        if (used == slots.Length)
        {
            if (count < used) Compact();
            if (used == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        }
        cube.territory = this;
        cube.territorySlot = used;
        slots[used++] = cube;
        count++;
    }

    internal bool Remove(Cube cube)
    {
        if (cube.territory != this) return false;
        slots[cube.territorySlot] = null;
        cube.territory = null;
        cube.territorySlot = -1;
        count--;
        if (count == 0) used = 0;
        else if (used - count > used / 2 && used > 32) Compact();
        return true;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < used; r++)
        {
            var c = slots[r];
            if (c is null) continue;
            c.territorySlot = w;
            slots[w++] = c;
        }
        Array.Clear(slots, w, used - w);
        used = w;
    }

    /// <summary>A copy in taking order, for walks during which the territory changes.</summary>
    public List<Cube> ToList()
    {
        var list = new List<Cube>(count);
        foreach (var c in this) list.Add(c);
        return list;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<Cube> IEnumerable<Cube>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the held cubes without allocating; the territory must not change during the walk.</summary>
    public struct Enumerator : IEnumerator<Cube>
    {
        private readonly Territory t;
        private int i;

        internal Enumerator(Territory t)
        {
            this.t = t;
            i = -1;
            Current = null!;
        }

        public Cube Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++i < t.used)
            {
                var c = t.slots[i];
                if (c is null) continue;
                Current = c;
                return true;
            }
            return false;
        }

        public void Reset() => i = -1;
        public void Dispose() { }
    }
}
