using System.Diagnostics;

namespace HeapHustle.Platform;

/// <summary>The user's pictures folder: what <c>xdg-user-dir PICTURES</c> says, else ~/Pictures.</summary>
public static class PicturesFolder
{
    static string? path;

    /// <summary>Tests point it elsewhere; null asks the system again.</summary>
    public static string? Override { get => path; set => path = value; }

    public static string Path => path ??= Find();

    static string Find()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var fallback = System.IO.Path.Combine(home, "Pictures");
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdg-user-dir", "PICTURES")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            });
            if (p == null) return fallback;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) { try { p.Kill(); } catch (InvalidOperationException) { } return fallback; }
            // xdg-user-dir answers the home folder itself when no pictures folder is configured.
            if (p.ExitCode != 0 || output.Length == 0 || !System.IO.Path.IsPathRooted(output)
                || System.IO.Path.TrimEndingDirectorySeparator(output) == System.IO.Path.TrimEndingDirectorySeparator(home))
                return fallback;
            return output;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return fallback;
        }
    }
}
