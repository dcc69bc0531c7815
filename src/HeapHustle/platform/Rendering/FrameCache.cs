using System.Numerics;
using System.Runtime.InteropServices;

namespace HeapHustle.Platform;

/// <summary>
/// Keeps what holds still out of a software rasteriser's way. Every draw of a frame is copied as it is submitted
/// and compared with the last frame's, byte for byte (vertices, indices, texture and its version, clips). Once the
/// same split has held for a few frames, the unchanged draws are drawn once into two off-screen layers: into the
/// bottom one, opaque, every unchanged draw that nothing drawn earlier and kept out of it overlaps (the sky, the
/// island, the panels beside a drifting cloud), into the top one every other unchanged draw that nothing drawn
/// later and kept out of it overlaps, and into a third, the composite, the frame as it shows where nothing moves
/// (the bottom layer, the unchanged draws kept live only because something moving lies across them, the top layer).
/// A frame then copies, unblended, the composite onto every tile that nothing moving touches or that the top layer
/// hides in full, and the bottom layer onto the rest, draws what is live there in order, and blends the top layer
/// over it: the same picture, since only draws that do not overlap trade places. A frame in which a draw kept in a
/// layer changed, or something moving came to lie across one, is drawn live in full, that same frame: no stale
/// picture is ever shown.
/// </summary>
public sealed class FrameCache : IRenderBackend, IGatheringBackend
{
    enum Kind : byte { Triangles, Opaque, PushClip, PopClip }

    struct Command
    {
        public Kind Kind;
        public bool Repeat;
        public Sprite? Texture;
        public int Version;
        public float Scale;
        public int V0, VCount, I0, ICount;
        public Vector4 Clip;
        /// <summary>Clips open before this draw.</summary>
        public int Depth;
        public Vector2 Min, Max;
    }

    sealed class Recording
    {
        public RenderVertex[] Vertices = new RenderVertex[4096];
        public int[] Indices = new int[8192];
        public Command[] Commands = new Command[256];
        public int VertexCount, IndexCount, Count, Depth;
        public Vector2 Size;
        public Color Clear;
        public bool Valid;

        public void Reset(Vector2 size, Color clear)
        {
            VertexCount = IndexCount = Count = Depth = 0;
            Size = size; Clear = clear; Valid = true;
        }

        public ref Command Add(Kind kind)
        {
            if (Count == Commands.Length) Array.Resize(ref Commands, Count * 2);
            ref var c = ref Commands[Count++];
            c = new Command { Kind = kind, Depth = Depth };
            return ref c;
        }

        public ReadOnlySpan<RenderVertex> VerticesOf(in Command c) => Vertices.AsSpan(c.V0, c.VCount);
        public ReadOnlySpan<int> IndicesOf(in Command c) => Indices.AsSpan(c.I0, c.ICount);
    }

    /// <summary>Frames a split must hold before its layers are drawn (a few frames may be a coincidence).</summary>
    public const int SettleFrames = 3;
    /// <summary>What a triangle costs beyond its pixels, in pixels.</summary>
    const float TriangleCost = 64;
    /// <summary>
    /// Layers kept: the bottom one, opaque; the top one, blended over the live draws; and the composite, the frame as
    /// it shows wherever nothing moves.
    /// </summary>
    public const int MaxLayers = 3;
    const int BottomLayer = 0, TopLayer = 1, CompositeLayer = 2;
    /// <summary>Side of the tiles a top layer is shown in, in pixels.</summary>
    public const int Tile = 32;

    // Still: drawn live, out of either layer's reach, yet unchanged for a while: the composite holds it.
    const byte Live = 0, Below = 1, Above = 2, Still = 3;

    /// <summary>
    /// A draw, or a clip with every draw inside it, taken as one: draws are moved between layers as whole units.
    /// </summary>
    struct Unit
    {
        public int From, To;
        public Vector2 Min, Max;
        public bool Same;
        public bool Overlaps(in Unit o) =>
            Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;
    }

