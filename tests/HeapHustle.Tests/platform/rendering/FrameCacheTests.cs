using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Tests.PlayField;
using HeapHustle.UI;
using Xunit;

namespace HeapHustle.Tests.Platform.Rendering;

/// <summary>
/// The frame cache on the real game's frames: every frame is drawn twice, through the cache into a layered
/// back end and in full into a plain one, and the two pictures must agree pixel for pixel, whether the frame was
/// shown from layers or not. A settled screen comes to be shown mostly from its layers; a key that moves the focus
/// ring, a resize or a dropped cache draws the frame in full at once.
/// </summary>
public sealed class FrameCacheTests : IDisposable
{
    const int W = 90, H = 160;
    readonly PlayFieldHarness h = new(launch: null, screen: new Vector2(W, H));
    // Rasters big enough for the resized area too.
    readonly LayeredCoverageBackend layered = new(2 * W, 2 * H);
    readonly CoverageBackend plain = new(2 * W, 2 * H);
    readonly FrameCache cache;
    int mismatches;

    public FrameCacheTests()
    {
        cache = new FrameCache(layered);
        Attach();
    }

    public void Dispose() => h.Dispose();

    void Attach()
    {
        var cached = new SceneRenderer(cache);
        var full = new SceneRenderer(plain);
        h.Runtime.Draw = rt =>
        {
            cached.Draw(rt);
            full.Draw(rt);
            if (!SamePicture()) mismatches++;
        };
    }

    /// <summary>Whether the game area is the same in both (the plain raster has no edge: past it, it differs).</summary>
    bool SamePicture()
    {
        var a = layered.Screen.Pixels;
        var b = plain.Pixels;
        int w = (int)h.Runtime.ScreenSize.X, ht = (int)h.Runtime.ScreenSize.Y;
        for (int y = 0; y < ht; y++)
            for (int x = 0; x < w; x++)
                if (Vector4.DistanceSquared(a[y * 2 * W + x], b[y * 2 * W + x]) > 1e-6f) return false;
        return true;
    }

    /// <summary>Frames until one is shown from layers; false if none is within <paramref name="max"/>.</summary>
    bool SettlesWithin(int max)
    {
        for (int i = 0; i < max; i++)
        {
            h.Frame();
            if (cache.LastFromLayers) return true;
        }
        return false;
    }

    [Fact]
    public void A_settled_title_is_shown_from_its_layers_and_every_change_is_drawn_anew_that_frame()
    {
        Assert.Equal(UIManager.Screen.Title, h.Ui.State);
        Assert.True(SettlesWithin(120));
        h.Frames(60);
        Assert.True(cache.LastFromLayers);
        // Clouds and gulls drift and the logo bobs: they are drawn live, the rest comes from the layers.
        Assert.True(cache.LastLiveDraws > 0);
        Assert.Equal(0, layered.LayerDraws);
        Assert.True(layered.ScreenDraws * 2 < plain.Draws.Count, $"{layered.ScreenDraws} draws to the screen of {plain.Draws.Count}");
        long builds = cache.LayerBuilds;

        // The focus ring appears: that very frame is drawn in full.
        KeyboardTestsKey(InputKeys.Tab);
        Assert.False(cache.LastFromLayers);
        Assert.True(SettlesWithin(30));
        Assert.True(cache.LayerBuilds > builds);
        // It moves on: again at once.
        KeyboardTestsKey(InputKeys.Tab);
        Assert.False(cache.LastFromLayers);
        Assert.True(SettlesWithin(30));

        // Dropped (a lost context, a new display scale): the next frame is drawn in full, then layers again.
        cache.Invalidate();
        h.Frame();
        Assert.False(cache.LastFromLayers);
        Assert.True(SettlesWithin(30));

        Assert.Equal(0, mismatches);
    }

    public enum Menu { Shop, Settings, Ranking }

    /// <summary>
    /// The menus over the title: the ranking's dim lies over the title's drifting clouds and under its own moving
    /// parts, so most of it is neither layer's and comes from the composite.
    /// </summary>
    [Theory]
    [InlineData(Menu.Shop)]
    [InlineData(Menu.Settings)]
    [InlineData(Menu.Ranking)]
    public void A_settled_menu_is_shown_from_its_layers_pixel_for_pixel(Menu menu)
    {
        Assert.True(SettlesWithin(120));
        switch (menu)
        {
            case Menu.Shop: h.Ui.Title.OnTapShopButton(); break;
            case Menu.Settings: h.Ui.Title.OnTapSettingButton(); break;
            case Menu.Ranking: h.Ui.Title.OnTapRankingButton(); break;
        }
        h.Frames(120);
        Assert.True(SettlesWithin(60));
        int composite = 0;
        for (int i = 0; i < 60; i++)
        {
            h.Frame();
            if (cache.LastFromLayers) composite += layered.ShownPixels[2];
        }
        Assert.True(composite > 0, "nothing shown from the composite");
        Assert.Equal(0, mismatches);
    }

