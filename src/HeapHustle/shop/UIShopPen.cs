using System.Globalization;
using System.Numerics;
using HeapHustle.Foundation;
using HeapHustle.Game;
using HeapHustle.Localization;
using HeapHustle.Masterdata;
using HeapHustle.Online;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Shop;

/// <summary>
/// One pen of the pen shop: its thumbnail, and its price (not owned), its name (owned) or its name with the
/// in-use mark (the pen in use). A tap selects an owned pen or offers to unlock a locked one.
/// </summary>
public sealed class UIShopPen : Component
{
    public enum PenStatus { Locked = 0, Enable = 1, Selected = 2 }

    public const float UnlockSeconds = 0.5f;
    public const float UnlockScale = 1.1f;
    public const float CaptionScale = 0.8f;
    /// <summary>Owning more pens than this (the random pen not counted) earns the collector's achievement.</summary>
    public const int ArtistPenCount = 5;

    public UiButton? button;
    public UiImage? thumb;
    public GradientImage? thumbGradient;
    public UiImage? locked;
    public UiImage? selected;
    public UiText? costText;
    public UiText? nameText;
    /// <summary>The slot's frame; its edge takes the in-use colour while its pen is in use.</summary>
    public UiPanel? frame;
    public UiOutline frameOutline = new(Color.Html("#0A4553"), 5);
    public UiOutline frameSelectedOutline = new(Color.Html("#14C74F"), 10);

    public int id;
    public Action? onPenChanged;
    public PenStatus status;
    public UIManager? uiManager;

    /// <summary>The pen whose unlock is playing; a second tap meanwhile must not buy it again.</summary>
    int unlockingId;

    public int Id => id;
    public PenStatus Status => status;
    public bool Unlocking => unlockingId != 0;

    public void SetLayout(int penId, PenStatus penStatus)
    {
        id = penId;
        status = penStatus;
        if (MasterData.Pen.TryGetValue(penId, out var pen)) PenLook.Apply(pen, thumb, thumbGradient);
        SetStatusLayout();
        button?.GameObject.SetActive(true);
    }

    public void SetStatusLayout()
    {
        if (!MasterData.Pen.TryGetValue(id, out var pen)) return;
        bool isLocked = status == PenStatus.Locked;
        if (button != null) button.Interactable = status != PenStatus.Selected;
        locked?.GameObject.SetActive(isLocked);
        selected?.GameObject.SetActive(status == PenStatus.Selected);
        if (costText != null)
        {
            costText.Text = pen.Cost.ToString(CultureInfo.InvariantCulture);
            costText.GameObject.SetActive(isLocked);
        }
        if (nameText != null)
        {
            if (!isLocked) nameText.Text = GetScaledText(pen.Key, (int)nameText.FontSize);
            nameText.GameObject.SetActive(!isLocked);
        }
        if (frame != null) frame.Outline = status == PenStatus.Selected ? frameSelectedOutline : frameOutline;
    }

    /// <summary>An empty slot at the end of the last row.</summary>
    public void SetDisable()
    {
        id = 0;
        button?.GameObject.SetActive(false);
        nameText?.GameObject.SetActive(false);
        costText?.GameObject.SetActive(false);
    }

    public void AddPenChangeListener(Action callback) => onPenChanged += callback;

    public string GetScaledText(string key, int size) => Utility.ScaleFontSize(LanguageManager.GetText(key), size, CaptionScale);

    public void OnTapButton()
    {
        if (uiManager == null || Unlocking) return;
        UISound.Play(Audio.Click);
        switch (status)
        {
            case PenStatus.Enable:
                SaveData.CurrentPen = id;
                SaveDataManager.Save(true);
                ExDelegate.Call(onPenChanged);
                if (id == GameConst.RandomPenId)
                    uiManager.Dialog.ShowMessage(LanguageManager.GetText("ShopSelectedRandomPen"), "", null, true);
                break;
            case PenStatus.Locked:
                int penId = id;
                (uiManager.ShopUnlockWindow as UIShopUnlockWindow)?.ConfirmUnlockPen(penId, () => Unlock(penId), null);
                break;
        }
    }

    /// <summary>The unlock window was confirmed for pen <paramref name="penId"/>.</summary>
    public void Unlock(int penId)
    {
        if (uiManager == null || !MasterData.Pen.TryGetValue(penId, out var pen)) return;
        if (SaveData.Coin < pen.Cost)
        {
            var manager = uiManager;
            manager.Dialog.ShowConfirm(
                Utility.ScaleFontSize(LanguageManager.GetText("ShopMissingCoinConfirm"), 24, 0.9f),
                Utility.ScaleFontSize(LanguageManager.GetText("UICommonButtonYes"), 24, 0.9f),
                Utility.ScaleFontSize(LanguageManager.GetText("UICommonButtonNo"), 24, 0.9f),
                manager.MoveToCoinShop, null, true);
            return;
        }
        UISound.Play(Audio.Unlock);
        unlockingId = penId;
        if (locked == null) { CompleteUnlock(penId, pen); return; }
        locked.TweenColor(locked.Color with { A = 0 }, UnlockSeconds);
        locked.Rect.TweenScale(new Vector3(UnlockScale, UnlockScale, 1), UnlockSeconds).OnComplete(() => CompleteUnlock(penId, pen));
    }

    void CompleteUnlock(int penId, MasterDataPenStruct pen)
    {
        unlockingId = 0;
        // Bought once only, and never for coins that are no longer there.
        if (!SaveData.Pens.GetValueOrDefault(penId) && SaveData.Coin >= pen.Cost)
        {
            SaveData.Pens[penId] = true;
            SaveData.Coin -= pen.Cost;
            SaveData.UpdatePenList();
            SaveDataManager.Save(true);
            if (SaveData.PenList.Count > ArtistPenCount) SocialServiceHelper.UpdateAchievement(SocialServiceHelper.Achievement.Artist);
        }
        if (locked != null)
        {
            locked.Color = ColorManager.commonWhiteUIEnabled;
            locked.Rect.Transform.LocalScale = Vector3.One;
        }
        // The row may have scrolled on to another pen meanwhile; it shows that one as it is.
        if (id == penId && SaveData.Pens.GetValueOrDefault(penId))
        {
            status = SaveData.CurrentPen == penId ? PenStatus.Selected : PenStatus.Enable;
            SetStatusLayout();
        }
        uiManager?.Hud.UpdateCoin(false);
    }
}
