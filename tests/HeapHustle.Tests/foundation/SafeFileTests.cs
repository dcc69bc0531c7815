/*
 * Runs SafeFile against real file-system objects: FIFOs, devices, sockets, links, locks and a
 * read-only mount. xUnit builds a new instance for each case, so each one works in its own
 * temporary folder, which the constructor seeds with a victim file and Dispose removes. Make puts
 * the chosen kind of thing at one settings path for the read test. The link tests plant a link to
 * the victim, expect either a refusal or a replaced link, and then read the victim back to show
 * that its text is still "precious".
 */
using System.Net.Sockets;
using HeapHustle.Foundation;

namespace HeapHustle.Tests.Foundation;

/// <summary>Reads that refuse what is not a regular file, and writes that never follow a planted link.</summary>
public sealed class SafeFileTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists by the time the
    /// victim path is built from it.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("heaphustle-safefile-").FullName;
    readonly string victim;
    /// <summary>
    /// Stays null unless Make is asked for a socket, hence the null-conditional call in Dispose.
    /// </summary>
    Socket? socket;

    public SafeFileTests()
    {
        // A file elsewhere that a planted link points at; it must never change.
        victim = Path.Combine(dir, "elsewhere.txt");
        File.WriteAllText(victim, "precious");
    }

    public void Dispose()
    {
        socket?.Dispose();
        // A folder that cannot be removed must not fail a test that passed, so an IOException is
        // dropped here.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    public enum Thing { Fifo, LinkToDevZero, Folder, Socket, LinkToFifo }

    /// <summary>
    /// Every kind ends up at the same path, so the caller can look for one file name in the error
    /// message.
    /// </summary>
    string Make(Thing thing)
    {
        var path = Path.Combine(dir, "settings.json");
        switch (thing)
        {
            case Thing.Fifo: FileTraps.MakeFifo(path); break;
            // This device yields bytes without end, so reading it until end of file would never
            // finish.
            case Thing.LinkToDevZero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Thing.Folder: Directory.CreateDirectory(path); break;
            case Thing.Socket:
                // Kept open: closing it removes the file.
                socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                break;
            case Thing.LinkToFifo:
                // The link takes the settings name itself, so the FIFO behind it needs a second
                // name.
                FileTraps.MakeFifo(path + ".fifo");
                File.CreateSymbolicLink(path, path + ".fifo");
                break;
        }
        return path;
    }

    [Theory]
    [InlineData(Thing.Fifo)]
    [InlineData(Thing.LinkToDevZero)]
    [InlineData(Thing.Folder)]
    [InlineData(Thing.Socket)]
    [InlineData(Thing.LinkToFifo)]
    public void Anything_but_a_regular_file_is_refused_at_once(Thing thing)
    {
        var path = Make(thing);
        // A blocking open of a FIFO would never return: the read runs on a worker so the test can tell.
        // (The minute is only a guard against hanging the suite; a refused read returns at once.)
        var read = Task.Run(() => SafeFile.ReadCapped(path, SafeFile.JsonCap));
        // Waiting on the handle only reports completion. Task.Wait would throw the read's own
        // exception before the asserts could inspect it.
        Assert.True(((IAsyncResult)read).AsyncWaitHandle.WaitOne(TimeSpan.FromMinutes(1)), "the read blocked");
        // The task wraps what ReadCapped threw in an AggregateException, so the real error is the
        // inner one. Subclasses of IOException are accepted too.
        var e = Assert.IsAssignableFrom<IOException>(read.Exception!.InnerException);
        Assert.Contains("settings.json", e.Message);
    }

    [Fact]
    public void A_regular_file_or_a_link_to_one_is_read_up_to_its_cap()
    {
        var path = Path.Combine(dir, "profile.json");
        File.WriteAllBytes(path, new byte[1000]);
        // The cap is inclusive: 1000 bytes pass with a cap of 1000 and fail with 999.
        Assert.Equal(1000, SafeFile.ReadCapped(path, 1000).Length);
        Assert.Throws<InvalidDataException>(() => SafeFile.ReadCapped(path, 999));
        var link = Path.Combine(dir, "link.json");
        File.CreateSymbolicLink(link, path);
        Assert.Equal(1000, SafeFile.ReadCapped(link, 1000).Length);
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadCapped(Path.Combine(dir, "missing.json"), 10));
    }

    [Fact]
    public void A_link_planted_at_the_final_name_is_replaced_and_its_target_is_untouched()
    {
        var path = Path.Combine(dir, "consent.json");
        File.CreateSymbolicLink(path, victim);
        SafeFile.WriteAtomic(path, "{\"answer\":\"accepted\"}"u8);
        Assert.Equal("precious", File.ReadAllText(victim));
        // LinkTarget is null for anything but a link, so the name now holds a file of its own.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("{\"answer\":\"accepted\"}", File.ReadAllText(path));
        // The pattern also matches names that extend consent.json, so a temporary file left beside
        // it would make this fail.
        Assert.Single(Directory.GetFiles(dir, "consent.json*"));
    }

    [Fact]
    public void A_new_file_is_never_made_through_a_link_even_a_dangling_one()
    {
        var path = Path.Combine(dir, "PWSD2.bin.tmp");
        File.CreateSymbolicLink(path, victim);
        Assert.Throws<IOException>(() => SafeFile.WriteNew(path, "x"u8));
        var dangling = Path.Combine(dir, "dangling.tmp");
        var target = Path.Combine(dir, "would-be-made.txt");
        File.CreateSymbolicLink(dangling, target);
        // Assert.Throws wants exactly IOException; a subclass such as FileNotFoundException would
        // fail the test.
        Assert.Throws<IOException>(() => SafeFile.WriteNew(dangling, "x"u8));
        Assert.False(File.Exists(target));
        Assert.Equal("precious", File.ReadAllText(victim));
    }

    [Fact]
    public void Temporary_names_are_unique_so_a_planted_one_is_never_used()
    {
        var path = Path.Combine(dir, "profile.json");
        var names = Enumerable.Range(0, 50).Select(_ => SafeFile.TempPathFor(path)).ToHashSet();
        // The set drops duplicates, so 50 entries mean that 50 calls gave 50 different names.
        Assert.Equal(50, names.Count);
        Assert.All(names, n => Assert.StartsWith(path + ".", n));
    }

    [Fact]
    public void Only_temporary_files_of_the_unique_form_are_cleared_as_stale()
    {
        var path = Path.Combine(dir, "PWSD2.bin");
        var stale = SafeFile.TempPathFor(path);
        File.WriteAllText(stale, "half");
        File.WriteAllText(path + ".tmp", "an older build's");
        File.WriteAllText(path + ".notes.tmp", "someone else's");
        // All three planted names start with the path and a dot, and two end in .tmp by design of
        // the test, yet the count returned covers just the one made by TempPathFor.
        Assert.Equal(1, SafeFile.RemoveStaleTemps(path));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(path + ".tmp"));
        Assert.True(File.Exists(path + ".notes.tmp"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_append_never_goes_through_a_link(bool dangling)
    {
        var path = Path.Combine(dir, "analytics.jsonl");
        var target = dangling ? Path.Combine(dir, "made-elsewhere.jsonl") : victim;
        File.CreateSymbolicLink(path, target);
        Assert.Throws<IOException>(() => SafeFile.Append(path, "{}\n"u8));
        Assert.Equal("precious", File.ReadAllText(victim));
        // This matters for the dangling case, where an append through the link would have created
        // the target.
        Assert.False(File.Exists(Path.Combine(dir, "made-elsewhere.jsonl")));

        // Deleting a link leaves its target alone. With the name free, the first append creates
        // the file and the second adds to it.
        File.Delete(path);
        SafeFile.Append(path, "{}\n"u8);
        SafeFile.Append(path, "{}\n"u8);
        Assert.Equal("{}\n{}\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_lock_is_held_once_and_free_again_after_release()
    {
        var path = Path.Combine(dir, "HeapHustle.lock");
        using (var first = SafeFile.TryLock(path))
        {
            Assert.NotNull(first);
            // A second attempt while the lock is held returns null instead of waiting or throwing,
            // even within one process.
            Assert.Null(SafeFile.TryLock(path));
        }
        using var again = SafeFile.TryLock(path);
        Assert.NotNull(again);
    }

    [SkippableFact]
    public void A_folder_on_a_read_only_mount_cannot_take_new_files()
    {
        var mount = Path.Combine(dir, "ro");
        var why = FileTraps.TryMountTmpfs(mount, 64, readOnly: true);
        // Skipping throws, so it stands before the try: a mount that was never made is not
        // unmounted.
        Skip.If(why != null, why);
        // The unmount must happen even when an assert fails, and before Dispose deletes the folder
        // that contains the mount point.
        try
        {
            // The mount needs root, and root is not stopped by permission bits, so a read-only
            // file system is used to make creation fail.
            Assert.False(SafeFile.CanCreateIn(mount));
            Assert.True(SafeFile.CanCreateIn(dir));
            Assert.Throws<IOException>(() => SafeFile.WriteAtomic(Path.Combine(mount, "x"), "x"u8));
        }
        finally { FileTraps.Unmount(mount); }
    }
}
