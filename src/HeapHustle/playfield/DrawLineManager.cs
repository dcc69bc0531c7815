using System.Buffers;
using System.Collections;
using System.Numerics;
using HeapHustle.Game;
using HeapHustle.Platform;

namespace HeapHustle.PlayField;

/// <summary>Turns the finger into ink-limited strokes, and watches each finished stroke until it rests.</summary>
public sealed class DrawLineManager : Component
{
    public Template<DrawnObject> drawnObjectPrefab = null!;
    public ParticleSystem? drawingEffect;
    public float penSize = 0.1f;
    public List<LineMaterial> materials = new();
    public int hitCheckLayer;
    DrawnObject? board;
    readonly List<Vector2> points = new();
    bool enable;
    bool isDrawing;
    bool isChecking;
    static Action<DrawnObject>? onStartDraw;
    static Action<int>? onDraw;
    static Action<DrawnObject>? onFinishDraw;
    static Action? onBalanced;
    readonly List<DrawnObject> drawnObjects = new();
    Color lineStartColor;
    Color lineEndColor;
    int lineMaterialId;
    float lineMaterialScale = 1;
    int inkLevel;
    float elapsedTime;

    /// <summary>When set, a touch that lands on the user interface does not start a stroke.</summary>
    public Func<Vector2, bool>? isOverUi;

    public bool IsDrawing => isDrawing;
    public bool IsChecking => isChecking;
    public int DrawnCount => drawnObjects.Count;
    public int InkLevel => inkLevel;
    public bool Enable => enable;
    public IReadOnlyList<DrawnObject> DrawnObjects => drawnObjects;
    public Color LineStartColor => lineStartColor;
    public Color LineEndColor => lineEndColor;

    public static void AddDrawStartListener(Action<DrawnObject> callback) => onStartDraw += callback;
    public static void AddDrawListener(Action<int> callback) => onDraw += callback;
    public static void AddDrawFinishListener(Action<DrawnObject> callback) => onFinishDraw += callback;
    public static void AddBalancedListener(Action callback) => onBalanced += callback;

    internal static void ClearListeners() { onStartDraw = null; onDraw = null; onFinishDraw = null; onBalanced = null; }

    public void SetEnable(bool b, bool fillInk)
    {
        enable = b;
        if (b && fillInk) FillInk(0);
    }

    public void FillInk(int value) => inkLevel = value > 0 ? value : GameConst.MaxInkPoint;

    public void SetColor(Color color, int materialId, float scale) => SetColor(color, color, materialId, scale);

    public void SetColor(Color startColor, Color endColor, int materialId, float scale)
    {
        lineStartColor = startColor;
        lineEndColor = endColor;
        lineMaterialId = materialId;
        lineMaterialScale = scale;
    }

    protected internal override void Update()
    {
        if (!enable) return;
        switch (InputTouch.phase)
        {
            case InputTouch.TouchInfo.Began:
                if (isOverUi != null && isOverUi(InputTouch.position)) return;
                StartDraw();
                Drawing();
                break;
            case InputTouch.TouchInfo.Moved:
                if (board.Alive()) Drawing();
                break;
            case InputTouch.TouchInfo.Ended:
                if (board.Alive())
                {
                    Drawing();
                    FinishDraw();
                }
                break;
        }
    }

    public void StartDraw()
    {
        isDrawing = true;
        board = GameObject.Instantiate(drawnObjectPrefab, Vector3.Zero, 0, Transform);
        var line = board.LineRenderer;
        line.StartColor = lineStartColor;
        line.EndColor = lineEndColor;
        if (materials.Count > 0)
            line.Material = materials[Math.Clamp(lineMaterialId, 0, materials.Count - 1)].Clone();
        points.Clear();
        drawingEffect?.Play();
        onStartDraw?.Invoke(board);
    }

    public void Drawing()
    {
        if (inkLevel <= 0) { FinishDraw(); return; }
        var camera = Camera.Main;
        if (camera == null || !board.Alive()) return;
        var w = camera.ScreenToWorld(InputTouch.position);
        var p = new Vector2(w.X, w.Y);
        if (drawingEffect != null) drawingEffect.Transform.Position = new Vector3(p.X, p.Y, -1);

        // A mouse can jump far between two frames where a finger would have reported every pen width:
        // the gap is filled at the pen spacing, each point tested and paid for, so a fast stroke costs its
        // length and stops at the first obstacle it crosses. Under two spacings nothing is added, so a slow
        // stroke is drawn exactly as before.
        if (points.Count > 0 && penSize > 0)
        {
            var from = points[^1];
            float gap = Vector2.Distance(p, from);
            int fills = (int)MathF.Floor(gap / penSize) - 1;
            if (fills > 0)
            {
                var dir = (p - from) / gap;
                for (int k = 1; k <= fills; k++)
                {
                    var q = from + dir * (penSize * k);
                    if (inkLevel <= 0 || Physics2D.CircleCast(q, penSize, Vector2.Zero, 0, hitCheckLayer))
                    {
                        if (k > 1) onDraw?.Invoke(inkLevel);
                        FinishDraw();
                        return;
                    }
                    inkLevel -= 1;
                    AddPoint(q);
                }
                if (inkLevel <= 0)
                {
                    onDraw?.Invoke(inkLevel);
                    FinishDraw();
                    return;
                }
            }
        }

        if (Physics2D.CircleCast(p, penSize, Vector2.Zero, 0, hitCheckLayer)) { FinishDraw(); return; }

        if (points.Count > 0)
        {
            if (Vector2.Distance(p, points[^1]) < penSize) return;
            inkLevel -= 1;
        }
        AddPoint(p);
        onDraw?.Invoke(inkLevel);
    }