    readonly IRenderBackend inner;
    readonly ILayerTargets? targets;
    Recording current = new(), previous = new();
    bool deferred, invalidated, live;
    bool[] same = new bool[256];
    Unit[] units = new Unit[256];
    int unitCount;
    // Per unit of this frame: where the split that would suit it puts it; the split the layers hold; the split of
    // the last frames and for how many frames in a row it held.
    byte[] fits = new byte[256], held = new byte[256], candidate = new byte[256];
    int layerUnits = -1, layerDraws, candidateUnits = -1, steady;
    // Per unit: frames in a row it has been unchanged.
    int[] streaks = new int[256];
    bool hasBelow, hasAbove;
    // The tiles the top layer's draws touch, those where it hides all beneath, and those the live draws of the
    // frame touch.
    bool[] aboveTiles = new bool[1024], opaqueAbove = new bool[1024], liveTiles = new bool[1024];
    // Rectangles (left, top, right, bottom) of tiles: the top layer's in the composite, then a frame's parts.
    Vector4[] aboveRects = new Vector4[64], compositeRects = new Vector4[64], belowRects = new Vector4[64], shownAbove = new Vector4[64];
    readonly Vector4[] screenRect = new Vector4[1];
    int aboveRectCount, compositeRectCount, belowRectCount, shownAboveRects;
    bool[] tiles = new bool[1024];
    // Scratch: the units the scan has passed that stay where they were.
    Unit[] blocking = new Unit[256];

    public FrameCache(IRenderBackend inner)
    {
        this.inner = inner;
        targets = inner as ILayerTargets;
    }

    /// <summary>Whether frames are compared and layers kept; off, every draw goes straight through.</summary>
    public bool Enabled { get; set; } = true;

    public IRenderBackend Inner => inner;
    public bool DrawsPixels => inner.DrawsPixels;
    public float FringeWidth => inner.FringeWidth;

    /// <summary>Frames shown with at least one layer, frames shown from the bottom layer alone, layers drawn.</summary>
    public long LayeredFrames { get; private set; }
    public long CachedFrames { get; private set; }
    public long LayerBuilds { get; private set; }
    /// <summary>Draws of the last frame that went to the screen (all of them when it was drawn live).</summary>
    public int LastLiveDraws { get; private set; }
    /// <summary>How the last frame was shown.</summary>
    public bool LastFromLayers { get; private set; }

    /// <summary>
    /// Forgets the layers: the next frame is drawn live. For what the draws do not show: a resized or rescaled
    /// window, a new framebuffer, a lost context.
    /// </summary>
    public void Invalidate()
    {
        invalidated = true;
        layerUnits = candidateUnits = -1;
        steady = 0;
        targets?.DropLayers();
    }

    /// <summary>Draws the next frame live, without layers (a screenshot of exactly what the scene submits).</summary>
    public void DrawNextLive() => live = true;

    // A gathering pass (the window's first frame, art found before it is drawn) goes straight through, unrecorded.
    bool gathering;

    void IGatheringBackend.BeginGathering()
    {
        if (inner is not IGatheringBackend g) return;
        gathering = true;
        g.BeginGathering();
    }

    int IGatheringBackend.EndGathering()
    {
        gathering = false;
        return inner is IGatheringBackend g ? g.EndGathering() : 0;
    }

    bool Records => Enabled && !gathering;

    public void BeginFrame(Vector2 screenSize, Color clear)
    {
        if (gathering) { deferred = false; inner.BeginFrame(screenSize, clear); return; }
        (current, previous) = (previous, current);
        current.Reset(screenSize, clear);
        deferred = Enabled && targets != null && !live && (layerUnits >= 0 || steady >= SettleFrames);
        inner.BeginFrame(screenSize, clear);
    }

