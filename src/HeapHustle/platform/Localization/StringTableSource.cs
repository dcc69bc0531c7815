using System.Text.Json;

namespace HeapHustle.Platform;

/// <summary>Where string tables come from. The game reads the shipped JSON files; tests put their own source in.</summary>
public interface IStringTableSource
{
    /// <summary>
    /// Starts loading the texts of one table in one locale. The task may complete on any thread; a faulted task
    /// is a failed load.
    /// </summary>
    Task<IReadOnlyDictionary<string, string>> LoadAsync(string tableName, string localeCode);
}

/// <summary>Reads "&lt;folder&gt;/&lt;table&gt;/&lt;code&gt;.json" (a flat JSON object of key to text) on a worker thread.</summary>
public sealed class FileStringTableSource(string folder) : IStringTableSource
{
    public string Folder { get; } = folder;

    public static FileStringTableSource Shipped() => new(Path.Combine(Device.AssetsPath, "Localization"));

    public Task<IReadOnlyDictionary<string, string>> LoadAsync(string tableName, string localeCode)
    {
        // Names come from code, but a name that climbs out of the folder is refused all the same.
        if (!IsPlainName(tableName) || !IsPlainName(localeCode))
            return Task.FromException<IReadOnlyDictionary<string, string>>(
                new ArgumentException($"not a table or locale name: \"{tableName}\", \"{localeCode}\""));
        var path = Path.Combine(Folder, tableName, localeCode + ".json");
        // Headless runs are repeatable to the frame: the table is there when the load is asked for.
        if (Application.IsHeadless)
        {
            try { return Task.FromResult(Read(path)); }
            catch (Exception e) { return Task.FromException<IReadOnlyDictionary<string, string>>(e); }
        }
        return Task.Run(() => Read(path));
    }

    static bool IsPlainName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', '\0']) < 0;

    /// <summary>Parses one table file; anything but an object of strings is an error.</summary>
    public static IReadOnlyDictionary<string, string> Read(string path)
    {
        using var stream = File.OpenRead(path);
        using var doc = JsonDocument.Parse(stream);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{path}: the table is not a JSON object");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String)
                throw new InvalidDataException($"{path}: \"{p.Name}\" is not a text");
            if (!texts.TryAdd(p.Name, p.Value.GetString()!))
                throw new InvalidDataException($"{path}: \"{p.Name}\" appears twice");
        }
        return texts;
    }
}
