using System.Text;
using HeapHustle.Platform;

namespace HeapHustle.Persistence;

/// <summary>
/// The AES key text and the alphabet of the initialisation-vector text. Both are settings whose defaults are
/// the values every earlier build used, so old files stay readable. The key is never written to the log.
/// </summary>
internal static class SaveKeys
{
    public const string KeyEnvironmentVariable = "HEAPHUSTLE_SAVE_KEY";
    public const string KeySetting = "saveEncryptKey";
    public const string PasswordCharsSetting = "savePasswordChars";

    internal const string DefaultEncryptKey = "q7Rz!Lp2#Xv9@Tm4$Kd8%Wc3^Hn6&Bf1";
    internal const string DefaultPasswordChars = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    /// <summary>The key text: the environment variable, else the setting, else the default.</summary>
    public static string ResolveEncryptKey()
    {
        var fromEnv = Environment.GetEnvironmentVariable(KeyEnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnv))
        {
            if (IsValidKey(fromEnv)) return fromEnv;
            Log.Warning($"[SaveDataManager] {KeyEnvironmentVariable} is not 32 printable ASCII characters; it is ignored.");
        }
        var fromSettings = Settings.GetString(KeySetting, "");
        if (fromSettings != "")
        {
            if (IsValidKey(fromSettings)) return fromSettings;
            Log.Warning($"[SaveDataManager] The setting \"{KeySetting}\" is not 32 printable ASCII characters; it is ignored.");
        }
        return DefaultEncryptKey;
    }

    public static string ResolvePasswordChars()
    {
        var fromSettings = Settings.GetString(PasswordCharsSetting, "");
        if (fromSettings != "")
        {
            if (IsValidAlphabet(fromSettings)) return fromSettings;
            Log.Warning($"[SaveDataManager] The setting \"{PasswordCharsSetting}\" must be ASCII letters and digits; it is ignored.");
        }
        return DefaultPasswordChars;
    }

    // 32 printable ASCII characters are 32 UTF-8 bytes: a 256-bit key.
    static bool IsValidKey(string key) => key.Length == 32 && key.All(c => c >= 0x20 && c < 0x7F);

    // Letters and digits keep the IV text one byte per character, so 16 characters give the 16-byte IV.
    static bool IsValidAlphabet(string chars) => chars.All(char.IsAsciiLetterOrDigit);

    public static byte[] KeyBytes(string key) => Encoding.UTF8.GetBytes(key);
}
