using System.Collections;
using System.Text.Json;
using HeapHustle.Foundation;
using HeapHustle.Platform;

namespace HeapHustle.Localization;

/// <summary>Looks texts up by key in the "UIText" table of the selected language.</summary>
public sealed class LanguageManager : Singleton<LanguageManager>
{
    public static readonly string[] AvailableLocales = { "en", "ja", "ko", "zh-CN", "zh-TW", "de", "fr", "es", "it", "pt", "ru", "ar" };
    static string selected = "en";
    static Dictionary<string, string> table = new();
    public static bool LocalizationReady => true;
    public static string SelectedLocale => selected;
    public static event Action<string>? LocaleChanged;

    protected internal override void Awake() => KeepOnlyInstance();

    public static void SelectLocale(string code)
    {
        if (selected == code) return;
        selected = code;
        LoadTable();
        LocaleChanged?.Invoke(code);
    }

    public IEnumerator Init()
    {
        LoadTable();
        yield return null;
    }

    static void LoadTable()
    {
        var path = Path.Combine(Device.AssetsPath, "Localization", "UIText", selected + ".json");
        try
        {
            if (File.Exists(path))
                table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? table;
        }
        catch (Exception e) { Log.Warning($"[LanguageManager] {selected}: {e.Message}"); }
    }

    public static string GetText(string? key)
    {
        if (key == null) return "";
        return table.TryGetValue(key, out var t) ? t : key;
    }
}