    [Fact]
    public void A_resized_game_area_is_drawn_anew_the_next_frame_and_settles_again()
    {
        Assert.True(SettlesWithin(120));
        h.Runtime.ScreenSize = new Vector2(2 * W, 2 * H);
        h.Frame();
        Assert.False(cache.LastFromLayers);
        Assert.True(SettlesWithin(120));
        Assert.Equal(0, mismatches);
    }

    void KeyboardTestsKey(InputKeys key) => h.Frame(InputSample.None with { Keys = key });

    public enum Drift { UnderALaterSquare, OverAnEarlierSquare, ColourChange }

    /// <summary>
    /// A small scene driven through the cache by hand: a backdrop, a square that holds still, and one that drifts
    /// into it (or the still one changing colour). The drawn order must show however the layers were split.
    /// </summary>
    [Theory]
    [InlineData(Drift.UnderALaterSquare)]
    [InlineData(Drift.OverAnEarlierSquare)]
    [InlineData(Drift.ColourChange)]
    public void A_draw_that_moves_into_a_layer_is_never_drawn_out_of_turn(Drift drift)
    {
        var layers = new LayeredCoverageBackend(64, 64);
        var reference = new CoverageBackend(64, 64);
        var frames = new FrameCache(layers);
        int fromLayers = 0, wrong = 0;
        for (int f = 0; f < 60; f++)
        {
            // Still for half a second, then moving two pixels a frame across the still square.
            float x = f < 30 ? 2 : 2 + (f - 30) * 2f;
            var still = drift == Drift.ColourChange && f >= 50 ? new Color(0, 0, 1, 1) : new Color(1, 0, 0, 0.8f);
            foreach (var b in new IRenderBackend[] { frames, reference })
            {
                b.BeginFrame(new Vector2(64, 64), Color.Black);
                Square(b, 0, 0, 64, 64, new Color(0.2f, 0.6f, 0.2f, 1));
                if (drift == Drift.OverAnEarlierSquare)
                {
                    // A flickering square beneath keeps the still one out of the bottom layer: it goes on top.
                    Square(b, 36, 16, 8, 8, new Color(f % 2, 0, 1, 1));
                    Grid(b, 30, 20, 20, still);
                }
                Square(b, drift == Drift.ColourChange ? 2 : x, 24, 12, 12, new Color(1, 1, 1, 0.5f));
                if (drift != Drift.OverAnEarlierSquare) Grid(b, 30, 20, 20, still);
                b.EndFrame();
            }
            if (frames.LastFromLayers) fromLayers++;
            for (int i = 0; i < reference.Pixels.Length; i++)
                if (Vector4.DistanceSquared(layers.Screen.Pixels[i], reference.Pixels[i]) > 1e-6f) { wrong++; break; }
        }
        Assert.True(fromLayers > 30, $"{fromLayers} frames from layers");
        Assert.Equal(0, wrong);
    }

    public enum Route { AcrossTileBorders, UnderATopDraw, UnderAnOpaqueTopDraw, UnderAStillDim }

