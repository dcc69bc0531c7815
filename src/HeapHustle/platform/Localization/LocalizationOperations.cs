namespace HeapHustle.Platform;

public enum OperationStatus { None, Succeeded, Failed }

/// <summary>
/// The localization service's own start-up: done once it has picked the startup locale. Yield it from a routine
/// to wait for it.
/// </summary>
public sealed class InitializationOperation : CustomWait
{
    internal bool done;

    public bool IsDone
    {
        get
        {
            if (!done) LocalizationService.EnsureInitialized();
            return done;
        }
    }

    public override bool KeepWaiting => !IsDone;
}

/// <summary>
/// A string table being loaded. The texts are read on a worker thread; the handle completes on the main thread,
/// the first time it is polled after the read has finished. Yield it from a routine to wait for it.
/// </summary>
public sealed class StringTableOperation : CustomWait
{
    Task<IReadOnlyDictionary<string, string>>? task;
    Action<StringTable>? onLoaded;

    public string TableName { get; }
    public Locale Locale { get; }
    public OperationStatus Status { get; private set; }
    /// <summary>The loaded table once <see cref="Status"/> is <see cref="OperationStatus.Succeeded"/>.</summary>
    public StringTable? Result { get; private set; }
    /// <summary>What went wrong once <see cref="Status"/> is <see cref="OperationStatus.Failed"/>.</summary>
    public string? Error { get; private set; }

    internal StringTableOperation(string tableName, Locale locale) { TableName = tableName; Locale = locale; }

    internal static StringTableOperation Completed(StringTable table) =>
        new(table.TableName, table.Locale) { Status = OperationStatus.Succeeded, Result = table };

    internal static StringTableOperation Failed(string tableName, Locale locale, string error) =>
        new(tableName, locale) { Status = OperationStatus.Failed, Error = error };

    internal void Begin(Task<IReadOnlyDictionary<string, string>> load, Action<StringTable> loaded)
    {
        task = load;
        onLoaded = loaded;
    }

    public bool IsDone
    {
        get
        {
            Poll();
            return Status != OperationStatus.None;
        }
    }

    public override bool KeepWaiting => !IsDone;

    void Poll()
    {
        if (Status != OperationStatus.None || task == null || !task.IsCompleted) return;
        var t = task;
        task = null;
        if (t.IsCompletedSuccessfully)
        {
            Result = new StringTable(TableName, Locale, t.Result);
            Status = OperationStatus.Succeeded;
            onLoaded?.Invoke(Result);
        }
        else
        {
            var e = t.Exception?.GetBaseException();
            Error = e == null ? "the load was cancelled" : $"{e.GetType().Name}: {e.Message}";
            Status = OperationStatus.Failed;
        }
        onLoaded = null;
    }
}
