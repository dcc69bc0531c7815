using System.Text.Json;
using System.Text.Json.Nodes;
using Raylib_cs;

namespace HeapHustle.Platform;

/// <summary>
/// The window benchmark's yardstick: a window made as the game's is (same flags and size) that only clears and
/// presents, paced as the game's (60 fps, or 30 as with battery saving), so the game's processor time can be read
/// as a multiple of what a window costs at all.
/// </summary>
public static class BareWindowHost
{
    public static int Run(int width, int height, int frames, int fps, string? statsFile)
    {
        if (!NativeRaylib.Load())
        {
            Log.Error("[BareWindow] " + NativeRaylib.Missing);
            return 1;
        }
        if (DisplayProbe.Problem() is { } problem)
        {
            Log.Error("[BareWindow] " + problem);
            return 3;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowHost.WindowFlags);
        Raylib.InitWindow(width, height, WindowHost.Title);
        if (!Raylib.IsWindowReady()) { DisplayProbe.Release(); return 3; }
        var frameEnd = new WindowFrameEnd { TargetFps = fps };
        var stats = new FrameStats();
        try
        {
            for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
            {
                stats.BeginFrame();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(12, 16, 20, 255));
                frameEnd.End();
                stats.EndFrame();
            }
        }
        finally
        {
            stats.BeginFrame(); // closes the last frame's processor time
            Raylib.CloseWindow();
            DisplayProbe.Release();
        }
        if (statsFile != null)
        {
            var o = new JsonObject { ["stats"] = stats.ToJson() };
            File.WriteAllText(statsFile, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        return 0;
    }
}
