using System.Collections;
using HeapHustle.Foundation;
using HeapHustle.Platform;

namespace HeapHustle.Localization;

/// <summary>
/// The game's face of the localization service: holds the loaded "UIText" table for the selected locale,
/// answers <see cref="GetText(string)"/>, and tells the HUD and the shop when a new table is in.
/// </summary>
public sealed class LanguageManager : Singleton<LanguageManager>
{
    public static readonly string tableName = "UIText";

    /// <summary>The table of the selected locale as last loaded; none until a load has succeeded.</summary>
    static StringTable? table;

    /// <summary>Raised after every successful table load, with the locale whose table was loaded.</summary>
    public static event Action<Locale>? OnSelectedLocaleChanged;

    // Keys already reported missing from the current table, so a label refreshed every frame logs once.
    static readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    public bool IsInitialized { get; private set; }

    bool subscribed;

    protected internal override void Awake() => KeepOnlyInstance();

    protected internal override void OnDestroy()
    {
        if (!subscribed) return;
        LocalizationService.SelectedLocaleChanged -= ReloadStringTable;
        subscribed = false;
    }

    /// <summary>Loads the first table and starts following locale changes; meant to run once at start-up.</summary>
    public IEnumerator Init()
    {
        OnSelectedLocaleChanged = null;
        if (IsInitialized) yield break;
        yield return LoadStringTable();
        // Two overlapping Init runs must not subscribe twice.
        LocalizationService.SelectedLocaleChanged -= ReloadStringTable;
        LocalizationService.SelectedLocaleChanged += ReloadStringTable;
        subscribed = true;
        IsInitialized = true;
        Log.Info($"[LanguageManager] Initialized: {LocalizationService.SelectedLocale.Code}");
    }

    /// <summary>Loads the table of the selected locale; on success keeps it and raises <see cref="OnSelectedLocaleChanged"/>.</summary>
    public IEnumerator LoadStringTable(Locale? locale = null)
    {
        var op = LocalizationService.GetTableAsync(tableName, LocalizationService.SelectedLocale);
        yield return op;
        if (op.Status != OperationStatus.Succeeded)
        {
            Log.Warning($"[LanguageManager] Failed to load string table {tableName} ({op.Locale.Code}): {op.Error}");
            yield break;
        }
        // Two quick language changes can finish out of order; a table for a locale no longer selected is dropped.
        if (op.Result!.Locale != LocalizationService.SelectedLocale)
        {
            Log.Info($"[LanguageManager] Dropped string table {tableName} ({op.Locale.Code}): the locale changed meanwhile");
            yield break;
        }
        table = op.Result;
        reportedMissing.Clear();
        locale ??= LocalizationService.SelectedLocale;
        // Text is shaped, broken into lines and given its direction for the language; Arabic mirrors the interface.
        TextEngine.Shared.SetLanguage(table.Locale.Code);
        UiRect.MirrorHorizontal = TextEngine.Shared.IsRightToLeft;
        Raise(locale);
    }

    /// <summary>Starts <see cref="LoadStringTable"/> for a new locale without waiting for it.</summary>
    public void ReloadStringTable(Locale locale)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"[LanguageManager] Inactive; string table for {locale.Code} not loaded");
            return;
        }
        StartRoutine(LoadStringTable(locale));
    }

    static void Raise(Locale locale)
    {
        if (OnSelectedLocaleChanged == null) return;
        foreach (var d in OnSelectedLocaleChanged.GetInvocationList())
        {
            try { ((Action<Locale>)d)(locale); }
            catch (Exception e) { Log.Exception(e, "[LanguageManager] OnSelectedLocaleChanged subscriber"); }
        }
    }

    /// <summary>
    /// The entry's text in the loaded table, as authored (placeholders left for the caller to fill).
    /// Null gives ""; a key the table lacks, or any key before the first table has loaded, gives the key itself.
    /// </summary>
    public static string GetText(string? key) => GetText(key, null);

    /// <summary>The entry's text with the arguments formatted in by SmartFormat ("{0}" …).</summary>
    public static string GetText(string? key, params object?[]? args)
    {
        if (key == null) return "";
        if (table == null)
        {
            if (reportedMissing.Add(key))
                Log.Warning($"[LanguageManager] String table is not loaded yet: {key}");
            return key;
        }
        var text = table.GetLocalizedString(key, args);
        if (text != null) return text;
        if (reportedMissing.Add(key))
            Log.Warning($"[LanguageManager] Key not found in {tableName} ({table.Locale.Code}): {key}");
        return key;
    }

    /// <summary>The locale of the loaded table, or null before the first load.</summary>
    public static Locale? LoadedLocale => table?.Locale;

    // Start-up helpers over the service, for the game controller.

    /// <summary>The localization service has finished its own start-up.</summary>
    public static bool LocalizationReady => LocalizationService.InitializationOperation.IsDone;

    /// <summary>The codes of the available locales, in their configured order.</summary>
    public static IEnumerable<string> AvailableLocales => LocalizationService.AvailableLocales.Select(l => l.Code);

    /// <summary>
    /// Walks the available locales in order and selects the first whose code equals <paramref name="code"/>
    /// exactly; false (and the selection unchanged) when none does.
    /// </summary>
    public static bool SelectLocale(string? code)
    {
        foreach (var l in LocalizationService.AvailableLocales)
        {
            if (l.Code != code) continue;
            LocalizationService.SelectedLocale = l;
            return true;
        }
        return false;
    }

    /// <summary>Forgets the instance, the table and the subscribers (tests).</summary>
    internal static void ResetStateForTests()
    {
        ResetForTests();
        table = null;
        OnSelectedLocaleChanged = null;
        reportedMissing.Clear();
        TextEngine.Shared.SetLanguage("en");
        UiRect.MirrorHorizontal = false;
    }
}
