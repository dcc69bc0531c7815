using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace HeapHustle.Replays;

/// <summary>
/// Reading and writing replay files: only a regular file is read (a FIFO or device is refused at once, never
/// waited on) and never more than the format's cap; a file is written to a new temporary name and renamed.
/// </summary>
public static class ReplayFiles
{
    public const string Extension = ".hhreplay";

    /// <summary>The file's bytes; <see cref="IOException"/> (or a subclass) with a plain message when it cannot be read.</summary>
    public static byte[] Read(string path, long maxBytes = ReplayFormat.MaxFileBytes)
    {
        if (Directory.Exists(path)) throw new IOException($"\"{path}\" is a folder, not a replay file");
        using var stream = OpenForRead(path);
        if (!stream.CanSeek) throw new IOException($"\"{path}\" is not a regular file (a FIFO, socket or device)");
        long length = stream.Length;
        if (length > maxBytes) throw new IOException($"\"{path}\" is {length} bytes, more than the {maxBytes} a replay may have");
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    static FileStream OpenForRead(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // O_NONBLOCK: opening a FIFO for reading would otherwise wait for a writer forever.
        const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000, ENOENT = 2, EACCES = 13;
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENOENT) throw new FileNotFoundException($"\"{path}\" does not exist", path);
            if (errno == EACCES) throw new UnauthorizedAccessException($"\"{path}\" may not be read");
            throw new IOException($"\"{path}\" cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    /// <summary>Writes the file whole: a new temporary file beside it, flushed, then renamed over the name.</summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + "." + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6)) + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
