/*
 * Runs the real program entry point with a scripted keyboard and judges it by the JSON state it
 * dumps at the end. The constructor must come first: it points the static device path at a fresh
 * directory and stores a finished tutorial and an accepted consent there. Run then writes the
 * script beside them and starts the program on that same directory.
 */
using System.Text.Json.Nodes;
using HeapHustle.Platform;

namespace HeapHustle.Tests.UI;

/// <summary>The game as a player's command line runs it, headless, driven by a key script alone.</summary>
public sealed class KeyScriptRunTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "hh-keys-" + Guid.NewGuid().ToString("N"));

    public KeyScriptRunTests()
    {
        Directory.CreateDirectory(dir);
        Device.PersistentDataPath = dir;
        TestStatics.Reset();
        TestStatics.WriteSave(dir, d => d with { tutorialCompleted = true });
        HeapHustle.Ads.Desktop.ConsentFile.Write(HeapHustle.Ads.Desktop.ConsentAnswer.Accepted, DateTime.Now);
    }

    public void Dispose()
    {
        TestStatics.Reset();
        // Deleting can fail for a moment while a file is in use, so it is tried up to 20 times, 10
        // ms apart. If it still fails, the directory stays and the test is not failed for it.
        for (int i = 0; i < 20 && Directory.Exists(dir); i++)
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { Thread.Sleep(10); }
        }
    }

    JsonObject Run(string script, int frames)
    {
        var input = Path.Combine(dir, "keys.jsonl");
        File.WriteAllText(input, script);
        var dump = Path.Combine(dir, "state.json");
        int code = Program.Main(new[] { "--headless", "--data-dir", dir, "--seed", "3", "--frames", frames.ToString(), "--input", input, "--dump-state", dump });
        Assert.Equal(0, code);
        return JsonNode.Parse(File.ReadAllText(dump))!.AsObject();
    }

    [Fact]
    public void Tab_and_Enter_start_a_run_P_pauses_it_and_F11_goes_fullscreen()
    {
        // Tab puts the focus on a button and Enter presses it two frames later. The last key comes
        // at 430, which leaves ten frames before the state is written.
        var state = Run("""
            {"frame":240,"key":"Tab"}
            {"frame":242,"key":"Enter"}
            {"frame":420,"key":"P"}
            {"frame":430,"key":"F11"}
            """, 440);
        Assert.Equal("GamePlaySingle", (string?)state["screen"]);
        Assert.True((bool)state["paused"]!);
        Assert.True((bool)state["fullscreen"]!);
        Assert.Equal("Panel/ResumeButton", (string?)state["focused"]);
        Assert.Equal(720, (int)state["windowWidth"]!);
    }
}
