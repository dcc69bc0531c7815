namespace HeapHustle.Tests;

public class CommandLineTests
{
    [Fact]
    public void Parses_every_flag()
    {
        var input = Path.GetTempFileName();
        var o = CommandLine.Parse(new[] { "--headless", "--frames", "120", "--size", "540x960", "--seed", "-7",
            "--data-dir", "/tmp/d", "--screenshot", "s.png", "--input", input, "--dump-state", "o.json",
            "--mode", "pvp", "--autoplay" });
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal((540, 960), (o.Width!.Value, o.Height!.Value));
        Assert.Equal(-7, o.Seed);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("pvp", o.Mode);
        Assert.True(o.Autoplay);
        File.Delete(input);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--mode", "coop")]
    [InlineData("--input", "/no/such/file.jsonl")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "/etc/passwd")]
    [InlineData("--data-dir", "/etc/passwd/sub")]
    [InlineData("--dump-state", "/tmp")]
    [InlineData("--dump-state", "")]
    [InlineData("--dump-state", "/etc/passwd/state.json")]
    [InlineData("--screenshot", "/tmp/")]
    [InlineData("--export-audio", "/etc/passwd")]
    [InlineData("--size", "9000x9000")]
    public void Bad_flags_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
        Assert.DoesNotContain('\n', e.Message);
    }
}
