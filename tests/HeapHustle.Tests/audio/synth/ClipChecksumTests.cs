using System.Runtime.InteropServices;
using System.Security.Cryptography;
using HeapHustle.Sound.Synth;

namespace HeapHustle.Tests.Audio.Synth;

/// <summary>
/// Every clip's samples, bit for bit, against a table taken from the renderer as it was when the table was
/// written: a change to how the synthesiser sums, buffers or orders its work must not change a single sample.
/// A change meant to alter the sound updates the table (the failure prints the new one).
/// </summary>
public class ClipChecksumTests
{
    static readonly Dictionary<string, string> Expected = new()
    {
        ["CGMMainFull"] = "D533F44DE7F571D02C79881E:2:3969000",
        ["CGMMapNoIntro"] = "D8ACAAC674A809267F5CBA22:2:3848728",
        ["jingle_gameclear"] = "538FFC0E3898C29CB748DACE:1:140239",
        ["jingle_outofink"] = "723C797348CB76F735BF4E2F:1:93934",
        ["jingle_success02"] = "9ECC719D1325D01A7522387C:1:72325",
        ["jingle_win1"] = "15E5F8AB3CE79EB2ABE0EF35:1:110252",
        ["se_cancel"] = "E307D83C5CC86AFC0C950D24:1:12703",
        ["se_click"] = "62E872775781EFAFE3EA48AB:1:1701",
        ["se_coin02"] = "FC8E097E3E971D3C51C5D369:1:28711",
        ["se_countup"] = "57A817C4A19C9D2EF703EFDF:1:1505",
        ["se_firework"] = "7775794ED172716121EBC45A:1:106122",
        ["se_hit_leather"] = "555305D9B0CA7B8A9DC598C3:1:5423",
        ["se_pop01"] = "9EC8CC855944B4762F34E91F:1:17289",
        ["se_pop02"] = "A15498C5153EE3C6671DECC7:1:2184",
        ["se_pop03"] = "9A2026429C04B1D86597AE9A:1:1595",
        ["se_pop03#1"] = "D22287AFDEEAE7B6366CBD9A:1:1605",
        ["se_pop03#2"] = "C5A4302602E13CF0155BB4A4:1:1585",
        ["se_pop03#3"] = "7E69B51C6D7DE4D01F584CEC:1:1599",
        ["se_pop03#4"] = "2D19F2C85637731357A26A9B:1:1596",
        ["se_splash1"] = "E6FBE9E5B1F9A638752AB94A:1:12942",
        ["se_splash2"] = "B12B80458459D103E13663F3:1:22988",
        ["se_splash3"] = "F421AE2FBB1368E3C790B9DD:1:57772",
    };

    static string Checksum(ClipData clip) =>
        Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(clip.Samples.AsSpan())))[..24] + $":{clip.Channels}:{clip.Samples.Length}";

    static Dictionary<string, string> Actual(bool parallel)
    {
        var actual = new Dictionary<string, string>();
        foreach (var clip in ClipFactory.BuildAll(parallel)) actual[clip.Name] = Checksum(clip);
        foreach (var clip in ClipFactory.BuildVariants(Sound.Audio.Draw)) actual[clip.Name] = Checksum(clip);
        return actual;
    }

    static string Table(Dictionary<string, string> d) =>
        string.Join("\n", d.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"        [\"{p.Key}\"] = \"{p.Value}\","));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_clip_is_the_same_samples_as_the_stored_table(bool parallel)
    {
        var actual = Actual(parallel);
        Assert.True(Table(Expected) == Table(actual), "clips changed; the new table:\n" + Table(actual));
    }
}
