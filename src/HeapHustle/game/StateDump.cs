/*
 * Gathers a snapshot of a run from several owners: the game manager passed in, the current
 * runtime, and the static save, pause, display and ad state. Write asks Capture for the object,
 * turns it into indented JSON and saves it. The property names are the contract with whatever
 * reads the file, so renaming one breaks its readers.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.PlayField;

namespace HeapHustle.Game;

/// <summary>The game's state as one JSON object, written at exit for scripted runs and tests.</summary>
public static class StateDump
{
    /// <summary>
    /// Reads Runtime.Current without asking HasCurrent first, so it has to be called while the
    /// runtime still exists.
    /// </summary>
    public static JsonObject Capture(GameManager gm)
    {
        var runtime = Runtime.Current;
        var dl = gm.dlManager;
        var drops = new JsonArray();
        // Names can repeat, so the drops form an array in the order the search returns them, not
        // an object keyed by name.
        foreach (var d in runtime.FindObjectsOfType<DropObject>())
        {
            var p = d.Transform.Position;
            drops.Add(new JsonObject { ["name"] = d.GameObject.Name, ["x"] = Round(p.X), ["y"] = Round(p.Y), ["landed"] = d.IsLanded });
        }
        // Counts only the coins in the scene that are still valid; the "coin" property below is
        // the save record's own number.
        int validCoins = 0;
        foreach (var c in runtime.FindObjectsOfType<Coin>()) if (c.IsValid) validCoins++;
        var camera = gm.cameraManager.camera;
        // Enums are written by name, so renaming an enum member changes the output. "fullScreenAd"
        // holds the format's name only while the house network has an open presentation; otherwise
        // the key stays, with a null value.
        var o = new JsonObject
        {
            ["frame"] = runtime.Time.FrameCount,
            ["gameState"] = gm.State.ToString(),
            ["pvpMode"] = gm.IsPvPMode,
            ["penLife"] = gm.PenLife,
            ["currentPlayer"] = gm.CurrentPlayer,
            ["currentPoint"] = Round(gm.CurrentPoint),
            ["highestPoint"] = Round(gm.HighestPoint),
            ["coinPoint"] = Round(gm.CoinPoint),
            ["gameClearFlag"] = gm.GameClearFlag,
            ["gameOverFlag"] = GameManager.GameOverFlag,
            ["isDrawing"] = dl.IsDrawing,
            ["isChecking"] = dl.IsChecking,
            ["inkLevel"] = dl.InkLevel,
            ["drawnCount"] = dl.DrawnCount,
            ["drops"] = drops,
            ["coins"] = validCoins,
            ["nextDropId"] = gm.dropManager.NextDropId,
            ["score"] = SaveData.CurrentScore,
            ["bestScore"] = SaveData.BestScore,
            ["coin"] = SaveData.Coin,
            ["cameraY"] = Round(camera.Transform.Position.Y),
            ["cameraSize"] = Round(camera.OrthographicSize),
            ["screen"] = gm.uiManager.State.ToString(),
            ["type"] = gm.uiManager.Hud.type.ToString(),
            ["continuable"] = gm.uiManager.Result.continuable,
            ["newRecord"] = gm.uiManager.Result.newRecord,
            ["retryCount"] = gm.uiManager.Result.retryCount,
            ["tutorialCompleted"] = SaveData.TutorialCompleted,
            ["focused"] = FocusedName(runtime),
            ["focusRing"] = UiSystem.For(runtime).Focus.Visible,
            ["paused"] = GamePause.IsPaused,
            ["fullscreen"] = Display.IsFullscreen,
            ["windowWidth"] = (int)Display.WindowSize.X,
            ["windowHeight"] = (int)Display.WindowSize.Y,
            ["fullScreenAd"] = Ads.AdManager.Network is Ads.Desktop.HouseAdNetwork { Presentation: { IsOpen: true } shown } ? shown.Format.ToString() : null,
            ["stats"] = runtime.Stats.ToJson(),
        };
        return o;
    }

    /// <summary>The focused control as "parent/name" (the name alone repeats: every row has its "Button").</summary>
    static string? FocusedName(Runtime runtime)
    {
        // Nothing focused gives null, which the dump keeps as a JSON null. A "Button" under "Row"
        // gives "Row/Button", and one without a parent gives "Button".
        if (UiSystem.For(runtime).Focus.Focused is not { } f) return null;
        var parent = f.Transform.Parent?.GameObject.Name;
        return parent != null ? parent + "/" + f.GameObject.Name : f.GameObject.Name;
    }

    /// <summary>
    /// Capture runs outside the try block, so an error while reading the game state reaches the
    /// caller; only file trouble is logged and swallowed.
    /// </summary>
    public static void Write(string path, GameManager gm)
    {
        var json = Capture(gm).ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        // The place was checked before the run began; should it have gone since, the run still ends well.
        try
        {
            // The full path is taken first because a bare "state.json" has no directory part of
            // its own. The directory is null only for a root path, and creating one that already
            // exists does nothing.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(path, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Log.Error($"[StateDump] could not write \"{path}\": {e.Message}");
        }
    }

    /// <summary>
    /// Three decimals hide the noise of widening a float to double: 0.1f becomes 0.100000001…, and
    /// is written as 0.1. The value must be finite, since JSON numbers cannot hold NaN or infinity.
    /// </summary>
    static double Round(float v) => Math.Round(v, 3);
}
