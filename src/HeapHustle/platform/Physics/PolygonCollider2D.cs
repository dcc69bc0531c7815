using System.Buffers;
using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// A collider made of closed outlines (paths). Each path may be concave; it is split into convex pieces
/// when the collider is built. Degenerate paths (too few points, no area) are skipped.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    readonly List<Vector2[]> paths = new();
    // One closed outline read where it lies, the x and y of a baked mesh's own vertices, until a path is changed.
    Vector3[]? ring;
    List<Vector2[]>? pieces;
    // A band's cover: its pieces one after another in one array, each ending where coverEnds says.
    Vector2[]? coverPoints;
    int[]? coverEnds;

    /// <summary>Number of paths; growing adds empty paths, 0 clears the collider.</summary>
    public int PathCount
    {
        get => ring != null ? 1 : paths.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Unring();
            if (value == paths.Count) return;
            while (paths.Count > value) paths.RemoveAt(paths.Count - 1);
            while (paths.Count < value) paths.Add([]);
            Changed();
        }
    }

    /// <summary>Sets one path (a copy of <paramref name="points"/>); an index past the end adds paths up to it.</summary>
    public void SetPath(int index, ReadOnlySpan<Vector2> points)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        Unring();
        while (paths.Count <= index) paths.Add([]);
        paths[index] = points.ToArray();
        Changed();
    }

    public void SetPath(int index, Vector2[] points) => SetPath(index, (ReadOnlySpan<Vector2>)points);

    /// <summary>Replaces all paths by these loops, kept as they are (the caller gives them up).</summary>
    internal void SetOutline(List<Vector2[]> loops)
    {
        ring = null;
        paths.Clear();
        paths.AddRange(loops);
        Changed();
    }

    /// <summary>
    /// Makes the outline one loop through <paramref name="vertices"/> in order (their x and y), read where they lie:
    /// a baked mesh's vertices, which live as long as the stroke and are not changed, so its outline costs no copy.
    /// </summary>
    internal void SetRingOutline(Vector3[] vertices)
    {
        paths.Clear();
        ring = vertices;
        Changed();
    }

    /// <summary>The ring as a path of its own, before the paths are changed or split.</summary>
    void Unring()
    {
        if (ring == null) return;
        var loop = new Vector2[ring.Length];
        for (int i = 0; i < loop.Length; i++) loop[i] = new Vector2(ring[i].X, ring[i].Y);
        ring = null;
        paths.Clear();
        paths.Add(loop);
    }

    /// <summary>Loops of the outline, their lengths and points, without copying a ring.</summary>
    internal int LoopCount => PathCount;
    internal int LoopLength(int loop) => ring != null ? ring.Length : paths[loop].Length;
    internal Vector2 LoopPoint(int loop, int i) => ring != null ? new Vector2(ring[i].X, ring[i].Y) : paths[loop][i];

    /// <summary>
    /// Covers the collider with convex pieces of a triangulated band (a drawn stroke: its mesh, whose outline is the
    /// collider's paths) instead of splitting the paths: far fewer pieces, which may overlap, each within
    /// <paramref name="tolerance"/> of the band (a multiple of that when the band needs more than <see cref="MaxPieces"/>
    /// otherwise). The body's mass, centre and inertia still come from the paths, so
    /// overlaps weigh nothing extra. Any later change of the paths (or of <see cref="MaxPieces"/>) drops the cover;
    /// triangles that do not form one band keep the usual split.
    /// </summary>
    public void CoverBand(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, float tolerance)
    {
        int m = triangles.Length / 3;
        var store = ArrayPool<Vector2>.Shared.Rent(Math.Max(1, m * PolygonDecomposer.MaxVertices));
        var sizes = ArrayPool<int>.Shared.Rent(Math.Max(1, m));
        try
        {
            int count = ConvexCover.TryCover(vertices, triangles, tolerance, store, sizes, out float used, maxPieces);
            if (count == 0) { Changed(); return; }
            var ends = new int[count];
            for (int i = 0, at = 0; i < count; i++) ends[i] = at += sizes[i];
            pieces = null;
            coverPoints = store.AsSpan(0, ends[^1]).ToArray();
            coverEnds = ends;
            CoverTolerance = used;
            MarkDirty();
        }
        finally
        {
            ArrayPool<Vector2>.Shared.Return(store);
            ArrayPool<int>.Shared.Return(sizes);
        }
    }

    /// <summary>How far the band's pieces may stray from it: the tolerance asked, or a multiple of it for a band that
    /// needed more pieces than allowed at that.</summary>
    internal float CoverTolerance { get; private set; }

    /// <summary>True when the pieces cover the paths with overlaps (see <see cref="CoverBand"/>).</summary>
    internal bool PiecesOverlap => coverEnds != null;

    /// <summary>A copy of one path.</summary>
    public Vector2[] GetPath(int index)
    {
        if ((uint)index >= (uint)PathCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"the collider has {PathCount} paths");
        if (ring != null)
        {
            var loop = new Vector2[ring.Length];
            for (int i = 0; i < loop.Length; i++) loop[i] = LoopPoint(0, i);
            return loop;
        }
        return (Vector2[])paths[index].Clone();
    }

    /// <summary>
    /// When above 0, each path's convex pieces are joined into at most this many where that keeps the outline's
    /// area within a fraction of a percent (fewer fixtures for a drawn stroke); 0 keeps the pieces as split.
    /// </summary>
    public int MaxPieces
    {
        get => maxPieces;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value == maxPieces) return;
            maxPieces = value;
            Changed();
        }
    }
    int maxPieces;

    /// <summary>Convex pieces of all paths, in local space before the offset; for inspection and tests.</summary>
    public int ConvexPieceCount => coverEnds?.Length ?? Pieces().Count;

    void Changed()
    {
        pieces = null;
        coverPoints = null;
        coverEnds = null;
        MarkDirty();
    }

    /// <summary>Piece <paramref name="index"/> of the band's cover.</summary>
    ReadOnlyMemory<Vector2> CoverPiece(int index)
    {
        int start = index > 0 ? coverEnds![index - 1] : 0;
        return coverPoints.AsMemory(start, coverEnds![index] - start);
    }

    List<Vector2[]> Pieces()
    {
        if (pieces != null) return pieces;
        Unring();
        var list = new List<Vector2[]>();
        foreach (var path in paths)
        {
            int first = list.Count;
            PolygonDecomposer.Decompose(path, list);
            if (maxPieces > 0) PieceMerger.Merge(list, first, maxPieces);
        }
        return pieces = list;
    }

    /// <summary>A copy of one convex piece (local space, before the offset); for inspection and tests.</summary>
    public Vector2[] GetConvexPiece(int index)
    {
        if (coverEnds == null) return (Vector2[])Pieces()[index].Clone();
        if ((uint)index >= (uint)coverEnds.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"the collider has {coverEnds.Length} pieces");
        return CoverPiece(index).ToArray();
    }

    internal override void GetShapes(List<ColliderShape> into)
    {
        if (coverEnds != null)
            for (int i = 0; i < coverEnds.Length; i++) Add(into, CoverPiece(i));
        else
            foreach (var piece in Pieces()) Add(into, piece);
    }

    void Add(List<ColliderShape> into, ReadOnlyMemory<Vector2> piece)
    {
        var o = Offset;
        if (o == Vector2.Zero) { into.Add(ColliderShape.Convex(piece)); return; }
        var moved = new Vector2[piece.Length];
        var span = piece.Span;
        for (int i = 0; i < span.Length; i++) moved[i] = span[i] + o;
        into.Add(ColliderShape.Convex(moved));
    }
}
