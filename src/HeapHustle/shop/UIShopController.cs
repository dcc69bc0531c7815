using HeapHustle.Ads;
using HeapHustle.Localization;
using HeapHustle.Masterdata;
using HeapHustle.Platform;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Shop;

/// <summary>
/// The shop: a row of tabs over the pen table and the coin table, one shown at a time. It reopens on the tab
/// last chosen, refreshes what it shows on every opening, and goes back to the title when closed.
/// </summary>
public sealed class UIShopController : UISelectableController, IManagedScreen, ICoinShopScreen
{
    public enum TabType { Pen = 0, Coin = 1 }

    public UiAnimator? anim;
    /// <summary>Pen tab, coin tab, in <see cref="TabType"/> order.</summary>
    public UiToggle[] tabs = Array.Empty<UiToggle>();
    /// <summary>The theme tab: a toggle like the others, but no table of its own.</summary>
    public UiToggle? themeTab;
    public UIShopPenTable penTable = null!;
    public UIShopCoinTable coinTable = null!;

    UIManager? uiManager;
    TabType currentTab = TabType.Pen;
    UITableView?[] tables = Array.Empty<UITableView?>();
    bool initialized;
    Action<Locale>? languageChanged;

    public TabType CurrentTab => currentTab;
    public bool Initialized => initialized;
    public UIManager? Manager => uiManager;

    public void Init(UIManager manager)
    {
        uiManager = manager;
        penTable.uiManager = manager;
        coinTable.SetUIManager(manager);
        // The unlock window belongs to the shop; the manager holds it but leaves its start to us.
        (manager.ShopUnlockWindow as UIShopUnlockWindow)?.Init(manager.WindowTouchGuard);
        penTable.Init(MasterData.ShopPen.Count);
        coinTable.Init(MasterData.ShopCoin.Count);
        penTable.Hide();
        coinTable.Hide();
        tables = new UITableView?[] { penTable, coinTable };
        ChangeTabTo(currentTab);
        initialized = true;
        if (languageChanged != null) LanguageManager.OnSelectedLocaleChanged -= languageChanged;
        languageChanged ??= OnLanguageChanged;
        LanguageManager.OnSelectedLocaleChanged += languageChanged;
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        if (languageChanged != null) LanguageManager.OnSelectedLocaleChanged -= languageChanged;
    }

    public override void Show(Action? onShowed)
    {
        UISound.Play(Audio.ShowUI);
        base.Show(onShowed);
        SetAnimatorShow(anim, true);
        Refresh(true);
    }

    public override void Hide(Action? onHidden)
    {
        base.Hide(onHidden);
        SetAnimatorShow(anim, false);
    }

    public void ChangeTabTo(TabType type)
    {
        foreach (var t in tabs)
            if (t.Alive()) t.IsOn = false;
        int i = (int)type;
        if (i >= 0 && i < tabs.Length && tabs[i].Alive()) tabs[i].IsOn = true;
    }

    public void ChangeTabToCoin() => ChangeTabTo(TabType.Coin);

    public void ChangeTableTo(TabType type)
    {
        var old = TableOf(currentTab);
        if (type != currentTab && old.Alive()) old!.Hide();
        if (type == TabType.Coin) AdManager.LoadRewardedAd();
        var table = TableOf(type);
        if (table.Alive())
        {
            table!.Show();
            table.Refresh();
        }
        currentTab = type;
    }

    UITableView? TableOf(TabType type) => (int)type >= 0 && (int)type < tables.Length ? tables[(int)type] : null;

    public void Refresh(bool onlyCurrentTab)
    {
        if (onlyCurrentTab)
        {
            if (currentTab == TabType.Pen) penTable.Refresh();
            else coinTable.Refresh();
            return;
        }
        penTable.Refresh();
        coinTable.Refresh();
    }

    public void OnLanguageChanged(Locale locale) => TableOf(currentTab)?.Refresh();

    public void OnTapPenTab(bool selected) => OnTapTableTab(selected, TabType.Pen);

    public void OnTapCoinTab(bool selected) => OnTapTableTab(selected, TabType.Coin);

    void OnTapTableTab(bool selected, TabType type)
    {
        if (!selected || uiManager == null) return;
        if (initialized) UISound.Play(Audio.Click);
        ChangeTableTo(type);
    }

    /// <summary>Themes are not on sale yet: the tab clicks, says so and springs back; the table shown stays.</summary>
    public void OnTapThemeTab(bool selected)
    {
        if (!selected || uiManager == null || !initialized) return;
        UISound.Play(Audio.Click);
        uiManager.Notice?.Show(LanguageManager.GetText("UIComingSoon"));
        // The tab's own stretch listener runs after this one and would select it again: spring back a frame later.
        StartRoutine(SpringBackThemeTab());
    }

    System.Collections.IEnumerator SpringBackThemeTab()
    {
        yield return null;
        if (!themeTab.Alive()) yield break;
        themeTab!.SetIsOnWithoutNotify(false);
        themeTab.GetComponent<UIStretchTab>()?.OnValueChanged(false);
    }

    public void OnTapCloseButton()
    {
        var manager = uiManager;
        if (manager == null || !IsShown) return;
        // The back key reaches the shop while its pop-ups are open: it closes the pop-up, not the shop under it.
        if (manager.ShopUnlockWindow is UIShopUnlockWindow window && window.IsShown)
        {
            window.OnTapCloseButton();
            return;
        }
        if (manager.Dialog.Alive() && manager.Dialog.IsShown)
        {
            manager.Dialog.OnTapNegativeButton();
            return;
        }
        UISound.Play(Audio.Click);
        Hide(() => manager.StartRoutine(manager.Transiting(UIManager.Screen.Title)));
    }
}
