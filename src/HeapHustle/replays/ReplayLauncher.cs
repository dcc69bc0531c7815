using System.Diagnostics;
using HeapHustle.Localization;
using HeapHustle.Platform;

namespace HeapHustle.Replays;

/// <summary>
/// Watching a replay from inside the game: the replay plays in a window of its own (a second run of this
/// program with <c>--replay</c>), so the game stays exactly where it was and is there again when the viewer
/// closes. A file that cannot be played gives a notice instead.
/// </summary>
public static class ReplayLauncher
{
    /// <summary>Starts the programs (tests replace it).</summary>
    internal static Func<ProcessStartInfo, bool> Start = info =>
    {
        try { return Process.Start(info) != null; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { Log.Error($"[Replays] the viewer did not start: {e.Message}"); return false; }
    };

    /// <summary>Opens the viewer on <paramref name="file"/>; the notice says why when it cannot.</summary>
    public static bool Watch(string file, Action<string> notice)
    {
        var problems = new StringWriter();
        if (ReplayCommands.Load(file, problems) == null)
        {
            Log.Warning("[Replays] " + problems.ToString().Trim());
            notice(LanguageManager.GetText("UIReplayUnreadable"));
            return false;
        }
        var info = ViewerCommand(file);
        if (!Start(info)) { notice(LanguageManager.GetText("UIReplayUnreadable")); return false; }
        return true;
    }

    /// <summary>Writes a replay to the cache folder and opens the viewer on it (the run just ended).</summary>
    public static bool Watch(Replay replay, Action<string> notice)
    {
        string path;
        try
        {
            path = Path.Combine(Device.TemporaryCachePath, "watch" + ReplayFiles.Extension);
            ReplayFiles.WriteAtomic(path, ReplayFormat.Write(replay));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Replays] the replay to watch could not be written: {e.Message}");
            notice(LanguageManager.GetText("UIReplayUnreadable"));
            return false;
        }
        return Watch(path, notice);
    }

    /// <summary>This program again, with <c>--replay</c>: the app host itself, or <c>dotnet</c> with the game's dll.</summary>
    internal static ProcessStartInfo ViewerCommand(string file)
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(typeof(ReplayLauncher).Assembly.Location);
        info.ArgumentList.Add("--replay");
        info.ArgumentList.Add(file);
        return info;
    }
}