    public void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Sprite? texture, float rasterScale, bool repeat)
    {
        if (Records) Record(Kind.Triangles, vertices, indices, texture, rasterScale, repeat);
        if (!deferred) inner.DrawTriangles(vertices, indices, texture, rasterScale, repeat);
    }

    public void DrawOpaqueTriangles(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (Records) Record(Kind.Opaque, vertices, indices, null, 1, false);
        if (!deferred) inner.DrawOpaqueTriangles(vertices, indices);
    }

    public void PushClip(float x, float y, float width, float height)
    {
        if (Records)
        {
            ref var c = ref current.Add(Kind.PushClip);
            c.Clip = new Vector4(x, y, width, height);
            current.Depth++;
        }
        if (!deferred) inner.PushClip(x, y, width, height);
    }

    public void PopClip()
    {
        if (Records)
        {
            current.Add(Kind.PopClip);
            if (current.Depth > 0) current.Depth--;
        }
        if (!deferred) inner.PopClip();
    }

    void Record(Kind kind, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Sprite? texture, float scale, bool repeat)
    {
        var r = current;
        if (r.VertexCount + vertices.Length > r.Vertices.Length)
            Array.Resize(ref r.Vertices, Math.Max(r.VertexCount + vertices.Length, r.Vertices.Length * 2));
        if (r.IndexCount + indices.Length > r.Indices.Length)
            Array.Resize(ref r.Indices, Math.Max(r.IndexCount + indices.Length, r.Indices.Length * 2));
        ref var c = ref r.Add(kind);
        c.Texture = texture;
        c.Version = texture?.Version ?? 0;
        c.Scale = scale;
        c.Repeat = repeat;
        c.V0 = r.VertexCount; c.VCount = vertices.Length;
        c.I0 = r.IndexCount; c.ICount = indices.Length;
        vertices.CopyTo(r.Vertices.AsSpan(r.VertexCount));
        indices.CopyTo(r.Indices.AsSpan(r.IndexCount));
        r.VertexCount += vertices.Length;
        r.IndexCount += indices.Length;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly var v in vertices) { min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position); }
        c.Min = min; c.Max = max;
    }

    public void EndFrame()
    {
        try
        {
            if (!Records) { LastFromLayers = false; LastLiveDraws = 0; return; }
            Decide();
        }
        finally
        {
            inner.EndFrame();
            invalidated = false;
            live = false;
        }
    }

    void Decide()
    {
        var cur = current;
        int n = cur.Count;
        bool comparable = !invalidated && previous.Valid && cur.Depth == 0 && previous.Size == cur.Size && previous.Clear == cur.Clear;
        LastFromLayers = false;
        if (!comparable) { unitCount = 0; Fallback(cur, n); return; }
        MarkSame(cur, previous);
        int lastUnits = unitCount;
        Units(cur);
        Streaks(lastUnits == unitCount);
        Split(fits);
        bool any = Prune(cur);
        // The layers still show this frame when every unit they hold is unchanged and may still be drawn out of
        // turn: nothing that moved has come to lie across it.
        bool hit = layerUnits == unitCount && layerDraws == n && Holds(held);
        bool agreed = candidateUnits == unitCount && fits.AsSpan(0, unitCount).SequenceEqual(candidate.AsSpan(0, unitCount));
        bool build = agreed && steady >= SettleFrames
            && any && (!hit || !SameSplit(fits, held));

        if (deferred)
        {
            // Layers that could not be made again are gone: the frame is drawn live, not from what was dropped.
            if (build) hit = Build(cur);
            if (hit) Present(cur);
            else { Replay(cur, 0, n); LastLiveDraws = n; }
        }
        else LastLiveDraws = n;
        if (!hit) layerUnits = -1;

        if (Trace && frames++ % 60 == 0)
            Log.Info($"[FrameCache] draws {n}, units {unitCount}, layers {(layerUnits >= 0 ? Describe(held) : "none")}, live {LastLiveDraws}, builds {LayerBuilds}, live tiles {Area(belowRects, LastFromLayers ? belowRectCount : 0) / (cur.Size.X * cur.Size.Y):0.00} screens, top tiles blended {Area(shownAbove, LastFromLayers ? shownAboveRects : 0) / (cur.Size.X * cur.Size.Y):0.00} screens, fits {Describe(fits)}");
        if (agreed) steady++;
        else
        {
            if (candidate.Length < unitCount) candidate = new byte[fits.Length];
            Array.Copy(fits, candidate, unitCount);
            candidateUnits = unitCount;
            steady = 1;
        }
    }

    /// <summary>Whether two splits put every unit in the same layer (a still unit is drawn live).</summary>
    bool SameSplit(byte[] a, byte[] b)
    {
        for (int i = 0; i < unitCount; i++)
            if ((a[i] == Still ? Live : a[i]) != (b[i] == Still ? Live : b[i])) return false;
        return true;
    }

    /// <summary>Counts for each unit the frames in a row it has been unchanged (from none when units came or went).</summary>
    void Streaks(bool sameUnits)
    {
        if (streaks.Length < unitCount) { Array.Resize(ref streaks, fits.Length); sameUnits = false; }
        for (int i = 0; i < unitCount; i++)
            streaks[i] = !units[i].Same ? 0 : sameUnits ? Math.Min(streaks[i] + 1, 1 << 20) : 1;
    }

    /// <summary>
    /// Whether a unit the split draws live holds still: unchanged as long as a split must hold, so that it is not
    /// taken for still between two steps of something that moves every other frame.
    /// </summary>
    bool HoldsStill(int i) => streaks[i] >= SettleFrames;

    void Fallback(Recording cur, int n)
    {
        if (deferred) Replay(cur, 0, n);
        LastLiveDraws = n;
        layerUnits = -1;
        candidateUnits = -1;
        steady = 0;
    }

    /// <summary>Marks the draws that equal the last frame's: in place, or at the start and end when draws came or went.</summary>
    void MarkSame(Recording cur, Recording prev)
    {
        int n = cur.Count, m = prev.Count;
        if (same.Length < n) same = new bool[Math.Max(n, same.Length * 2)];
        if (n == m) { for (int i = 0; i < n; i++) same[i] = Same(cur, i, prev, i); return; }
        Array.Clear(same, 0, n);
        int both = Math.Min(n, m), p = 0, s = 0;
        while (p < both && Same(cur, p, prev, p)) same[p++] = true;
        while (s < both - p && Same(cur, n - 1 - s, prev, m - 1 - s)) { same[n - 1 - s] = true; s++; }
    }

    /// <summary>Groups the frame into units: a draw, or a clip with all it holds.</summary>
    void Units(Recording cur)
    {
        int n = cur.Count;
        unitCount = 0;
        for (int i = 0; i < n;)
        {
            int from = i, depth = 0;
            do
            {
                var kind = cur.Commands[i].Kind;
                if (kind == Kind.PushClip) depth++;
                else if (kind == Kind.PopClip) depth--;
                i++;
            } while (i < n && depth > 0);
            var u = new Unit { From = from, To = i, Min = new Vector2(float.MaxValue), Max = new Vector2(float.MinValue), Same = true };
            for (int k = from; k < i; k++)
            {
                ref readonly var c = ref cur.Commands[k];
                u.Same &= same[k];
                if (c.Kind is Kind.PushClip or Kind.PopClip || c.VCount == 0) continue;
                // The fringe's outer half-pixel and rounding: a pixel more each way.
                u.Min = Vector2.Min(u.Min, c.Min - Vector2.One);
                u.Max = Vector2.Max(u.Max, c.Max + Vector2.One);
            }
            if (unitCount == units.Length) Array.Resize(ref units, unitCount * 2);
            units[unitCount++] = u;
        }
        if (fits.Length < unitCount) { fits = new byte[Math.Max(unitCount, fits.Length * 2)]; }
        if (held.Length < fits.Length) Array.Resize(ref held, fits.Length);
        if (blocking.Length < unitCount) blocking = new Unit[fits.Length];
    }

    /// <summary>
    /// The split of this frame: an unchanged unit goes to the bottom layer when nothing drawn before it that stays
    /// out of that layer overlaps it, so drawing it first shows the same; one of the rest goes to the top layer
    /// when nothing drawn after it that stays out of that layer overlaps it. The rest are drawn live, in order.
    /// </summary>
    void Split(byte[] into)
    {
        int blocked = 0;
        for (int i = 0; i < unitCount; i++)
        {
            ref readonly var u = ref units[i];
            if (u.Same && !OverlapsAny(u, blocked)) into[i] = Below;
            else { into[i] = Live; blocking[blocked++] = u; }
        }
        blocked = 0;
        for (int i = unitCount - 1; i >= 0; i--)
        {
            ref readonly var u = ref units[i];
            if (into[i] == Below) { blocking[blocked++] = u; continue; }
            if (u.Same && !OverlapsAny(u, blocked)) into[i] = Above;
            else blocking[blocked++] = u;
        }
    }

    bool OverlapsAny(in Unit u, int count)
    {
        if (u.Min.X > u.Max.X) return false; // draws nothing
        for (int k = 0; k < count; k++) if (u.Overlaps(blocking[k])) return true;
        return false;
    }

    /// <summary>Whether the split <paramref name="split"/> still shows this frame as drawn in order.</summary>
    bool Holds(byte[] split)
    {
        int blocked = 0;
        for (int i = 0; i < unitCount; i++)
        {
            ref readonly var u = ref units[i];
            if (split[i] != Live && !u.Same) return false;
            if (split[i] == Below) { if (OverlapsAny(u, blocked)) return false; }
            else blocking[blocked++] = u;
        }
        blocked = 0;
        for (int i = unitCount - 1; i >= 0; i--)
        {
            ref readonly var u = ref units[i];
            if (split[i] == Above) { if (OverlapsAny(u, blocked)) return false; }
            else blocking[blocked++] = u;
        }
        return true;
    }

    /// <summary>
    /// Keeps a layer of <see cref="fits"/> only where it saves fill: the bottom one costs a screen of unblended
    /// pixels (as the composite, or beneath what is drawn live), the top one is blended only on the tiles live draws
    /// touch; the units of one that does not pay are drawn live. Whether one is left.
    /// </summary>
    bool Prune(Recording r)
    {
        float screen = r.Size.X * r.Size.Y;
        float below = 0, above = 0;
        for (int i = 0; i < unitCount; i++)
        {
            if (fits[i] == Below) below += Fill(r, units[i]);
            else if (fits[i] == Above) above += Fill(r, units[i]);
        }
        bool keepBelow = below - screen * 0.5f > screen * 0.02f;
        if (!keepBelow)
            for (int i = 0; i < unitCount; i++) if (fits[i] == Below) fits[i] = Live;
        bool keepAbove = false;
        if (above > 0)
        {
            MarkTiles(r, fits, Above, ref tiles);
            MarkMoving(r, fits, ref liveTiles);
            float blended = TileArea(r, tiles, true, liveTiles);
            // Without a bottom layer the composite's copy replaces a clear screen where nothing moves.
            float copied = keepBelow ? 0 : TileArea(r, liveTiles, false, null) * 0.5f;
            keepAbove = above - blended - copied > screen * 0.02f;
        }
        if (!keepAbove)
            for (int i = 0; i < unitCount; i++) if (fits[i] == Above) fits[i] = Live;
        return screen > 0 && (keepBelow || keepAbove);
    }

    /// <summary>The summed on-screen extents of a unit's draws, with a cost for each triangle.</summary>
    static float Fill(Recording r, in Unit u)
    {
        float area = 0;
        for (int i = u.From; i < u.To; i++)
        {
            ref readonly var c = ref r.Commands[i];
            if (c.Kind is Kind.PushClip or Kind.PopClip || c.VCount == 0) continue;
            var e = Vector2.Max(Vector2.Zero, Vector2.Clamp(c.Max, Vector2.Zero, r.Size) - Vector2.Clamp(c.Min, Vector2.Zero, r.Size));
            // A triangle costs a software rasteriser more than its pixels (set-up, thin slivers, fringes).
            area += e.X * e.Y + c.ICount / 3 * TriangleCost;
        }
        return area;
    }

    int TilesX(Recording r) => Math.Max(1, (int)MathF.Ceiling(r.Size.X / Tile));
    int TilesY(Recording r) => Math.Max(1, (int)MathF.Ceiling(r.Size.Y / Tile));

    /// <summary>Marks in <paramref name="into"/> the tiles that the units of <paramref name="split"/> going to
    /// <paramref name="layer"/> touch (with the pixel around each draw its unit's rectangle has).</summary>
    void MarkTiles(Recording r, byte[] split, byte layer, ref bool[] into)
    {
        int tx = TilesX(r), ty = TilesY(r);
        if (into.Length < tx * ty) into = new bool[tx * ty];
        Array.Clear(into, 0, tx * ty);
        for (int i = 0; i < unitCount; i++)
        {
            if (split[i] != layer || !TileSpan(r, units[i], out int x0, out int y0, out int x1, out int y1)) continue;
            for (int y = y0; y <= y1; y++) Array.Fill(into, true, y * tx + x0, x1 - x0 + 1);
        }
    }

    /// <summary>The tiles a unit's rectangle spans, first and last column and row; false when it shows nothing.</summary>
    bool TileSpan(Recording r, in Unit u, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        if (u.Max.X < 0 || u.Max.Y < 0 || u.Min.X > r.Size.X || u.Min.Y > r.Size.Y || u.Min.X > u.Max.X) return false;
        int tx = TilesX(r), ty = TilesY(r);
        x0 = Math.Clamp((int)MathF.Floor(u.Min.X / Tile), 0, tx - 1); y0 = Math.Clamp((int)MathF.Floor(u.Min.Y / Tile), 0, ty - 1);
        x1 = Math.Clamp((int)MathF.Floor(u.Max.X / Tile), 0, tx - 1); y1 = Math.Clamp((int)MathF.Floor(u.Max.Y / Tile), 0, ty - 1);
        return true;
    }

    /// <summary>Marks the tiles that what <paramref name="split"/> draws live and does not hold still touches.</summary>
    void MarkMoving(Recording r, byte[] split, ref bool[] into)
    {
        for (int i = 0; i < unitCount; i++) if (split[i] == Live && HoldsStill(i)) split[i] = Still;
        MarkTiles(r, split, Live, ref into);
        for (int i = 0; i < unitCount; i++) if (split[i] == Still) split[i] = Live;
    }

    /// <summary>Of the tiles a unit's rectangle spans (<paramref name="all"/>), how many something moves on.</summary>
    int MovingTiles(Recording r, in Unit u, out int all)
    {
        all = 0;
        if (!TileSpan(r, u, out int x0, out int y0, out int x1, out int y1)) return 0;
        int tx = TilesX(r), moving = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) { all++; if (liveTiles[y * tx + x]) moving++; }
        return moving;
    }

    static bool Picked(bool[] a, bool want, bool[]? and, int i) => a[i] == want && (and == null || and[i]);

    /// <summary>The area on screen of the tiles where <paramref name="a"/> is <paramref name="want"/> (and
    /// <paramref name="and"/> is set, if given).</summary>
    float TileArea(Recording r, bool[] a, bool want, bool[]? and)
    {
        int tx = TilesX(r), ty = TilesY(r);
        float area = 0;
        for (int y = 0; y < ty; y++)
        {
            float h = MathF.Min(Tile, r.Size.Y - y * Tile);
            for (int x = 0; x < tx; x++)
                if (Picked(a, want, and, y * tx + x)) area += h * MathF.Min(Tile, r.Size.X - x * Tile);
        }
        return area;
    }

    /// <summary>
    /// The tiles where <paramref name="a"/> is <paramref name="want"/> (and <paramref name="and"/> is set, if
    /// given) as few rectangles: runs of tiles in a row, taken down over the rows below while those have the same
    /// runs. Returns how many.
    /// </summary>
    int Rects(Recording r, bool[] a, bool want, bool[]? and, ref Vector4[] rects)
    {
        int tx = TilesX(r), ty = TilesY(r), count = 0, last = 0, lastCount = 0;
        for (int y = 0; y < ty; y++)
        {
            int row = count;
            float top = y * Tile, bottom = MathF.Min(r.Size.Y, (y + 1) * Tile);
            for (int x = 0; x < tx;)
            {
                if (!Picked(a, want, and, y * tx + x)) { x++; continue; }
                int x0 = x;
                while (x < tx && Picked(a, want, and, y * tx + x)) x++;
                if (count == rects.Length) Array.Resize(ref rects, count * 2);
                rects[count++] = new Vector4(x0 * Tile, top, MathF.Min(r.Size.X, x * Tile), bottom);
            }
            int n = count - row;
            bool sameRuns = n > 0 && n == lastCount;
            for (int k = 0; sameRuns && k < n; k++)
                sameRuns = rects[last + k].X == rects[row + k].X && rects[last + k].Z == rects[row + k].Z && rects[last + k].W == top;
            if (sameRuns)
            {
                for (int k = 0; k < n; k++) rects[last + k].W = bottom;
                count = row;
            }
            else { last = row; lastCount = n; }
        }
        return count;
    }

    bool Build(Recording r)
    {
        var t = targets!;
        hasBelow = hasAbove = false;
        for (int i = 0; i < unitCount; i++) { hasBelow |= fits[i] == Below; hasAbove |= fits[i] == Above; }
        screenRect[0] = new Vector4(0, 0, r.Size.X, r.Size.Y);
        if (hasBelow)
        {
            if (!t.BeginLayer(BottomLayer, r.Size, r.Clear with { A = 1 })) return Unavailable();
            for (int i = 0; i < unitCount; i++) if (fits[i] == Below) Replay(r, units[i].From, units[i].To);
            t.EndLayer();
        }
        aboveRectCount = 0;
        if (hasAbove)
        {
            if (!t.BeginLayer(TopLayer, r.Size, Color.Clear)) return Unavailable();
            for (int i = 0; i < unitCount; i++) if (fits[i] == Above) Replay(r, units[i].From, units[i].To);
            t.EndLayer();
            MarkTiles(r, fits, Above, ref aboveTiles);
            aboveRectCount = Rects(r, aboveTiles, true, null, ref aboveRects);
            int tx = TilesX(r), n = tx * TilesY(r);
            if (opaqueAbove.Length < n) opaqueAbove = new bool[aboveTiles.Length];
            Array.Clear(opaqueAbove);
            t.OpaqueTiles(TopLayer, Tile, tx, opaqueAbove.AsSpan(0, n));
        }
        Array.Copy(fits, held, unitCount);
        for (int i = 0; i < unitCount; i++) if (held[i] == Live && HoldsStill(i)) held[i] = Still;
        // The composite: the frame as a frame shows it where nothing moves, with the two layers as it shows them.
        if (!t.BeginLayer(CompositeLayer, r.Size, r.Clear with { A = 1 })) return Unavailable();
        if (hasBelow) t.DrawLayer(BottomLayer, screenRect, opaque: true);
        for (int i = 0; i < unitCount; i++) if (held[i] == Still) Replay(r, units[i].From, units[i].To);
        if (aboveRectCount > 0) t.DrawLayer(TopLayer, aboveRects.AsSpan(0, aboveRectCount), opaque: false);
        t.EndLayer();
        layerUnits = unitCount;
        layerDraws = r.Count;
        LayerBuilds++;
        return true;
    }

    void Present(Recording r)
    {
        var t = targets!;
        int kept = 0;
        // Where something moves, the bottom layer goes beneath it, what is drawn live is drawn in order there alone,
        // and the top layer over it; everywhere else the composite's pixels are those.
        MarkTiles(r, held, Live, ref liveTiles);
        // Under an opaque part of the top layer nothing that moves shows: the composite's pixels are the frame's.
        if (hasAbove)
            for (int i = 0, n = TilesX(r) * TilesY(r); i < n; i++) liveTiles[i] &= !opaqueAbove[i];
        compositeRectCount = Rects(r, liveTiles, false, null, ref compositeRects);
        belowRectCount = Rects(r, liveTiles, true, null, ref belowRects);
        shownAboveRects = hasAbove ? Rects(r, liveTiles, true, aboveTiles, ref shownAbove) : 0;
        if (compositeRectCount > 0) t.DrawLayer(CompositeLayer, compositeRects.AsSpan(0, compositeRectCount), opaque: true);
        if (hasBelow && belowRectCount > 0) t.DrawLayer(BottomLayer, belowRects.AsSpan(0, belowRectCount), opaque: true);
        for (int i = 0; i < unitCount; i++)
        {
            ref readonly var u = ref units[i];
            if (held[i] is Below or Above) { kept += u.To - u.From; continue; }
            // Drawn where something moves, clipped to those tiles unless it lies wholly on them (what moves may
            // reach tiles the top layer hides, a still unit tiles nothing moves on).
            int moving = MovingTiles(r, u, out int all);
            if (moving == 0) continue;
            if (moving == all) { Replay(r, u.From, u.To); continue; }
            for (int k = 0; k < belowRectCount; k++)
            {
                var rect = belowRects[k];
                if (!u.Overlaps(new Unit { Min = new Vector2(rect.X, rect.Y), Max = new Vector2(rect.Z, rect.W) })) continue;
                inner.PushClip(rect.X, rect.Y, rect.Z - rect.X, rect.W - rect.Y);
                Replay(r, u.From, u.To);
                inner.PopClip();
            }
        }
        if (shownAboveRects > 0) t.DrawLayer(TopLayer, shownAbove.AsSpan(0, shownAboveRects), opaque: false);
        LastLiveDraws = r.Count - kept;
        LastFromLayers = true;
        LayeredFrames++;
        if (kept == r.Count) CachedFrames++;
    }

    static readonly bool Trace = Environment.GetEnvironmentVariable("HEAPHUSTLE_FRAME_CACHE_TRACE") == "1";
    long frames;

    static float Area(Vector4[] rects, int count)
    {
        float a = 0;
        for (int i = 0; i < count; i++) a += (rects[i].Z - rects[i].X) * (rects[i].W - rects[i].Y);
        return a;
    }

    string Describe(byte[] split)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < unitCount; i++) sb.Append(split[i] switch { Below => 'b', Above => 't', _ => '.' });
        return sb.ToString();
    }

    bool Unavailable()
    {
        Log.Warning("[Render] no off-screen layer could be made; every frame is drawn in full");
        targets!.EndLayer();
        targets.DropLayers();
        Enabled = false;
        return false;
    }

    void Replay(Recording r, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            ref readonly var c = ref r.Commands[i];
            switch (c.Kind)
            {
                case Kind.Triangles: inner.DrawTriangles(r.VerticesOf(c), r.IndicesOf(c), c.Texture, c.Scale, c.Repeat); break;
                case Kind.Opaque: inner.DrawOpaqueTriangles(r.VerticesOf(c), r.IndicesOf(c)); break;
                case Kind.PushClip: inner.PushClip(c.Clip.X, c.Clip.Y, c.Clip.Z, c.Clip.W); break;
                case Kind.PopClip: inner.PopClip(); break;
            }
        }
    }

    static bool Same(Recording a, int i, Recording b, int j)
    {
        ref readonly var x = ref a.Commands[i];
        ref readonly var y = ref b.Commands[j];
        if (x.Kind != y.Kind || x.Depth != y.Depth) return false;
        if (x.Kind == Kind.PopClip) return true;
        if (x.Kind == Kind.PushClip) return x.Clip == y.Clip;
        return ReferenceEquals(x.Texture, y.Texture) && x.Version == y.Version && x.Repeat == y.Repeat
            && BitConverter.SingleToInt32Bits(x.Scale) == BitConverter.SingleToInt32Bits(y.Scale)
            && x.VCount == y.VCount && x.ICount == y.ICount
            && MemoryMarshal.AsBytes(a.VerticesOf(x)).SequenceEqual(MemoryMarshal.AsBytes(b.VerticesOf(y)))
            && a.IndicesOf(x).SequenceEqual(b.IndicesOf(y));
    }
}
