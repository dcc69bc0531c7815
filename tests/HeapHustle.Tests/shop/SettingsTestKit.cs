using HeapHustle.Game;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Shop;
using HeapHustle.Tests.PlayField;
using HeapHustle.UI;

namespace HeapHustle.Tests.Shop;

/// <summary>Opens the settings and language screens in the whole game and reads back what reached the disk.</summary>
static class SettingsTestKit
{
    public static UISettingController Settings(this PlayFieldHarness h) => (UISettingController)h.Ui.settingUI!;
    public static UILanguageController Languages(this PlayFieldHarness h) => (UILanguageController)h.Ui.langUI!;

    /// <summary>Waits until <paramref name="screen"/> is the current screen and its show animation has finished.</summary>
    public static bool Settled(this PlayFieldHarness h, UIManager.Screen screen, UIController ui, int maxFrames = 120) =>
        h.RunUntil(() => h.Ui.State == screen && ui.IsShown && ui.GameObject.ActiveSelf && ui.GetComponent<UiAnimator>()?.IsPlaying != true, maxFrames);

    public static UISettingController OpenSettings(this PlayFieldHarness h)
    {
        h.Ui.Title.OnTapSettingButton();
        if (!h.Settled(UIManager.Screen.Setting, h.Settings())) throw new InvalidOperationException("settings did not open");
        return h.Settings();
    }

    public static UILanguageController OpenLanguages(this PlayFieldHarness h)
    {
        h.OpenSettings().OnTapLanguageButton();
        if (!h.Settled(UIManager.Screen.Language, h.Languages())) throw new InvalidOperationException("language list did not open");
        return h.Languages();
    }

    /// <summary>The record as the save file on disk holds it now.</summary>
    public static SaveDataStruct2 OnDisk() =>
        SaveDataManager.Extract(File.ReadAllBytes(Path.Combine(Device.PersistentDataPath, GameConst.SaveDataFileName)));

    public static UiButton Button(this Component screen, string name)
    {
        var found = new List<UiButton>();
        screen.GameObject.GetComponentsInChildren(found, includeInactive: true);
        return found.First(b => b.Name == name);
    }
}

static class LabelLookup
{
    /// <summary>The label on the first object called <paramref name="name"/> under the screen.</summary>
    public static UiText GetComponentsInChildrenNamed(this Component screen, string name)
    {
        var found = new List<UiText>();
        screen.GameObject.GetComponentsInChildren(found, includeInactive: true);
        return found.First(t => t.Name == name);
    }
}
