using System.Runtime.InteropServices;
using System.Text;

namespace HeapHustle.Platform;

/// <summary>
/// The Windows build is a windowed program, so a double-click opens no console beside the game; started from a
/// console it has no standard output either, and --help, --verify or a one-line error would print nothing.
/// <see cref="Attach"/> borrows the console of the program that started it for those outputs. Streams that are
/// already open (redirected to a file or a pipe, or the console build) are left as they are; elsewhere it does
/// nothing.
/// </summary>
public static partial class ParentConsole
{
    /// <summary>Which standard streams to point at the parent's console; none means nothing is attached.</summary>
    public readonly record struct Plan(bool Output, bool Error)
    {
        public bool Attaches => Output || Error;
    }

    /// <summary>Only a Windows process whose standard stream has no handle borrows a console, and only for that stream.</summary>
    public static Plan Decide(bool windows, bool hasOutput, bool hasError) =>
        windows ? new Plan(!hasOutput, !hasError) : default;

    static bool done;

    /// <summary>Points the standard streams that lead nowhere at the parent's console, once; false where none was borrowed.</summary>
    public static bool Attach()
    {
        if (done) return false;
        done = true;
        if (!OperatingSystem.IsWindows()) return false;
        var plan = Decide(true, HasHandle(StdOutput), HasHandle(StdError));
        // Started from Explorer, the parent has no console to lend: the outputs go nowhere, as before.
        if (!plan.Attaches || !AttachConsole(AttachParentProcess)) return false;
        if (plan.Output) Console.SetOut(Writer(StdOutput));
        if (plan.Error) Console.SetError(Writer(StdError));
        return true;
    }

    static bool HasHandle(int which) => GetStdHandle(which) is var h && h != 0 && h != -1;

    static TextWriter Writer(int which)
    {
        // The borrowed console is normally the stream's handle now; if not, it is opened by its own name.
        if (!HasHandle(which))
        {
            var console = CreateFileW("CONOUT$", GenericRead | GenericWrite, FileShareWrite, 0, OpenExisting, 0, 0);
            if (console == 0 || console == -1) return TextWriter.Null;
            SetStdHandle(which, console);
        }
        var stream = which == StdOutput ? Console.OpenStandardOutput() : Console.OpenStandardError();
        // Bytes in the console's code page, without a byte-order mark at the start of the output.
        var encoding = Console.OutputEncoding is UTF8Encoding ? new UTF8Encoding(false) : Console.OutputEncoding;
        return TextWriter.Synchronized(new StreamWriter(stream, encoding) { AutoFlush = true });
    }

    const int AttachParentProcess = -1, StdOutput = -11, StdError = -12;
    const uint GenericRead = 0x80000000, GenericWrite = 0x40000000, FileShareWrite = 2, OpenExisting = 3;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);
}
