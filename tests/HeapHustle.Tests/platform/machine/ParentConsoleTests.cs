using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Machine;

/// <summary>A windowed Windows build borrows the starting console only for the streams that lead nowhere.</summary>
public class ParentConsoleTests
{
    [Theory]
    [InlineData(true, false, false, true, true)]   // started from a console: both streams have no handle
    [InlineData(true, true, false, false, true)]   // output sent to a file: only the errors are borrowed
    [InlineData(true, false, true, true, false)]   // errors sent to a file
    [InlineData(true, true, true, false, false)]   // both sent on, or the console build
    [InlineData(false, false, false, false, false)] // not Windows: the streams are always the process's own
    [InlineData(false, true, true, false, false)]
    public void Only_streams_without_a_handle_are_borrowed_and_only_on_windows(bool windows, bool hasOutput, bool hasError, bool output, bool error)
    {
        var plan = ParentConsole.Decide(windows, hasOutput, hasError);
        Assert.Equal((output, error), (plan.Output, plan.Error));
        Assert.Equal(output || error, plan.Attaches);
    }

    [Fact]
    public void Here_the_streams_are_left_as_they_are()
    {
        var (output, error) = (Console.Out, Console.Error);
        Assert.False(ParentConsole.Attach());
        Assert.Same(output, Console.Out);
        Assert.Same(error, Console.Error);
    }
}
