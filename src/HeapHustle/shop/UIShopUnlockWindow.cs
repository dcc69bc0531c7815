using System.Globalization;
using HeapHustle.Foundation;
using HeapHustle.Game;
using HeapHustle.Localization;
using HeapHustle.Masterdata;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Shop;

/// <summary>
/// The pop-up that asks whether to unlock a pen: the pen's picture, name and price (red when the coins do not
/// reach it). Unlock or cancel answers once the window and then its guard have finished hiding.
/// </summary>
public sealed class UIShopUnlockWindow : UIGuardedWindow
{
    public const float LabelScale = 0.9f;

    public UiText? message;
    public UiText? itemName;
    public UiText? price;
    public GameObject? pen;
    public UiImage? penThumb;
    public GradientImage? penThumbGradient;
    public UiButton? unlockButton;
    public UiButton? closeButton;

    /// <summary>The pen the window was last opened for.</summary>
    public int PenId { get; private set; }

    public void ConfirmUnlockPen(int id, Action? pDelegate, Action? nDelegate)
    {
        if (!MasterData.Pen.TryGetValue(id, out var data)) return;
        PenId = id;
        if (message != null) message.Text = Utility.ScaleFontSize(LanguageManager.GetText("ShopUnlockPenConfirm"), (int)message.FontSize, LabelScale);
        if (itemName != null) itemName.Text = Utility.ScaleFontSize(LanguageManager.GetText(data.Key), (int)itemName.FontSize, LabelScale);
        if (price != null)
        {
            price.Text = FormatPrice(data.Cost);
            price.Color = SaveData.Coin < data.Cost ? ColorManager.commonNotAvailable : ColorManager.commonText;
        }
        PenLook.Apply(data, penThumb, penThumbGradient);
        pen?.SetActive(true);
        if (unlockButton != null) unlockButton.Interactable = true;
        if (closeButton != null) closeButton.Interactable = true;
        Open(pDelegate, nDelegate, tapOutsideCloses: true);
    }

    /// <summary>A price with thousands separators: 1000 shows as "1,000".</summary>
    public static string FormatPrice(int cost) => cost.ToString("#,0", CultureInfo.InvariantCulture);

    public void OnTapUnlockButton() => AnswerPositive();

    public void OnTapCloseButton() => AnswerNegative();

    protected override void OnClosing()
    {
        if (unlockButton != null) unlockButton.Interactable = false;
        if (closeButton != null) closeButton.Interactable = false;
    }
}
