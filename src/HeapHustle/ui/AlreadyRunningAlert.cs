using System.Collections;
using HeapHustle.Localization;
using HeapHustle.Persistence;
using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>
/// The only scene of a second start on a data folder another game holds: an alert in the player's language
/// saying so; OK (or closing the window) ends the program. It only reads the save record, for the player's language.
/// </summary>
public sealed class AlreadyRunningAlert : Component
{
    public static void Build() => new GameObject("AlreadyRunning").AddComponent<AlreadyRunningAlert>();

    protected internal override void Start() => StartRoutine(Showing());

    /// <summary>The language of the save record, read only (nothing is moved or written); else the system's.</summary>
    static string PlayersLanguage()
    {
        try { SaveDataManager.Init(Game.GameConst.SaveDataFileName, Game.GameConst.SaveDataFileNameLegacy, readOnlyStore: true); }
        catch (IOException) { return SaveData.GetSystemLanguage(); }
        return SaveData.Language ?? SaveData.GetSystemLanguage();
    }

    IEnumerator Showing()
    {
        yield return new WaitUntil(() => LanguageManager.LocalizationReady);
        LanguageManager.SelectLocale(PlayersLanguage());
        yield return StartRoutine(LanguageManager.Instance.Init());
        var dialog = DesktopAlertDialog.Create();
        dialog.SetLabel(LanguageManager.GetText("UICommonButtonOK"));
        dialog.Show(LanguageManager.GetText("SystemAlreadyRunning"), null, NativeDialogType.OK, Application.Quit, Application.Quit);
    }
}
