using Sipario.Engine.Mathematics;

namespace Sipario.Engine.Physics2D;

/// <summary>The cells a collider is filed under (inclusive), or that it is kept on the always-tested list.</summary>
internal struct GridPlace
{
    public bool Filed;
    public bool Oversize;
    public int MinX;
    public int MinY;
    public int MaxX;
    public int MaxY;
}

/// <summary>
/// The broad phase: live colliders filed by their world bounds in square cells, so that a query
/// tests only the colliders near it. A collider that moves or changes shape is filed again lazily,
/// at the next query; one too large (or too odd) for the cells sits on a list every query tests.
/// Candidates come out once each and in enabling order, as the queries promise their results.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>World units per cell side: a few characters wide.</summary>
    public const float CellSize = 2f;

    /// <summary>A collider over more cells than this is always tested instead of filed.</summary>
    private const int MaxCellsPerCollider = 256;

    /// <summary>A query area over more cells than this tests every collider instead.</summary>
    private const int MaxCellsPerQuery = 1024;

    private const float Margin = 0.01f;

    private readonly Dictionary<long, List<Collider2D>> cells = new();
    private readonly List<Collider2D> oversize = new();
    private readonly List<Collider2D> queued = new();
    private readonly List<PolygonCollider2D> polygons = new();
    private readonly Dictionary<PolygonCollider2D, int> polygonVersions = new(ReferenceEqualityComparer.Instance);
    private int stamp;

    /// <summary>Cells one reservation may make at most.</summary>
    private const int MaxReservedCells = 16384;

    /// <summary>Colliders a reserved cell holds before its list grows: a small crowd in one place.</summary>
    private const int ReservedCellCapacity = 16;

    /// <summary>
    /// Makes the cells over an area now, so that colliders moving into them later (walkers crossing
    /// a zone) file themselves without allocating; false when the area is not finite or too large.
    /// </summary>
    public bool Reserve(RectF area)
    {
        if (!float.IsFinite(area.X) || !float.IsFinite(area.Y) || !float.IsFinite(area.Width) || !float.IsFinite(area.Height))
        {
            return false;
        }

        var place = PlaceOf(area);
        var count = (long)(place.MaxX - place.MinX + 1) * (place.MaxY - place.MinY + 1);
        if (place.Oversize || count > MaxReservedCells)
        {
            return false;
        }

        cells.EnsureCapacity(cells.Count + (int)count);
        for (var x = place.MinX; x <= place.MaxX; x++)
        {
            for (var y = place.MinY; y <= place.MaxY; y++)
            {
                var key = Key(x, y);
                if (cells.TryGetValue(key, out var list))
                {
                    list.EnsureCapacity(ReservedCellCapacity);
                }
                else
                {
                    cells[key] = new List<Collider2D>(ReservedCellCapacity);
                }
            }
        }

        return true;
    }

    public void Add(Collider2D collider)
    {
        collider.Place = default;
        if (collider is PolygonCollider2D polygon)
        {
            polygons.Add(polygon);
            polygonVersions[polygon] = polygon.ChangeCount;
        }

        Queue(collider);
    }

    public void Remove(Collider2D collider)
    {
        Unfile(collider);
        if (collider.QueuedForGrid)
        {
            collider.QueuedForGrid = false;
            queued.Remove(collider);
        }

        if (collider is PolygonCollider2D polygon && polygonVersions.Remove(polygon))
        {
            polygons.Remove(polygon);
        }
    }

    /// <summary>The collider moved or changed shape: it is filed again before the next query.</summary>
    public void Queue(Collider2D collider)
    {
        if (!collider.QueuedForGrid)
        {
            collider.QueuedForGrid = true;
            queued.Add(collider);
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider whose cells meet the area,
    /// in enabling order; false when the area is too large or not finite, and the caller should test
    /// every collider instead.
    /// </summary>
    public bool Query(RectF area, List<Collider2D> results)
    {
        results.Clear();
        Refresh();
        if (!float.IsFinite(area.X) || !float.IsFinite(area.Y) || !float.IsFinite(area.Width) || !float.IsFinite(area.Height))
        {
            return false;
        }

        // A little wider than asked: shapes that only touch the area within the geometry's tolerance count.
        var place = PlaceOf(new RectF(area.X - Margin, area.Y - Margin, area.Width + (2f * Margin), area.Height + (2f * Margin)));
        if ((long)(place.MaxX - place.MinX + 1) * (place.MaxY - place.MinY + 1) > MaxCellsPerQuery)
        {
            return false;
        }

        stamp++;
        for (var x = place.MinX; x <= place.MaxX; x++)
        {
            for (var y = place.MinY; y <= place.MaxY; y++)
            {
                if (cells.TryGetValue(Key(x, y), out var list))
                {
                    Collect(list, results);
                }
            }
        }

        Collect(oversize, results);
        SortByEnableOrder(results);
        return true;
    }

    /// <summary>Files again what moved since the last query, and the polygons whose points were changed in place.</summary>
    private void Refresh()
    {
        for (var i = 0; i < polygons.Count; i++)
        {
            var polygon = polygons[i];
            var version = polygon.ChangeCount;
            if (polygonVersions[polygon] != version)
            {
                polygonVersions[polygon] = version;
                Queue(polygon);
            }
        }

        // Reading a shape can raise no new moves, so one pass empties the queue.
        for (var i = 0; i < queued.Count; i++)
        {
            var collider = queued[i];
            collider.QueuedForGrid = false;
            Unfile(collider);
            File(collider);
        }

        queued.Clear();
    }

    private void File(Collider2D collider)
    {
        var bounds = collider.GetWorldShape().Bounds;
        var place = float.IsFinite(bounds.X) && float.IsFinite(bounds.Y) && float.IsFinite(bounds.Width) && float.IsFinite(bounds.Height)
            ? PlaceOf(bounds)
            : new GridPlace { Oversize = true };
        if (!place.Oversize && (long)(place.MaxX - place.MinX + 1) * (place.MaxY - place.MinY + 1) > MaxCellsPerCollider)
        {
            place = new GridPlace { Oversize = true };
        }

        place.Filed = true;
        collider.Place = place;
        if (place.Oversize)
        {
            oversize.Add(collider);
            return;
        }

        for (var x = place.MinX; x <= place.MaxX; x++)
        {
            for (var y = place.MinY; y <= place.MaxY; y++)
            {
                var key = Key(x, y);
                if (!cells.TryGetValue(key, out var list))
                {
                    cells[key] = list = new List<Collider2D>();
                }

                list.Add(collider);
            }
        }
    }

    private void Unfile(Collider2D collider)
    {
        var place = collider.Place;
        if (!place.Filed)
        {
            return;
        }

        collider.Place = default;
        if (place.Oversize)
        {
            oversize.Remove(collider);
            return;
        }

        for (var x = place.MinX; x <= place.MaxX; x++)
        {
            for (var y = place.MinY; y <= place.MaxY; y++)
            {
                if (cells.TryGetValue(Key(x, y), out var list))
                {
                    list.Remove(collider);
                }
            }
        }
    }

    private void Collect(List<Collider2D> list, List<Collider2D> results)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var collider = list[i];
            if (collider.QueryStamp != stamp)
            {
                collider.QueryStamp = stamp;
                results.Add(collider);
            }
        }
    }

    private static void SortByEnableOrder(List<Collider2D> results)
    {
        // Insertion sort: a query meets few colliders, and cells mostly hold them in order already.
        for (var i = 1; i < results.Count; i++)
        {
            var item = results[i];
            var j = i - 1;
            while (j >= 0 && results[j].EnableOrder > item.EnableOrder)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = item;
        }
    }

    private static GridPlace PlaceOf(RectF area) => new()
    {
        MinX = Cell(area.X),
        MinY = Cell(area.Y),
        MaxX = Cell(area.X + area.Width),
        MaxY = Cell(area.Y + area.Height),
    };

    private static int Cell(float coordinate) => (int)Math.Clamp(MathF.Floor(coordinate / CellSize), -1_000_000f, 1_000_000f);

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;
}
