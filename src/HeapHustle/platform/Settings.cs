using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace HeapHustle.Platform;

/// <summary>
/// The settings file "settings.json" in the data folder: one flat JSON object of name to value.
/// Anything missing or unreadable falls back to the caller's default, so a broken file never stops the game.
/// </summary>
public static class Settings
{
    public const string FileName = "settings.json";
    static Dictionary<string, JsonElement>? values;

    /// <summary>Drops what was read, so the next lookup reads the file again (tests, a new data folder).</summary>
    public static void Reload() => values = null;

    static Dictionary<string, JsonElement> Values
    {
        get
        {
            if (values != null) return values;
            values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            var path = Path.Combine(Device.PersistentDataPath, FileName);
            try
            {
                if (File.Exists(path))
                {
                    using var doc = JsonDocument.Parse(Foundation.SafeFile.ReadCapped(path, Foundation.SafeFile.JsonCap));
                    if (doc.RootElement.ValueKind == JsonValueKind.Object)
                        foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
                }
            }
            catch (Exception e) { Log.Warning($"[Settings] {FileName} is unreadable, using defaults: {e.Message}"); }
            return values;
        }
    }

    public static string GetString(string name, string fallback) =>
        Values.TryGetValue(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    public static float GetFloat(string name, float fallback) =>
        Values.TryGetValue(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle()
        : Values.TryGetValue(name, out v) && v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f
        : fallback;

    public static bool GetBool(string name, bool fallback) =>
        Values.TryGetValue(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    public static int? GetInt(string name) =>
        Values.TryGetValue(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;

    /// <summary>
    /// Writes values into the file, keeping every other entry as it is (a temporary file renamed over the old one).
    /// A file that cannot be read as a JSON object is left alone: the player's own edits are never overwritten.
    /// Returns false when nothing could be written; the game goes on either way.
    /// </summary>
    public static bool Set(IReadOnlyDictionary<string, JsonNode?> changes)
    {
        var path = Path.Combine(Device.PersistentDataPath, FileName);
        try
        {
            JsonObject root;
            if (File.Exists(path))
            {
                if (JsonNode.Parse(Foundation.SafeFile.ReadTextCapped(path)) is not JsonObject existing)
                {
                    Log.Warning($"[Settings] {FileName} is not a JSON object; it is left as it is");
                    return false;
                }
                root = existing;
            }
            else root = new JsonObject();
            foreach (var (k, v) in changes) root[k] = v?.DeepClone();
            Directory.CreateDirectory(Device.PersistentDataPath);
            Foundation.SafeFile.WriteAtomic(path, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
            values = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"[Settings] could not write {FileName}: {e.Message}");
            return false;
        }
    }
}
