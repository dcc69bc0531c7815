namespace HeapHustle.Platform;

/// <summary>
/// The engine's localization service: the available locales in their fixed order, the selected locale with its
/// changed event, the start-up that picks a locale from the system language, and asynchronous string-table
/// loads. Main thread only; only the file read runs elsewhere.
/// </summary>
public static class LocalizationService
{
    static IReadOnlyList<Locale>? locales;
    static Locale? selected;
    static InitializationOperation initialization = new();
    static readonly Dictionary<(string table, string code), StringTable> cache = new();

    /// <summary>Where tables are read from; tests put in a source that fails or waits.</summary>
    public static IStringTableSource TableSource { get; set; } = FileStringTableSource.Shipped();

    /// <summary>The system language the start-up maps onto a locale; tests put in their own.</summary>
    public static Func<string> SystemLanguage { get; set; } = () => Device.SystemLanguage;

    /// <summary>Raised after the selected locale has changed to another one.</summary>
    public static event Action<Locale>? SelectedLocaleChanged;

    public static InitializationOperation InitializationOperation => initialization;

    public static IReadOnlyList<Locale> AvailableLocales => locales ??= LocaleCatalog.Create();

    public static Locale? GetLocale(string code)
    {
        foreach (var l in AvailableLocales) if (l.Code == code) return l;
        return null;
    }

    /// <summary>
    /// The display language. Setting another available locale raises <see cref="SelectedLocaleChanged"/>;
    /// setting the current one does nothing.
    /// </summary>
    public static Locale SelectedLocale
    {
        get
        {
            EnsureInitialized();
            return selected!;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            EnsureInitialized();
            var locale = GetLocale(value.Code);
            if (locale == null)
            {
                Log.Warning($"[Localization] \"{value.Code}\" is not an available locale");
                return;
            }
            if (locale == selected) return;
            selected = locale;
            Raise(locale);
        }
    }

    internal static void EnsureInitialized()
    {
        if (initialization.done) return;
        string system;
        try { system = SystemLanguage(); }
        catch (Exception e) { Log.Exception(e, "[Localization] system language"); system = ""; }
        var code = LocaleCatalog.FromSystemLanguage(system) ?? "en";
        selected = GetLocale(code) ?? AvailableLocales[0];
        initialization.done = true;
        Log.Info($"[Localization] System language \"{system}\", startup locale {selected.Code}");
    }

    /// <summary>Starts loading a table in a locale (the selected one when none is given); a loaded table is kept.</summary>
    public static StringTableOperation GetTableAsync(string tableName, Locale? locale = null)
    {
        locale ??= SelectedLocale;
        if (cache.TryGetValue((tableName, locale.Code), out var table)) return StringTableOperation.Completed(table);
        Task<IReadOnlyDictionary<string, string>> load;
        try { load = TableSource.LoadAsync(tableName, locale.Code); }
        catch (Exception e) { return StringTableOperation.Failed(tableName, locale, $"{e.GetType().Name}: {e.Message}"); }
        var op = new StringTableOperation(tableName, locale);
        op.Begin(load, t => cache[(t.TableName, t.Locale.Code)] = t);
        return op;
    }

    // One subscriber that throws must not keep the others from hearing of the change.
    static void Raise(Locale locale)
    {
        if (SelectedLocaleChanged == null) return;
        foreach (var d in SelectedLocaleChanged.GetInvocationList())
        {
            try { ((Action<Locale>)d)(locale); }
            catch (Exception e) { Log.Exception(e, "[Localization] locale-changed subscriber"); }
        }
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void ResetForTests()
    {
        locales = null;
        selected = null;
        initialization = new InitializationOperation();
        cache.Clear();
        SelectedLocaleChanged = null;
        TableSource = FileStringTableSource.Shipped();
        SystemLanguage = () => Device.SystemLanguage;
    }
}
