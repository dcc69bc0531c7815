using System.Diagnostics;
using System.Runtime.InteropServices;

namespace HeapHustle.Tests.Foundation;

/// <summary>Things that are not regular files, and small file systems that fail for real, made for a test.</summary>
public static class FileTraps
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static void MakeFifo(string path)
    {
        if (mkfifo(path, 0x1B6) != 0) throw new IOException($"mkfifo {path}: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>
    /// Mounts a tmpfs of <paramref name="kilobytes"/> at <paramref name="path"/>; null when it worked, else why
    /// it could not be done (not root, no mount in a container) so the test can be skipped with that reason.
    /// </summary>
    public static string? TryMountTmpfs(string path, int kilobytes, bool readOnly = false)
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs mounts need Linux";
        if (Environment.UserName != "root") return "mounting a tmpfs needs root";
        Directory.CreateDirectory(path);
        var options = $"size={kilobytes}k,mode=0755" + (readOnly ? ",ro" : "");
        var (code, error) = Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", path);
        return code == 0 ? null : $"mount -t tmpfs failed ({error.Trim()})";
    }

    /// <summary>Remounts a mounted tmpfs read-only (files written before stay readable).</summary>
    public static string? TryRemountReadOnly(string path)
    {
        var (code, error) = Run("mount", "-o", "remount,ro", path);
        return code == 0 ? null : $"remount,ro failed ({error.Trim()})";
    }

    public static void Unmount(string path)
    {
        Run("umount", "-l", path);
        try { Directory.Delete(path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Fills a mounted tmpfs to its last byte.</summary>
    public static void Fill(string folder)
    {
        // Unbuffered, so every write meets the full disk itself and nothing is left to flush.
        using var fs = new FileStream(Path.Combine(folder, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        foreach (var size in new[] { 64 * 1024, 512, 1 })
        {
            var block = new byte[size];
            try { while (true) fs.Write(block); }
            catch (IOException) { }
        }
    }

    static (int code, string error) Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            var error = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, error);
        }
        catch (System.ComponentModel.Win32Exception e) { return (-1, e.Message); }
    }
}