    void AddPoint(Vector2 p)
    {
        points.Add(p);
        var line = board!.LineRenderer;
        line.AddPosition(new Vector3(p.X, p.Y, 0));
        if (points.Count >= 2 && line.Material != null)
        {
            var scale = line.Material.TextureScale;
            line.Material.TextureScale = scale with { X = scale.X + Vector2.Distance(points[^2], p) * lineMaterialScale };
        }
    }

    public void FinishDraw()
    {
        if (!isDrawing) return;
        isDrawing = false;
        var stroke = board;
        if (!stroke.Alive() || stroke!.LineRenderer.PositionCount < 2)
        {
            if (stroke.Alive()) GameObject.Destroy(stroke!.GameObject);
            board = null;
            drawingEffect?.Stop();
            return;
        }
        enable = false;
        var mesh = new Mesh();
        var line = stroke.LineRenderer;
        // A one-colour stroke tints its renderer instead of carrying the colour in every vertex.
        bool oneColor = line.StartColor == line.EndColor && stroke.MeshRenderer != null;
        line.BakeMesh(mesh, !oneColor);
        CreatePolyColliderFromMesh(stroke.Collider, mesh);
        stroke.LineRenderer.Enabled = false;
        if (stroke.MeshRenderer != null)
        {
            if (oneColor) stroke.MeshRenderer.Color = line.StartColor;
            stroke.MeshRenderer.Mesh = mesh;
            stroke.MeshRenderer.Material = stroke.LineRenderer.Material;
            stroke.MeshRenderer.Enabled = true;
        }
        stroke.Rigidbody.UseAutoMass = true;
        stroke.Rigidbody.Simulated = true;
        drawnObjects.Add(stroke);
        drawingEffect?.Stop();
        onFinishDraw?.Invoke(stroke);
        StartRoutine(CheckBalancing());
    }

    /// <summary>A stroke's convex pieces are joined down to this many fixtures where its shape allows.</summary>
    public const int MaxStrokePieces = 12;

    /// <summary>How far a stroke's convex pieces may stray from its ink: about a pixel at the default zoom.</summary>
    public const float StrokeTolerance = 0.015f;

    public static void CreatePolyColliderFromMesh(PolygonCollider2D collider, Mesh mesh)
    {
        collider.MaxPieces = MaxStrokePieces;
        var verts = mesh.Vertices;
        var flat = ArrayPool<Vector2>.Shared.Rent(Math.Max(verts.Length, 1));
        for (int i = 0; i < verts.Length; i++) flat[i] = new Vector2(verts[i].X, verts[i].Y);
        // A baked line's outline is its vertices in order: the same loop the boundary walk finds, without the walk
        // or a copy (the mesh keeps them as long as the stroke lives).
        if (mesh.IsRing && verts.Length >= 3) collider.SetRingOutline(verts);
        else collider.SetOutline(PolyColliderBuilder.OutlineLoops(mesh.Vertices, mesh.Triangles));
        collider.CoverBand(flat.AsSpan(0, verts.Length), mesh.Triangles, StrokeTolerance);
        ArrayPool<Vector2>.Shared.Return(flat);
    }

    public IEnumerator CheckBalancing()
    {
        isChecking = true;
        elapsedTime = 0;
        while (true)
        {
            if (!board.Alive()) break;
            if (GameManager.GameOverFlag)
            {
                isChecking = false;
                yield break;
            }
            elapsedTime += Runtime.Current.Time.DeltaTime;
            if (elapsedTime > GameConst.SleepWaitTime) break;
            if (board!.IsLanded && board.Rigidbody.IsSleeping) break;
            yield return WaitForEndOfFrame.Instance;
        }
        board = null;
        isChecking = false;
        onBalanced?.Invoke();
    }

    /// <summary>Back to an empty field: no stroke (finished or half drawn) and no balance check of the old run goes on.</summary>
    public void ResetAll()
    {
        // A balance check left running would report the old stroke as balanced and start the next turn on the title.
        StopAllRoutines();
        if (board.Alive() && !drawnObjects.Contains(board!)) GameObject.Destroy(board!.GameObject);
        board = null;
        points.Clear();
        drawingEffect?.Stop();
        enable = false;
        isDrawing = false;
        isChecking = false;
        foreach (var d in drawnObjects) if (d.Alive()) GameObject.Destroy(d.GameObject);
        drawnObjects.Clear();
    }
}
