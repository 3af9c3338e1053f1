using Jitter2.LinearMath;

namespace SlimeRunner.Engine;

/// <summary>
/// A hash grid of the static triggers (the goods along a road: hundreds, placed once per reset). Moving colliders
/// that are not triggers look here for the triggers they touch instead of walking Jitter's whole tree.
/// </summary>
internal sealed class StaticTriggerGrid
{
    /// <summary>Cell edge in world units; goods are about a unit wide.</summary>
    private const float CellSize = 2f;

    /// <summary>A trigger spanning more cells than this is kept in a list every lookup checks.</summary>
    private const int MaxCellsPerTrigger = 64;

    private readonly Dictionary<long, List<Collider>> _cells = [];
    private readonly List<Collider> _oversized = [];
    private readonly Stack<List<Collider>> _spareLists = new();
    private int _listsMade;
    private int _lookup;

    public int Count { get; private set; }

    /// <summary>Changes whenever a trigger is filed or removed, so cached empty look-ups know to look again.</summary>
    public int Version { get; private set; }

    public void Add(Collider c)
    {
        var box = c.Shape!.WorldBoundingBox;
        Cells(box, out var min, out var max);
        c.GridMin = min;
        c.GridMax = max;
        c.InGrid = true;
        Count++;
        Version++;
        if (CellCount(min, max) > MaxCellsPerTrigger)
        {
            c.GridOversized = true;
            _oversized.Add(c);
            return;
        }

        c.GridOversized = false;
        for (var x = min.X; x <= max.X; x++)
        {
            for (var y = min.Y; y <= max.Y; y++)
            {
                for (var z = min.Z; z <= max.Z; z++)
                {
                    var key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list))
                    {
                        list = _spareLists.Count > 0 ? _spareLists.Pop() : NewList();
                        _cells.Add(key, list);
                    }

                    list.Add(c);
                }
            }
        }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid)
        {
            return;
        }

        c.InGrid = false;
        Count--;
        Version++;
        if (c.GridOversized)
        {
            _oversized.Remove(c);
            return;
        }

        var (min, max) = (c.GridMin, c.GridMax);
        for (var x = min.X; x <= max.X; x++)
        {
            for (var y = min.Y; y <= max.Y; y++)
            {
                for (var z = min.Z; z <= max.Z; z++)
                {
                    var key = Key(x, y, z);
                    if (_cells.TryGetValue(key, out var list))
                    {
                        list.Remove(c);
                        if (list.Count == 0)
                        {
                            _cells.Remove(key);
                            _spareLists.Push(list);
                        }
                    }
                }
            }
        }
    }

    /// <summary>A new cell list, with room among the spares for it: goods hidden in the middle of a run give theirs back.</summary>
    private List<Collider> NewList()
    {
        _listsMade++;
        _spareLists.EnsureCapacity(_listsMade);
        return [];
    }

    /// <summary>Re-files a trigger whose node moved.</summary>
    public void Move(Collider c)
    {
        Remove(c);
        Add(c);
    }

    /// <summary>
    /// Adds every trigger whose bounds overlap <paramref name="box"/> (the bounds of <paramref name="seeker"/>) to
    /// <paramref name="results"/>, each once. A seeker that found nothing keeps that answer while it stays in the
    /// same cells and no trigger was filed, so bodies far from any goods cost next to nothing.
    /// </summary>
    public void Query(Collider seeker, in JBoundingBox box, List<Collider> results)
    {
        if (Count == 0)
        {
            return;
        }

        Cells(box, out var min, out var max);
        if (seeker.LookupEmpty && seeker.LookupVersion == Version && seeker.LookupMin == min && seeker.LookupMax == max)
        {
            return;
        }

        var found = results.Count;
        var stamp = ++_lookup;
        if (CellCount(min, max) <= MaxCellsPerTrigger)
        {
            for (var x = min.X; x <= max.X; x++)
            {
                for (var y = min.Y; y <= max.Y; y++)
                {
                    for (var z = min.Z; z <= max.Z; z++)
                    {
                        if (_cells.TryGetValue(Key(x, y, z), out var list))
                        {
                            Collect(list, box, stamp, results);
                        }
                    }
                }
            }
        }
        else
        {
            foreach (var list in _cells.Values)
            {
                Collect(list, box, stamp, results);
            }
        }

        Collect(_oversized, box, stamp, results);
        // Only a look-up that met no trigger in its cells is remembered (a near miss in the same cells must be tested again).
        seeker.LookupEmpty = results.Count == found && !AnyFiled(min, max);
        seeker.LookupVersion = Version;
        seeker.LookupMin = min;
        seeker.LookupMax = max;
    }

    private bool AnyFiled(GridCell min, GridCell max)
    {
        if (_oversized.Count > 0 || CellCount(min, max) > MaxCellsPerTrigger)
        {
            return true;
        }

        for (var x = min.X; x <= max.X; x++)
        {
            for (var y = min.Y; y <= max.Y; y++)
            {
                for (var z = min.Z; z <= max.Z; z++)
                {
                    if (_cells.ContainsKey(Key(x, y, z)))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private static void Collect(List<Collider> list, in JBoundingBox box, int stamp, List<Collider> results)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.GridLookup == stamp)
            {
                continue;
            }

            c.GridLookup = stamp;
            var other = c.Shape!.WorldBoundingBox;
            if (!JBoundingBox.Disjoint(box, other))
            {
                results.Add(c);
            }
        }
    }

    private static void Cells(in JBoundingBox box, out GridCell min, out GridCell max)
    {
        min = new GridCell(Cell(box.Min.X), Cell(box.Min.Y), Cell(box.Min.Z));
        max = new GridCell(Cell(box.Max.X), Cell(box.Max.Y), Cell(box.Max.Z));
    }

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e6f, 1e6f) / CellSize);

    private static long CellCount(GridCell min, GridCell max) =>
        (long)(max.X - min.X + 1) * (max.Y - min.Y + 1) * (max.Z - min.Z + 1);

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);
}

/// <summary>Integer cell coordinates of <see cref="StaticTriggerGrid"/>.</summary>
internal readonly record struct GridCell(int X, int Y, int Z);
