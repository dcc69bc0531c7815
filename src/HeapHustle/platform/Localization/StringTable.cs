using SmartFormat;
using SmartFormat.Core.Settings;

namespace HeapHustle.Platform;

/// <summary>One entry of a string table. Entries with braces are smart: arguments are put in by SmartFormat.</summary>
public sealed class StringTableEntry
{
    readonly StringTable table;
    public string Key { get; }
    public string Value { get; }
    /// <summary>The text holds placeholders; texts without any contain no braces at all.</summary>
    public bool IsSmart { get; }

    internal StringTableEntry(StringTable table, string key, string value)
    {
        this.table = table;
        Key = key;
        Value = value;
        IsSmart = value.Contains('{') || value.Contains('}');
    }

    /// <summary>
    /// The text with the arguments formatted in (in the table's culture). Without arguments, or for a plain entry,
    /// the text as authored. A format that does not fit its arguments is logged and gives the authored text.
    /// </summary>
    public string GetLocalizedString(params object?[]? args)
    {
        if (!IsSmart || args == null || args.Length == 0) return Value;
        try
        {
            return SmartText.Formatter.Format(table.Locale.Culture, Value, args);
        }
        catch (Exception e)
        {
            Log.Error($"[Localization] Could not format \"{Key}\" in {table.TableName}/{table.Locale.Code}: {e.Message}");
            return Value;
        }
    }
}

/// <summary>A loaded string table: the entries of one table name in one locale.</summary>
public sealed class StringTable
{
    readonly Dictionary<string, StringTableEntry> entries;

    public string TableName { get; }
    public Locale Locale { get; }
    public int Count => entries.Count;
    public IEnumerable<string> Keys => entries.Keys;

    public StringTable(string tableName, Locale locale, IReadOnlyDictionary<string, string> texts)
    {
        TableName = tableName;
        Locale = locale;
        entries = new Dictionary<string, StringTableEntry>(texts.Count, StringComparer.Ordinal);
        foreach (var (key, value) in texts) entries[key] = new StringTableEntry(this, key, value);
    }

    /// <summary>The entry for a key, or null when the table has none.</summary>
    public StringTableEntry? GetEntry(string key) => entries.GetValueOrDefault(key);

    /// <summary>The entry's text with the arguments formatted in, or null when the table has no such key.</summary>
    public string? GetLocalizedString(string key, params object?[]? args) => GetEntry(key)?.GetLocalizedString(args);
}

/// <summary>The one SmartFormat formatter; used on the main thread only.</summary>
static class SmartText
{
    static SmartFormatter? formatter;

    public static SmartFormatter Formatter => formatter ??= Smart.CreateDefaultSmartFormat(new SmartSettings
    {
        Formatter = { ErrorAction = FormatErrorAction.ThrowError },
        Parser = { ErrorAction = ParseErrorAction.ThrowError },
    });
}
