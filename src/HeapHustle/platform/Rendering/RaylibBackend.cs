using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace HeapHustle.Platform;

/// <summary>
/// Draws straight into the window's game area with rlgl triangles, premultiplied alpha throughout. The window has
/// no multisampling: art and text are smooth rasters, and meshes and panels smooth their own outlines with a
/// one-pixel fringe (<see cref="EdgeFringe"/>), which costs a software rasteriser next to nothing where 4×
/// multisampling costs more than the rest of the frame. Vector sprites are
/// rasterised at the size the screen shows them, rounded up to a power-of-two scale, and drawn again when
/// they are shown larger than that, so art is never blurred by enlargement.
/// </summary>
internal sealed class RaylibBackend : IRenderBackend, ILayerTargets, IGatheringBackend, IDisposable
{
    /// <summary>Largest texture side; art shown larger than this is enlarged.</summary>
    const int MaxTextureSide = 4096;

    sealed class GpuTexture
    {
        public Texture2D Texture;
        public float Scale;
        public int Version;
        public bool Repeat;
        public bool Failed;
    }

    readonly Dictionary<Sprite, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    // While gathering: the rasters being made on workers, by sprite; a sprite asked for larger is drawn again
    // after its first raster, never at the same time (its decoded art is its own, not shared between threads).
    Dictionary<Sprite, (float scale, Task<RasterImage?> raster)>? gathering;
    // Rasters made while gathering, taken by the first upload that needs one of at most their scale.
    readonly Dictionary<Sprite, (float scale, RasterImage? image)> gathered = new(ReferenceEqualityComparer.Instance);
    readonly Stack<(int x, int y, int w, int h)> clips = new();
    (int x, int y, int w, int h) area;
    Vector2 origin;
    // While a layer is drawn: the screen's area and origin, put back after it.
    (int x, int y, int w, int h) screenArea;
    Vector2 screenOrigin;
    readonly RenderTexture2D[] layerTextures = new RenderTexture2D[FrameCache.MaxLayers];
    int activeLayer = -1;
    readonly Texture2D[] copies = new Texture2D[FrameCache.MaxLayers];
    /// <summary>Framebuffer pixels per drawing unit of what is drawn into now: a layer's are its own pixels.</summary>
    float Scale => activeLayer >= 0 || scaledArea ? 1 : OutputScale;
    // The game area drawn at its own size and shown scaled (see ShownSize); set for the frame being drawn.
    RenderTexture2D areaTarget;
    bool scaledArea, lastFrameScaled;
    // A texture the driver refused is not asked for again each frame (nor logged each frame).
    bool areaRefused;
    /// <summary>True once the driver refused the scaled game area's texture: the area is then placed unscaled.</summary>
    public bool ScaledAreaRefused => areaRefused;

    /// <summary>Where the game area sits in the window, in framebuffer pixels.</summary>
    public Vector2 Offset;
    /// <summary>Framebuffer pixels per drawing unit of the window (2 on a 200 % display where raylib draws in window units).</summary>
    public float OutputScale = 1;
    /// <summary>
    /// The size the game area is shown at in the window, in framebuffer pixels, when it is not its own (a replay's
    /// recorded area in a smaller window): the frame is drawn into a texture of the area's size and shown scaled
    /// at <see cref="Offset"/>. Null draws straight into the window.
    /// </summary>
    public Vector2? ShownSize;

    public bool DrawsPixels => true;
    public int TextureUploads { get; private set; }

    /// <summary>Game-area pixels are framebuffer pixels, so the fringe is one pixel of the screen.</summary>
    public float FringeWidth => 1;

