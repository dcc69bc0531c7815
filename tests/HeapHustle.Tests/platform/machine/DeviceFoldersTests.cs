/*
 * Checks where user data and cached files go on each platform, and that the live cache folder
 * obeys the environment. The table test passes platform, variables and home folder in as
 * arguments, so every platform's rules run on any machine. The second test works on the real
 * process instead: it changes XDG_CACHE_HOME and the static Device.TemporaryCachePath, and must
 * put both back for the tests that follow.
 */
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Machine;

public class DeviceFoldersTests
{
    // platform, environment ("NAME=value;…"), home, data folder, cache folder
    [Theory]
    [InlineData(DevicePlatform.Linux, "", "/home/ann", "/home/ann/.local/share/HeapHustle", "/home/ann/.cache/HeapHustle")]
    [InlineData(DevicePlatform.Linux, "XDG_DATA_HOME=/data;XDG_CACHE_HOME=/fast/cache/", "/home/ann", "/data/HeapHustle", "/fast/cache/HeapHustle")]
    [InlineData(DevicePlatform.Linux, "XDG_DATA_HOME=rel/data;XDG_CACHE_HOME=", "/home/ann", "/home/ann/.local/share/HeapHustle", "/home/ann/.cache/HeapHustle")]
    [InlineData(DevicePlatform.Linux, "APPDATA=/x;LOCALAPPDATA=/y;TMPDIR=/tmp", "/home/ann", "/home/ann/.local/share/HeapHustle", "/home/ann/.cache/HeapHustle")]
    [InlineData(DevicePlatform.Windows, @"APPDATA=C:\Users\Ann\AppData\Roaming;LOCALAPPDATA=C:\Users\Ann\AppData\Local", @"C:\Users\Ann",
        @"C:\Users\Ann\AppData\Roaming\HeapHustle", @"C:\Users\Ann\AppData\Local\HeapHustle")]
    [InlineData(DevicePlatform.Windows, @"APPDATA=D:\Roam\;LOCALAPPDATA=relative", @"C:\Users\Ann",
        @"D:\Roam\HeapHustle", @"C:\Users\Ann\AppData\Local\HeapHustle")]
    [InlineData(DevicePlatform.Windows, "XDG_DATA_HOME=/data", @"C:\Users\Ann", @"C:\Users\Ann\AppData\Roaming\HeapHustle", @"C:\Users\Ann\AppData\Local\HeapHustle")]
    [InlineData(DevicePlatform.MacOS, "XDG_DATA_HOME=/data;XDG_CACHE_HOME=/cache", "/Users/ann",
        "/Users/ann/Library/Application Support/HeapHustle", "/Users/ann/Library/Caches/HeapHustle")]
    public void Each_platform_keeps_data_and_cache_in_its_own_user_folders(DevicePlatform platform, string environment, string home, string data, string cache)
    {
        // Splitting at the first "=" only keeps the rest of the value whole. "XDG_CACHE_HOME="
        // gives an empty string, while an unlisted name gives null from Env; the rows expect the
        // default folder for both, and for relative paths too.
        var vars = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        string? Env(string name) => vars.GetValueOrDefault(name);

        Assert.Equal(data, DeviceFolders.Data(platform, Env, home));
        Assert.Equal(cache, DeviceFolders.Cache(platform, Env, home));
        // A cache below the shared temporary folder is ruled out, even in the row that sets
        // TMPDIR.
        Assert.DoesNotContain("/tmp", cache);
    }

    [Fact]
    public void The_cache_follows_XDG_CACHE_HOME_on_this_machine_and_is_made_private()
    {
        var root = Path.Combine(Path.GetTempPath(), "hh-xdg-" + Guid.NewGuid().ToString("N"));
        // Null here means the variable was not set; handing null back in the finally block removes
        // it again.
        var keep = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", root);
            // Assigning null drops the remembered path, so the read on the next line works it out
            // from the changed variable.
            HeapHustle.Platform.Device.TemporaryCachePath = null!;
            var path = HeapHustle.Platform.Device.TemporaryCachePath;
            Assert.Equal(Path.Combine(root, "HeapHustle"), path);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(path));
        }
        finally
        {
            // The variable goes back before the path is cleared, so no later read can pick up the
            // test's folder.
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", keep);
            HeapHustle.Platform.Device.TemporaryCachePath = null!;
            // A root that was never created raises DirectoryNotFoundException, which is an
            // IOException, so cleaning up does not hide the real failure.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
