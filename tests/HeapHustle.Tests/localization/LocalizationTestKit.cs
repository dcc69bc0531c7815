using HeapHustle.Localization;
using HeapHustle.Platform;
using HeapHustle.Tests.Platform.Core;

namespace HeapHustle.Tests.Localization;

/// <summary>
/// A table source the test controls: each (table, code) either answers at once, fails, or waits until released.
/// Unknown pairs fail like a missing file.
/// </summary>
sealed class ScriptedTableSource : IStringTableSource
{
    readonly Dictionary<(string, string), Func<Task<IReadOnlyDictionary<string, string>>>> answers = new();
    public readonly List<(string table, string code)> Requests = new();

    public ScriptedTableSource Serve(string code, params (string key, string text)[] entries)
    {
        var texts = entries.ToDictionary(e => e.key, e => e.text, StringComparer.Ordinal);
        answers[("UIText", code)] = () => Task.FromResult<IReadOnlyDictionary<string, string>>(texts);
        return this;
    }

    public ScriptedTableSource Fail(string code, string message = "disk on fire")
    {
        answers[("UIText", code)] = () => Task.FromException<IReadOnlyDictionary<string, string>>(new IOException(message));
        return this;
    }

    /// <summary>The load of <paramref name="code"/> waits until the returned source is completed.</summary>
    public TaskCompletionSource<IReadOnlyDictionary<string, string>> Hold(string code)
    {
        var tcs = new TaskCompletionSource<IReadOnlyDictionary<string, string>>(TaskCreationOptions.RunContinuationsAsynchronously);
        answers[("UIText", code)] = () => tcs.Task;
        return tcs;
    }

    public Task<IReadOnlyDictionary<string, string>> LoadAsync(string tableName, string localeCode)
    {
        Requests.Add((tableName, localeCode));
        return answers.TryGetValue((tableName, localeCode), out var answer)
            ? answer()
            : Task.FromException<IReadOnlyDictionary<string, string>>(new FileNotFoundException($"{tableName}/{localeCode}.json"));
    }

    public static IReadOnlyDictionary<string, string> Texts(params (string key, string text)[] entries) =>
        entries.ToDictionary(e => e.key, e => e.text, StringComparer.Ordinal);
}

/// <summary>A fresh runtime, a fresh localization service on English, no language manager and a log capture.</summary>
public abstract class LocalizationTest : EngineTest
{
    protected readonly List<(Log.Level level, string line)> Logged = new();
    readonly Action<Log.Level, string>? previousSink;

    protected LocalizationTest()
    {
        LocalizationService.ResetForTests();
        LanguageManager.ResetStateForTests();
        LocalizationService.SystemLanguage = () => "en_US.UTF-8";
        previousSink = Log.Sink;
        Log.Sink = (level, line) => Logged.Add((level, line));
    }

    public override void Dispose()
    {
        base.Dispose();
        Log.Sink = previousSink;
        LocalizationService.ResetForTests();
        LanguageManager.ResetStateForTests();
    }

    protected static Locale L(string code) => LocalizationService.GetLocale(code)!;

    /// <summary>Runs frames until the condition holds; tests are headless, so the file source answers on the frame that asks.</summary>
    protected void FramesUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Frames(1);
        Assert.True(condition(), "condition not reached within the frame budget");
    }

    protected IEnumerable<string> LinesAt(Log.Level level) => Logged.Where(l => l.level == level).Select(l => l.line);
}

/// <summary>Starts routines in tests.</summary>
sealed class RoutineHost : Component { }

/// <summary>
/// The shipped tables, read at once on the caller's thread: a test counting frames must not race a worker
/// thread that the machine's load can make late (a countdown would move on while the table still loads).
/// </summary>
sealed class ImmediateTableSource : IStringTableSource
{
    readonly FileStringTableSource shipped = FileStringTableSource.Shipped();

    public Task<IReadOnlyDictionary<string, string>> LoadAsync(string tableName, string localeCode)
    {
        var pending = shipped.LoadAsync(tableName, localeCode);
        try { return Task.FromResult(pending.GetAwaiter().GetResult()); }
        catch (Exception e) { return Task.FromException<IReadOnlyDictionary<string, string>>(e); }
    }
}
