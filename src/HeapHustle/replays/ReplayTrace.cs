/*
 * Appends one text line per run frame, after that frame's answers are applied and before it is
 * counted, at the same point in recording and playback, so the two traces can be compared line by
 * line.
 */
using HeapHustle.Game;
using HeapHustle.Platform;

namespace HeapHustle.Replays;

/// <summary>Debug aid: with HEAPHUSTLE_REPLAY_TRACE set, every run frame's state goes to that file (recording and replay).</summary>
internal static class ReplayTrace
{
    /// <summary>
    /// Read once, when the type is initialized; setting the variable later has no effect.
    /// </summary>
    static readonly string? path = Environment.GetEnvironmentVariable("HEAPHUSTLE_REPLAY_TRACE");

    public static void Frame(int frame, GameManager gm, InputSample input)
    {
        if (path == null) return;
        // Appending keeps earlier runs' lines, so a new run shows as the frame number starting
        // again at 0.
        using var w = File.AppendText(path);
        var rt = Runtime.Current;
        // "R" writes floats so they parse back to the same value, which lets even a last-bit drift
        // show.
        w.Write($"{frame} t={rt.Time.GameTimeExact:R} acc={rt.Time.PhysicsAccumulator:R} in={input.HasTouch},{input.Phase},{input.Position.X:R},{input.Position.Y:R} st={gm.State} pen={gm.PenLife} ink={gm.dlManager.InkLevel} en={gm.dlManager.Enable} dr={gm.dlManager.IsDrawing} next={gm.dropManager.NextDropId}");
        foreach (var rb in rt.FindObjectsOfType<Rigidbody2D>())
            if (rb.BodyType == RigidbodyType2D.Dynamic) w.Write($" [{rb.GameObject.Name} {rb.Transform.Position.X:R},{rb.Transform.Position.Y:R} {rb.Velocity.Y:R}]");
        w.WriteLine();
    }
}
