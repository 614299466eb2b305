namespace Coachline.Engine;

/// <summary>
/// Colliders that do not move with a body (zones, kerbs, buildings), bucketed on a uniform grid over the
/// ground plane so a moving box only looks at what is near it. A box wider than a few dozen cells sits in
/// a short list that every query scans.
/// </summary>
internal sealed class ColliderGrid
{
    const float CellSize = 16f;
    const int MaxCellsPerEntry = 64;

    readonly Dictionary<long, List<ColliderState>> _cells = new();
    readonly List<ColliderState> _large = new();
    public int Count { get; private set; }

    static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public void Insert(ColliderState c)
    {
        ref readonly var b = ref c.Box;
        int x0 = Cell(b.Min.X), x1 = Cell(b.Max.X), z0 = Cell(b.Min.Z), z1 = Cell(b.Max.Z);
        Count++;
        c.InGrid = this;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerEntry)
        {
            c.GridLarge = true;
            _large.Add(c);
            return;
        }
        c.GridLarge = false;
        c.CellX0 = x0; c.CellX1 = x1; c.CellZ0 = z0; c.CellZ1 = z1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var k = Key(x, z);
                if (!_cells.TryGetValue(k, out var list)) _cells[k] = list = new List<ColliderState>(4);
                list.Add(c);
            }
    }

    public void Remove(ColliderState c)
    {
        if (c.InGrid != this) return;
        c.InGrid = null;
        Count--;
        if (c.GridLarge) { _large.Remove(c); return; }
        for (int x = c.CellX0; x <= c.CellX1; x++)
            for (int z = c.CellZ0; z <= c.CellZ1; z++)
                if (_cells.TryGetValue(Key(x, z), out var list)) list.Remove(c);
    }

    /// <summary>After the collider's box changed: moves it between cells only when its cell range changed.</summary>
    public void Moved(ColliderState c)
    {
        if (c.InGrid != this) return;
        ref readonly var b = ref c.Box;
        if (!c.GridLarge && Cell(b.Min.X) == c.CellX0 && Cell(b.Max.X) == c.CellX1 && Cell(b.Min.Z) == c.CellZ0 && Cell(b.Max.Z) == c.CellZ1)
            return;
        Remove(c);
        Insert(c);
    }

    /// <summary>Appends the colliders whose bounds overlap <paramref name="q"/>, each once (marked with <paramref name="stamp"/>).</summary>
    public void Query(in Obb q, int stamp, List<ColliderState> into)
    {
        if (Count == 0) return;
        int x0 = Cell(q.Min.X), x1 = Cell(q.Max.X), z0 = Cell(q.Min.Z), z1 = Cell(q.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 4096)
        {
            // A huge moving box: cheaper to look at everything once.
            foreach (var list in _cells.Values) Collect(list, q, stamp, into);
        }
        else
        {
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    if (_cells.TryGetValue(Key(x, z), out var list)) Collect(list, q, stamp, into);
        }
        Collect(_large, q, stamp, into);
    }

    static void Collect(List<ColliderState> list, in Obb q, int stamp, List<ColliderState> into)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            if (Obb.BoundsOverlap(q, c.Box)) into.Add(c);
        }
    }

    public void Clear() { _cells.Clear(); _large.Clear(); Count = 0; }
}
