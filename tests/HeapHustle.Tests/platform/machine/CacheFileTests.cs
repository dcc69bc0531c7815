/*
 * Checks that CacheFile gives back what it wrote and treats anything else at the path as a missing
 * entry. Each case writes a good entry, spoils it in one way, expects null from the read, then
 * writes again and expects the payload back. The test class gets a fresh folder of its own per
 * case, which Dispose deletes, so the final count of entries in it can be exact.
 */
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Machine;

public class CacheFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "hh-cachefile-" + Guid.NewGuid().ToString("N"));
    string Entry => Path.Combine(dir, "entry.bin");

    public CacheFileTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    public static TheoryData<string> Damages => new() { "cut", "flipped", "empty", "grown", "folder", "fifo", "link", "over the cap" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_entry_reads_as_missing_and_a_new_write_replaces_it(string damage)
    {
        // The 4000 bytes wrap around at 256; the length leaves room for the flipped bit at index
        // 1234 and lies well above the small cap of 100.
        var payload = Enumerable.Range(0, 4000).Select(i => (byte)(i * 7)).ToArray();
        CacheFile.Write(Entry, payload);
        Assert.Equal(payload, CacheFile.Read(Entry, 1 << 20));

        var elsewhere = Path.Combine(dir, "elsewhere.bin");
        switch (damage)
        {
            // The stream is closed before the break, so the shorter length is on disk when the
            // entry is read.
            case "cut": using (var f = File.OpenWrite(Entry)) f.SetLength(f.Length / 2); break;
            case "flipped": var b = File.ReadAllBytes(Entry); b[1234] ^= 0x10; File.WriteAllBytes(Entry, b); break;
            case "empty": File.WriteAllBytes(Entry, []); break;
            case "grown": File.AppendAllText(Entry, "x"); break;
            case "folder": File.Delete(Entry); Directory.CreateDirectory(Entry); break;
            case "fifo": File.Delete(Entry); Assert.Equal(0, Mkfifo(Entry)); break;
            // The link leads to an intact entry, so a null can only come from refusing the link
            // itself.
            case "link": File.Move(Entry, elsewhere); File.CreateSymbolicLink(Entry, elsewhere); break;
        }
        // The case "over the cap" has no branch above: its file is intact, and only the limit
        // passed to the read makes it fail.
        long cap = damage == "over the cap" ? 100 : 1 << 20;
        Assert.Null(CacheFile.Read(Entry, cap)); // returns at once, even for a FIFO with no writer

        if (damage == "folder") Directory.Delete(Entry);
        CacheFile.Write(Entry, payload);
        Assert.Equal(payload, CacheFile.Read(Entry, 1 << 20));
        // The write must replace the link, not follow it: the entry is then a plain file, and the
        // old target still exists beside it.
        if (damage == "link") Assert.True(new FileInfo(Entry).LinkTarget == null && File.Exists(elsewhere));
        Assert.Equal(damage == "link" ? 2 : 1, Directory.GetFileSystemEntries(dir).Length); // no temporary file left
    }

    /// <summary>
    /// The default mode 0x180 is octal 600: read and write for the owner only.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int Mkfifo(string path, uint mode = 0x180);
}