    public void BeginFrame(Vector2 screenSize, Color clear)
    {
        int w = Math.Max(1, (int)screenSize.X), h = Math.Max(1, (int)screenSize.Y);
        clips.Clear();
        // The game area is cleared through a scissor, so the bars stay; the scissor stays for the frame, so
        // nothing drawn spills onto the bars.
        origin = new Vector2(MathF.Round(Offset.X), MathF.Round(Offset.Y));
        area = ((int)origin.X, (int)origin.Y, w, h);
        if (gathering != null) return;
        scaledArea = !areaRefused && ShownSize is { } shown && shown != new Vector2(w, h) && AreaTarget(w, h);
        lastFrameScaled = scaledArea;
        if (scaledArea)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(areaTarget);
            origin = Vector2.Zero;
            area = (0, 0, w, h);
        }
        Scissor(area.x, area.y, area.w, area.h);
        ColourClear.Clear(ToRaylib(clear with { A = 1 }));
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    public void EndFrame()
    {
        if (gathering != null) { clips.Clear(); return; }
        gathered.Clear(); // what the frame did not draw after all
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        clips.Clear();
        if (scaledArea) ShowArea();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The texture the game area is drawn into while it is shown scaled, made or resized to the area.</summary>
    bool AreaTarget(int w, int h)
    {
        if (areaTarget.Id != 0 && (areaTarget.Texture.Width == w && areaTarget.Texture.Height == h)) return true;
        if (areaTarget.Id != 0) { Raylib.UnloadRenderTexture(areaTarget); areaTarget = default; }
        areaTarget = Raylib.LoadRenderTexture(w, h);
        if (areaTarget.Id == 0 || !Raylib.IsRenderTextureValid(areaTarget))
        {
            if (areaTarget.Id != 0) Raylib.UnloadRenderTexture(areaTarget);
            areaTarget = default;
            Log.Warning("[Render] no texture for the scaled game area; it is drawn unscaled");
            areaRefused = true;
            return false;
        }
        Raylib.SetTextureFilter(areaTarget.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>The frame's game area, from its texture into the window at its shown size.</summary>
    void ShowArea()
    {
        scaledArea = false;
        Raylib.EndTextureMode();
        var tex = areaTarget.Texture;
        var shown = ShownSize ?? new Vector2(tex.Width, tex.Height);
        // raylib draws in window units; a render texture's rows run bottom-up.
        float k = 1 / MathF.Max(0.01f, OutputScale);
        var o = new Vector2(MathF.Round(Offset.X), MathF.Round(Offset.Y));
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
            new Rectangle(o.X * k, o.Y * k, shown.X * k, shown.Y * k), Vector2.Zero, 0, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The last frame's game area at its own size, when it was shown scaled (the picture of the game as drawn,
    /// not as the window shows it smaller); null when it was drawn straight into the window.
    /// </summary>
    public Image? ScaledAreaImage()
    {
        if (!lastFrameScaled || areaTarget.Id == 0) return null;
        var image = Raylib.LoadImageFromTexture(areaTarget.Texture);
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    public void PushClip(float x, float y, float width, float height)
    {
        var outer = clips.Count > 0 ? clips.Peek() : area;
        int x0 = Math.Max(outer.x, (int)MathF.Floor(x + origin.X));
        int y0 = Math.Max(outer.y, (int)MathF.Floor(y + origin.Y));
        int x1 = Math.Min(outer.x + outer.w, (int)MathF.Ceiling(x + width + origin.X));
        int y1 = Math.Min(outer.y + outer.h, (int)MathF.Ceiling(y + height + origin.Y));
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        clips.Push(r);
        if (gathering == null) Scissor(r.x0, r.y0, r.Item3, r.Item4);
    }

    public void PopClip()
    {
        if (clips.Count > 0) clips.Pop();
        if (gathering != null) return;
        if (clips.Count == 0)
        {
            Scissor(area.x, area.y, area.w, area.h);
            return;
        }
        var r = clips.Peek();
        Scissor(r.x, r.y, r.w, r.h);
    }

    public void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Sprite? texture, float rasterScale, bool repeat)
    {
        if (gathering != null)
        {
            if (texture is { IsVector: true }) Gather(texture, rasterScale);
            return;
        }
        uint id = texture != null ? TextureFor(texture, rasterScale, repeat) : 0;
        if (id == 0) id = Rlgl.GetTextureIdDefault();
        // raylib draws in window units: framebuffer pixels over the output scale.
        float k = 1 / MathF.Max(0.01f, Scale);
        var o = origin * k;
        // rlgl keeps a texture only across quad draws, so each triangle goes out as a quad whose last corner
        // repeats (as raylib's own shapes do). Chunks keep each begin/end inside one render batch.
        const int chunk = 3 * 1024;
        for (int start = 0; start < indices.Length; start += chunk)
        {
            int end = Math.Min(indices.Length, start + chunk);
            end -= (end - start) % 3;
            Rlgl.CheckRenderBatchLimit((end - start) / 3 * 4);
            Rlgl.SetTexture(id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = start; i < end; i += 3)
            {
                Vertex(vertices[indices[i]], k, o);
                Vertex(vertices[indices[i + 1]], k, o);
                ref readonly var last = ref vertices[indices[i + 2]];
                Vertex(last, k, o);
                Vertex(last, k, o);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    // Vertex colour only: raylib's own shader samples a white texel for every pixel of an untextured triangle.
    const string PlainFragment = "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nout vec4 finalColor;\nvoid main() { finalColor = fragColor; }\n";
    Shader plain;
    bool plainTried;
    // A layer's texel as it is, without raylib's tint by the vertex colour and a uniform: the layers are shown
    // white, so the pixels are the same, and a software rasteriser copies a screenful ~2 ms faster (pause, in turn).
    const string CopyFragment = "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord); }\n";
    Shader copyShader;
    bool copyTried;

    public void DrawOpaqueTriangles(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (gathering != null) return;
        if (!plainTried)
        {
            plainTried = true;
            plain = Raylib.LoadShaderFromMemory(null!, PlainFragment);
            if (!Raylib.IsShaderValid(plain)) { Log.Warning("[Render] the plain colour shader did not build; the default one is used"); plain = default; }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        bool useShader = plain.Id != 0;
        if (useShader) Raylib.BeginShaderMode(plain);
        DrawTriangles(vertices, indices, null, 1, false);
        if (useShader) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>A scissor given in framebuffer pixels.</summary>
    void Scissor(int x, int y, int w, int h)
    {
        if (Scale == 1) { Raylib.BeginScissorMode(x, y, w, h); return; }
        float u = 1 / MathF.Max(0.01f, Scale);
        int x0 = (int)MathF.Floor(x * u), y0 = (int)MathF.Floor(y * u);
        Raylib.BeginScissorMode(x0, y0, (int)MathF.Ceiling((x + w) * u) - x0, (int)MathF.Ceiling((y + h) * u) - y0);
    }

    static void Vertex(in RenderVertex v, float k, Vector2 o)
    {
        var c = v.Color;
        float a = Math.Clamp(c.A, 0f, 1f);
        Rlgl.Color4ub(Byte(c.R * a), Byte(c.G * a), Byte(c.B * a), Byte(a));
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X * k + o.X, v.Position.Y * k + o.Y);
    }

    static byte Byte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
    static RlColor ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>The scale a vector sprite is rasterised at when the screen needs <paramref name="needed"/>.</summary>
    static float VectorScale(Sprite sprite, float needed)
    {
        float scale = Bucket(needed);
        float max = MaxTextureSide / MathF.Max(1, MathF.Max(sprite.PixelSize.X, sprite.PixelSize.Y));
        return scale > max ? max : scale;
    }

    public void BeginGathering() => gathering ??= new(ReferenceEqualityComparer.Instance);

    public int EndGathering()
    {
        if (gathering == null) return 0;
        var pending = gathering;
        gathering = null;
        foreach (var (sprite, (scale, raster)) in pending)
        {
            // A raster that threw is made again, where it throws as it always has.
            try { gathered[sprite] = (scale, raster.Result); }
            catch (AggregateException) { }
        }
        return pending.Count;
    }

    void Gather(Sprite sprite, float needed)
    {
        float scale = VectorScale(sprite, needed);
        if (textures.TryGetValue(sprite, out var entry) && (entry.Failed || entry.Scale >= scale)) return;
        if (gathered.TryGetValue(sprite, out var made) && made.scale >= scale) return;
        if (gathering!.TryGetValue(sprite, out var started))
        {
            if (started.scale >= scale) return;
            gathering[sprite] = (scale, started.raster.ContinueWith(_ => sprite.Rasterize(scale), TaskScheduler.Default));
            return;
        }
        gathering[sprite] = (scale, Task.Run(() => sprite.Rasterize(scale)));
    }

    uint TextureFor(Sprite sprite, float needed, bool repeat)
    {
        textures.TryGetValue(sprite, out var entry);
        if (entry is { Failed: true }) return 0;
        float scale = sprite.IsVector ? VectorScale(sprite, needed) : 1;
        bool stale = entry == null
            || (sprite.IsVector ? entry.Scale < scale : entry.Version != sprite.Version);
        if (stale)
        {
            long began = StartupTrace.Begin();
            RasterImage? image;
            if (sprite.IsVector && gathered.Remove(sprite, out var made) && made.scale >= scale)
            {
                image = made.image;
                scale = made.scale;
                StartupTrace.End("gathered art", began);
            }
            else
            {
                image = sprite.Rasterize(scale);
                StartupTrace.End(sprite.IsVector ? "rasterise art" : "pixel sprite", began);
            }
            began = StartupTrace.Begin();
            if (entry != null && entry.Texture.Id != 0)
            {
                Rlgl.DrawRenderBatchActive(); // queued triangles still use the old texture
                Raylib.UnloadTexture(entry.Texture);
            }
            entry ??= new GpuTexture();
            textures[sprite] = entry;
            if (image == null) { entry.Failed = true; entry.Texture = default; return 0; }
            entry.Texture = Upload(image.Value);
            entry.Scale = scale;
            entry.Version = sprite.Version;
            entry.Repeat = !repeat; // forces the wrap to be set below
            TextureUploads++;
            StartupTrace.End("upload", began);
        }
        if (entry!.Repeat != repeat)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.SetTextureWrap(entry.Texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            entry.Repeat = repeat;
        }
        return entry.Texture.Id;
    }

    /// <summary>The power of two at or above <paramref name="needed"/> (at least 1/16).</summary>
    internal static float Bucket(float needed)
    {
        if (!(needed > 0) || float.IsInfinity(needed)) return 1;
        float b = MathF.Pow(2, MathF.Ceiling(MathF.Log2(needed)));
        return MathF.Max(b, 1f / 16);
    }

    static unsafe Texture2D Upload(RasterImage image)
    {
        // Mipmaps keep art clean when it is shown smaller than its raster; built here, as the driver's are slow.
        long began = StartupTrace.Begin();
        var chain = MipChain.Build(image.Pixels, image.Width, image.Height, out int levels);
        StartupTrace.End("mipmaps", began);
        uint id;
        try
        {
            fixed (byte* p = chain)
                id = Rlgl.LoadTexture(p, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, levels);
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(chain); }
        var tex = new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        // raylib's bilinear filter on a mipmapped texture samples the nearest level only (GL_LINEAR_MIPMAP_NEAREST):
        // art is rasterised at 1 to 2 times the size it is shown, so that level is the raster itself or its half,
        // and blending two levels as trilinear filtering does cost a software rasteriser ~4 ms a gameplay frame
        // for no difference to be seen.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public bool BeginLayer(int layer, Vector2 size, Color clear)
    {
        if ((uint)layer >= layerTextures.Length || activeLayer >= 0) return false;
        int w = Math.Max(1, (int)size.X), h = Math.Max(1, (int)size.Y);
        ref var rt = ref layerTextures[layer];
        if (rt.Id != 0 && (rt.Texture.Width != w || rt.Texture.Height != h)) { Raylib.UnloadRenderTexture(rt); rt = default; }
        if (rt.Id == 0)
        {
            rt = Raylib.LoadRenderTexture(w, h);
            if (rt.Id == 0 || !Raylib.IsRenderTextureValid(rt)) { if (rt.Id != 0) Raylib.UnloadRenderTexture(rt); rt = default; return false; }
            // Shown pixel for pixel: the nearest texel is the exact one.
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Point);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        screenArea = area;
        screenOrigin = origin;
        Raylib.BeginTextureMode(rt);
        activeLayer = layer;
        origin = Vector2.Zero;
        area = (0, 0, w, h);
        clips.Clear();
        Scissor(0, 0, w, h);
        ColourClear.Clear(ToRaylib(clear));
        return true;
    }

    public void EndLayer()
    {
        if (activeLayer < 0) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        if (scaledArea) Raylib.BeginTextureMode(areaTarget);
        // Shown from a plain copy: llvmpipe samples a texture still bound to a framebuffer markedly slower
        // (title, measured in turn: ~18-22 ms a frame from copies against ~23-28 ms from the render textures).
        ref var copy = ref copies[activeLayer];
        var image = Raylib.LoadImageFromTexture(layerTextures[activeLayer].Texture);
        if (copy.Id != 0 && (copy.Width != image.Width || copy.Height != image.Height)) { Raylib.UnloadTexture(copy); copy = default; }
        if (copy.Id == 0) copy = Raylib.LoadTextureFromImage(image);
        else unsafe { Raylib.UpdateTexture(copy, image.Data); }
        unsafe
        {
            if (image.Data != null) MarkOpaque(activeLayer, (byte*)image.Data, image.Width, image.Height);
            else opaqueTiles[activeLayer] = null; // unknown: none is taken for opaque
        }
        Raylib.UnloadImage(image);
        activeLayer = -1;
        area = screenArea;
        origin = screenOrigin;
        clips.Clear();
        Scissor(area.x, area.y, area.w, area.h);
    }

    // Per layer: its tiles (of FrameCache.Tile pixels, row by row from the top) in which every pixel is opaque.
    readonly bool[]?[] opaqueTiles = new bool[FrameCache.MaxLayers][];
    readonly int[] opaqueColumns = new int[FrameCache.MaxLayers];

    unsafe void MarkOpaque(int layer, byte* rgba, int w, int h)
    {
        const int tile = FrameCache.Tile;
        int tx = (w + tile - 1) / tile, ty = (h + tile - 1) / tile;
        ref var tiles = ref opaqueTiles[layer];
        if (tiles == null || tiles.Length < tx * ty) tiles = new bool[tx * ty];
        Array.Fill(tiles, true, 0, tx * ty);
        opaqueColumns[layer] = tx;
        for (int row = 0; row < h; row++)
        {
            // A render texture's rows run bottom-up.
            int y = (h - 1 - row) / tile;
            byte* p = rgba + (long)row * w * 4 + 3;
            for (int x = 0; x < w; x++, p += 4)
                if (*p != 255) tiles[y * tx + x / tile] = false;
        }
    }

    public void OpaqueTiles(int layer, int tileSize, int columns, Span<bool> tiles)
    {
        if ((uint)layer >= opaqueTiles.Length || opaqueTiles[layer] is not { } mine || tileSize != FrameCache.Tile || columns != opaqueColumns[layer]) return;
        mine.AsSpan(0, Math.Min(mine.Length, tiles.Length)).CopyTo(tiles);
    }

    public void DrawLayer(int layer, ReadOnlySpan<Vector4> rects, bool opaque)
    {
        if ((uint)layer >= layerTextures.Length || layerTextures[layer].Id == 0) return;
        var tex = copies[layer].Id != 0 ? copies[layer] : layerTextures[layer].Texture;
        float k = 1 / MathF.Max(0.01f, Scale);
        var o = origin * k;
        float iw = 1f / tex.Width, ih = 1f / tex.Height;
        Rlgl.DrawRenderBatchActive();
        if (!copyTried)
        {
            copyTried = true;
            copyShader = Raylib.LoadShaderFromMemory(null!, CopyFragment);
            if (!Raylib.IsShaderValid(copyShader)) { Log.Warning("[Render] the layer copy shader did not build; the default one is used"); copyShader = default; }
        }
        if (copyShader.Id != 0) Raylib.BeginShaderMode(copyShader);
        if (opaque) Rlgl.DisableColorBlend();
        Rlgl.CheckRenderBatchLimit(4 * rects.Length);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var r in rects)
        {
            // A render texture's rows run bottom-up.
            float u0 = r.X * iw, u1 = r.Z * iw, v0 = 1 - r.Y * ih, v1 = 1 - r.W * ih;
            float x0 = r.X * k + o.X, x1 = r.Z * k + o.X, y0 = r.Y * k + o.Y, y1 = r.W * k + o.Y;
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (copyShader.Id != 0) Raylib.EndShaderMode();
        if (opaque) Rlgl.EnableColorBlend();
    }

    public void DropLayers()
    {
        if (activeLayer >= 0) EndLayer();
        for (int i = 0; i < layerTextures.Length; i++)
        {
            if (layerTextures[i].Id != 0) Raylib.UnloadRenderTexture(layerTextures[i]);
            layerTextures[i] = default;
            if (copies[i].Id != 0) Raylib.UnloadTexture(copies[i]);
            copies[i] = default;
            opaqueTiles[i] = null;
        }
    }

    public void Dispose()
    {
        DropLayers();
        if (areaTarget.Id != 0) Raylib.UnloadRenderTexture(areaTarget);
        areaTarget = default;
        EndGathering();
        gathered.Clear();
        foreach (var e in textures.Values) if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        textures.Clear();
        if (plain.Id != 0) Raylib.UnloadShader(plain);
        plain = default;
        if (copyShader.Id != 0) Raylib.UnloadShader(copyShader);
        copyShader = default;
    }
}
