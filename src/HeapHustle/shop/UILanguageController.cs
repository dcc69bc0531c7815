using System.Collections;
using System.Numerics;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Shop;

/// <summary>
/// The language list: one button per available language, two to a row, built once at start-up. A choice selects
/// the language, saves it and goes back to the settings.
/// </summary>
public sealed class UILanguageController : UIController, IManagedScreen
{
    public UiAnimator? anim;
    public Template<UILanguageButton>? buttonPrefab;
    /// <summary>Where the buttons go; the screen itself when not set.</summary>
    public Transform? buttonParent;
    /// <summary>Anchored position of the first row's left-hand button (its x is mirrored for even buttons).</summary>
    public Vector3 buttonStartPos = new(-130, -230, 0);
    /// <summary>Step from one row to the next, subtracted per row.</summary>
    public Vector3 buttonSpacing = new(0, 100, 0);

    UIManager? uiManager;
    readonly List<UILanguageButton> buttons = new();

    public IReadOnlyList<UILanguageButton> Buttons => buttons;
    public UIManager? Manager => uiManager;

    public void Init(UIManager manager)
    {
        uiManager = manager;
        StartRoutine(Initializing());
    }

    IEnumerator Initializing()
    {
        while (!LocalizationService.InitializationOperation.IsDone) yield return null;
        BuildButtons();
    }

    /// <summary>Anchored position of button <paramref name="i"/>: even ones at the mirrored x, odd ones at the start x, a row per pair.</summary>
    public static Vector2 ButtonPosition(int i, Vector3 start, Vector3 spacing)
    {
        float x = i % 2 == 0 ? -start.X : start.X;
        int row = i / 2;
        return new Vector2(x - spacing.X * row, start.Y - spacing.Y * row);
    }

    void BuildButtons()
    {
        if (buttons.Count > 0 || buttonPrefab == null) return;
        var parent = buttonParent ?? Transform;
        var locales = LocalizationService.AvailableLocales;
        for (int i = 0; i < locales.Count; i++)
        {
            var b = GameObject.Instantiate(buttonPrefab, Vector3.Zero);
            b.Transform.SetParent(parent, false);
            b.RectTF.AnchoredPosition = ButtonPosition(i, buttonStartPos, buttonSpacing);
            b.GameObject.Name = "Button" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            b.Set(this, locales[i]);
            buttons.Add(b);
        }
        MarkSelected();
    }

    /// <summary>Marks the button of the language in use.</summary>
    public void MarkSelected()
    {
        if (buttons.Count == 0) return;
        var code = LocalizationService.SelectedLocale.Code;
        foreach (var b in buttons) b.SetSelected(b.myLocale?.Code == code);
    }

    public override void Show(Action? onShowed)
    {
        base.Show(onShowed);
        if (LocalizationService.InitializationOperation.IsDone) BuildButtons();
        MarkSelected();
        SetAnimatorShow(anim, true);
    }

    public override void Hide(Action? onHidden)
    {
        base.Hide(onHidden);
        SetAnimatorShow(anim, false);
    }

    public void OnTapLanguageButton(Locale locale)
    {
        if (uiManager == null) return;
        UISound.Play(Audio.Click);
        LocalizationService.SelectedLocale = locale;
        SaveData.Language = locale.Code;
        SaveDataManager.Save(true);
        MarkSelected();
        BackToSettings();
    }

    public void OnTapCloseButton()
    {
        if (uiManager == null) return;
        UISound.Play(Audio.Click);
        BackToSettings();
    }

    void BackToSettings() => Hide(() =>
    {
        if (uiManager != null) uiManager.StartRoutine(uiManager.Transiting(UIManager.Screen.Setting));
    });
}
