using System.Collections;
using System.Globalization;
using System.Numerics;
using HeapHustle.Ads;
using HeapHustle.Foundation;
using HeapHustle.Game;
using HeapHustle.Localization;
using HeapHustle.Masterdata;
using HeapHustle.Online;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Scenery;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Shop;

/// <summary>
/// A coin reward of the coin tab: its picture, the coins it grants and a video button, tappable only while a
/// rewarded video is loaded. A video watched to its end grants <see cref="GameConst.VideoRewardCoin"/> coins.
/// </summary>
public sealed class UIShopCoinCell : UITableViewCell
{
    public const float CaptionScale = 0.8f;
    /// <summary>After a video: a short pause, then up to this long for the next one to load.</summary>
    public const float ReloadPause = 0.3f, ReloadTimeout = 5f;

    public UiImage? itemImg;
    public UiText? itemName;
    public UiText? itemDesc;
    public UiImage? unitIcon;
    public UiGraphic? bonusBadge;
    public UiText? bonusText;
    public UiGraphic? background;
    public UiButton? button;
    public UiImage? watchAdImg;
    public UiGraphic[] switchingImages = Array.Empty<UiGraphic>();
    public int id;
    public UIManager? uiManager;

    Action<AdManager.Status>? rewardCallback;
    Routine? waiting;

    public int Id => id;
    public bool IsEnabled => button != null && button.Interactable;

    public override void UpdateContent(int index, bool valid)
    {
        base.UpdateContent(index, valid);
        if (!valid) return;
        id = index >= 0 && index < MasterData.ShopCoin.Count ? MasterData.ShopCoin[index] : 0;
        if (MasterData.Coin.ContainsKey(id)) SetLayout();
    }

    public void SetLayout()
    {
        if (!MasterData.Coin.TryGetValue(id, out var row)) return;
        if (itemImg != null) itemImg.Sprite = TextureManager.HasInstance ? TextureManager.Instance.GetCoinImg(row.Texture) : null;
        if (itemName != null) itemName.Text = FormatValue(row.Value);
        if (itemDesc != null) itemDesc.Text = Utility.ScaleFontSize(LanguageManager.GetText("SystemWatchVideoAd"), (int)itemDesc.FontSize, CaptionScale);
        unitIcon?.GameObject.SetActive(true);
        bool bonus = row.IncreaseRate > 0;
        if (bonusText != null)
        {
            if (bonus) bonusText.Text = BonusLabel(row.IncreaseRate);
            bonusText.GameObject.SetActive(bonus);
        }
        bonusBadge?.GameObject.SetActive(bonus);
        watchAdImg?.GameObject.SetActive(true);
        SetEnable(AdManager.IsRewardedAdReady());
    }

    public static string FormatValue(int value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    public static string BonusLabel(int rate) => "+" + rate.ToString(CultureInfo.InvariantCulture) + "%";

    public void SetEnable(bool enable)
    {
        var text = enable ? ColorManager.commonWhiteUIEnabled : ColorManager.commonWhiteUIDisabled;
        if (itemName != null) itemName.Color = text;
        if (itemDesc != null) itemDesc.Color = text;
        foreach (var g in switchingImages)
            if (g.Alive()) g.Color = text;
        if (button != null)
        {
            button.Interactable = enable;
            if (button.TargetGraphic != null)
                button.TargetGraphic.Color = enable ? ColorManager.shopUICoinButtonEnabled : ColorManager.shopUICoinButtonDisabled;
        }
        if (background != null) background.Color = enable ? ColorManager.shopUICoinBgEnabled : ColorManager.shopUICoinBgDisabled;
    }

    public void OnTapButton()
    {
        if (!IsEnabled) return;
        UISound.Play(Audio.Click);
        // One video at a time: the button stays off until the next one has loaded.
        SetEnable(false);
        if (AudioManager.HasInstance) AudioManager.Instance.ToggleBGMVolume(false);
        rewardCallback ??= OnVideoEnded;
        AdManager.ShowRewardedAd(rewardCallback);
    }

    /// <summary>The rewarded video has closed with <paramref name="status"/>; only a video watched to its end pays.</summary>
    public void OnVideoEnded(AdManager.Status status)
    {
        if (status == AdManager.Status.Success)
        {
            SaveData.AddCoin(GameConst.VideoRewardCoin);
            SaveDataManager.Save(true);
            if (uiManager != null)
            {
                uiManager.ScreenFloatingText.ShowCoin(Vector3.Zero, GameConst.VideoRewardCoin);
                uiManager.Hud.UpdateCoin(false);
            }
            AnalyticsService.CustomEvent("WatchAdShop");
        }
        if (SaveData.MusicEnabled && AudioManager.HasInstance) AudioManager.Instance.ToggleBGMVolume(true);
        // A cell hidden meanwhile (shop closed) is laid out afresh when it shows again.
        if (!GameObject.ActiveInHierarchy) return;
        if (waiting != null) StopRoutine(waiting);
        waiting = StartRoutine(WaitForAdVideoLoading());
    }

    public IEnumerator WaitForAdVideoLoading()
    {
        yield return new WaitForSeconds(ReloadPause);
        float elapsed = 0;
        while (!AdManager.IsRewardedAdReady() && elapsed <= ReloadTimeout)
        {
            elapsed += GameObject.Runtime.Time.DeltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
        waiting = null;
        SetEnable(AdManager.IsRewardedAdReady());
    }
}
