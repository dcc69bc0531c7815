/*
 * Checks where a remembered window is placed on the monitors present, and how its position is
 * stored among the player's settings. Place is tested from a table with no files involved, while
 * Save and Load work on the settings file in a temporary folder. The constructor points the static
 * Device.PersistentDataPath there and Dispose restores it; Settings is reloaded after each change
 * of path so that it follows.
 */
using System.Text.Json.Nodes;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Rendering;

public sealed class WindowMemoryTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "hh-window-" + Guid.NewGuid().ToString("N"));
    readonly string oldData = Device.PersistentDataPath;

    public WindowMemoryTests()
    {
        Directory.CreateDirectory(dir);
        Device.PersistentDataPath = dir;
        Settings.Reload();
    }

    public void Dispose()
    {
        // The path goes back before the reload, so that Settings reads from the old folder and not
        // from the one about to be deleted.
        Device.PersistentDataPath = oldData;
        Settings.Reload();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Tall stands upright to the right of Laptop and covers x from 1920 to 3000, so a window at x
    /// = 2100 exists only while Tall does.
    /// </summary>
    static readonly DesktopRect Laptop = new(0, 0, 1920, 1080), Tall = new(1920, 0, 1080, 1920);

    // name, remembered w, h, x, y, monitors → expected w, h, x, y
    public static TheoryData<string, int?, int?, int?, int?, DesktopRect[], int, int, int, int> Cases => new()
    {
        { "first start: the default size, centred", null, null, null, null, new[] { Laptop }, 540, 960, 690, 60 },
        { "remembered on the second monitor", 600, 1066, 2100, 300, new[] { Laptop, Tall }, 600, 1066, 2100, 300 },
        { "its monitor is gone: centred on the first", 600, 1066, 2100, 300, new[] { Laptop }, 580, 1032, 670, 24 },
        { "taller than the monitor: shrunk, shape kept", 1080, 1920, 0, 0, new[] { Laptop }, 580, 1032, 0, 0 },
        { "hanging off the right edge: pulled back in", 540, 960, 1800, 50, new[] { Laptop }, 540, 960, 1380, 50 },
        { "a nonsense size falls back to the default", 5, 99999, 10, 10, new[] { Laptop }, 540, 960, 10, 10 },
    };

    /// <summary>
    /// Centring splits what is left: (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60. A window too
    /// tall for Laptop is cut to 1032 high, and the width follows and is rounded down: 1032 x 600 /
    /// 1066 = 580.9 gives 580. One hanging off the right moves to 1920 - 540 = 1380.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_comes_back_on_a_monitor_there_is(string why, int? w, int? h, int? x, int? y, DesktopRect[] monitors,
        int ew, int eh, int ex, int ey)
    {
        var (pw, ph, px, py) = WindowMemory.Place(new WindowMemory(w, h, x, y, false), 540, 960, monitors);
        // No case expects -1, so a missing position fails the comparison. One assertion covers all
        // four numbers so that the message can show them together.
        Assert.True((ew, eh, ex, ey) == (pw, ph, px ?? -1, py ?? -1), $"{why}: got {pw}x{ph} at {px},{py}");
    }

    [Fact]
    public void Saving_keeps_the_players_other_settings_and_reads_back()
    {
        // Neither key belongs to the window, so both have to survive the save.
        File.WriteAllText(Path.Combine(dir, Settings.FileName), """{ "adFillRate": 0.5, "muteWhenUnfocused": false }""");
        Assert.True(new WindowMemory(600, 1000, 40, 50, true).Save());
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, Settings.FileName)))!.AsObject();
        Assert.Equal(0.5, json["adFillRate"]!.GetValue<double>());
        Assert.False(json["muteWhenUnfocused"]!.GetValue<bool>());
        Assert.Equal(new WindowMemory(600, 1000, 40, 50, true), WindowMemory.Load());
        // No temporary file may be left beside the settings after a successful save.
        Assert.False(File.Exists(Path.Combine(dir, Settings.FileName + ".tmp")));
    }

    [Fact]
    public void A_broken_settings_file_is_left_as_it_is()
    {
        var path = Path.Combine(dir, Settings.FileName);
        File.WriteAllText(path, "{ \"adFillRate\": 0.5, oops");
        // Content that cannot be parsed cannot be merged, so Save reports false and leaves the
        // text as it was, which the player can still repair.
        Assert.False(new WindowMemory(600, 1000, 40, 50, true).Save());
        Assert.Equal("{ \"adFillRate\": 0.5, oops", File.ReadAllText(path));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_fails_quietly()
    {
        // A directory under the file's name makes both reading and writing fail. Save has to
        // answer false and Load has to give an empty memory, which Place treats as a first start.
        Directory.CreateDirectory(Path.Combine(dir, Settings.FileName));
        Assert.False(new WindowMemory(600, 1000, 40, 50, false).Save());
        Assert.Equal(new WindowMemory(null, null, null, null, false), WindowMemory.Load());
    }
}