    /// <summary>
    /// A square travels over a scene of several tiles: across tile borders, onto and off tiles nothing else moves
    /// on, under a still draw of the top layer (translucent, or opaque and hiding it on whole tiles), or under a
    /// still dim that a second moving square over it keeps out of both layers. Tiles it touches must show it, in its place in the order; the others come from the composite.
    /// </summary>
    [Theory]
    [InlineData(Route.AcrossTileBorders)]
    [InlineData(Route.UnderATopDraw)]
    [InlineData(Route.UnderAnOpaqueTopDraw)]
    [InlineData(Route.UnderAStillDim)]
    public void A_draw_moving_over_tiles_shows_where_it_is_and_nowhere_else(Route path)
    {
        const int w = 160, ht = 128;
        var layers = new LayeredCoverageBackend(w, ht);
        var reference = new CoverageBackend(w, ht);
        var frames = new FrameCache(layers);
        int wrong = 0, fromComposite = 0, partly = 0;
        for (int f = 0; f < 120; f++)
        {
            // Still for half a second, then a diagonal path (about 3.6 pixels a frame) that crosses tile borders, runs
            // to the far corner and comes back.
            float t = f < 30 ? 0 : f < 75 ? f - 30 : 120 - f;
            float x = 4 + t * 2.9f, y = 4 + t * 2.1f;
            foreach (var b in new IRenderBackend[] { frames, reference })
            {
                b.BeginFrame(new Vector2(w, ht), Color.Black);
                Square(b, 0, 0, w, ht, new Color(0.2f, 0.6f, 0.2f, 1));
                Grid(b, 100, 8, 40, new Color(0.8f, 0.4f, 0, 1));
                Grid(b, 8, 80, 40, new Color(0.1f, 0.1f, 0.9f, 1));
                Square(b, x, y, 18, 14, new Color(1, 1, 1, 0.6f));
                if (path == Route.UnderATopDraw) Grid(b, 40, 30, 48, new Color(1, 0, 0, 0.5f));
                if (path == Route.UnderAnOpaqueTopDraw) Grid(b, 30, 20, 80, new Color(1, 0, 0, 1));
                if (path == Route.UnderAStillDim)
                {
                    Grid(b, 0, 0, 160, new Color(0, 0, 0, 0.4f));
                    Square(b, 140 - t, 100, 10, 10, new Color(1, 1, 0, 0.7f));
                }
                b.EndFrame();
            }
            if (frames.LastFromLayers && layers.ShownPixels[2] > 0)
            {
                fromComposite++;
                if (layers.ShownPixels[0] > 0) partly++;
            }
            for (int i = 0; i < reference.Pixels.Length; i++)
                if (Vector4.DistanceSquared(layers.Screen.Pixels[i], reference.Pixels[i]) > 1e-6f) { wrong++; break; }
        }
        Assert.True(fromComposite > 60, $"{fromComposite} frames from the composite");
        Assert.True(partly > 30, $"{partly} frames with the bottom layer under what moves");
        Assert.Equal(0, wrong);
    }

    [Fact]
    public void Layers_that_cannot_be_made_again_leave_the_frame_drawn_in_full()
    {
        var layers = new LayeredCoverageBackend(64, 64);
        var reference = new CoverageBackend(64, 64);
        var frames = new FrameCache(layers);
        int fromLayers = 0, wrong = 0;
        for (int f = 0; f < 40; f++)
        {
            // The square drifts, then stops: the cache wants to take it into the layers it already shows, and the
            // back end can no longer make them.
            float x = 2 + Math.Min(f, 20) * 2f;
            if (f == 20) layers.RefuseLayers = true;
            foreach (var b in new IRenderBackend[] { frames, reference })
            {
                b.BeginFrame(new Vector2(64, 64), Color.Black);
                Square(b, 0, 0, 64, 64, new Color(0.2f, 0.6f, 0.2f, 1));
                Grid(b, 4, 40, 20, new Color(1, 0, 0, 0.8f));
                Square(b, x, 8, 12, 12, new Color(1, 1, 1, 0.5f));
                b.EndFrame();
            }
            if (frames.LastFromLayers && f < 20) fromLayers++;
            for (int i = 0; i < reference.Pixels.Length; i++)
                if (Vector4.DistanceSquared(layers.Screen.Pixels[i], reference.Pixels[i]) > 1e-6f) { wrong++; break; }
        }
        Assert.True(fromLayers > 0, "the layers were shown before they failed");
        Assert.False(frames.Enabled);
        Assert.Equal(0, wrong);
    }

    /// <summary>A square of many small quads, as a mesh with its fringe has: worth a layer of its own.</summary>
    static void Grid(IRenderBackend b, float x, float y, float size, Color c)
    {
        const int n = 10;
        float step = size / n;
        var v = new List<RenderVertex>();
        var idx = new List<int>();
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int k = v.Count;
                float x0 = x + i * step, y0 = y + j * step;
                v.Add(new RenderVertex(new Vector2(x0, y0), Vector2.Zero, c));
                v.Add(new RenderVertex(new Vector2(x0 + step, y0), Vector2.Zero, c));
                v.Add(new RenderVertex(new Vector2(x0 + step, y0 + step), Vector2.Zero, c));
                v.Add(new RenderVertex(new Vector2(x0, y0 + step), Vector2.Zero, c));
                idx.AddRange([k, k + 1, k + 2, k + 2, k + 3, k]);
            }
        b.DrawTriangles(v.ToArray(), idx.ToArray(), null, 1, false);
    }

    static void Square(IRenderBackend b, float x, float y, float w, float h, Color c)
    {
        var v = new[]
        {
            new RenderVertex(new Vector2(x, y), Vector2.Zero, c), new RenderVertex(new Vector2(x + w, y), Vector2.Zero, c),
            new RenderVertex(new Vector2(x + w, y + h), Vector2.Zero, c), new RenderVertex(new Vector2(x, y + h), Vector2.Zero, c),
        };
        b.DrawTriangles(v, new[] { 0, 1, 2, 2, 3, 0 }, null, 1, false);
    }
}
