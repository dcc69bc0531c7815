/*
 * Shows a short text that slides up into place and hides itself again, so the object can be
 * reused. Both Show methods set the text and end in Activate, which starts the slide and the
 * hiding delay. Position and font size must be set before Show: Activate takes the current
 * position as the end of the slide, and scaling starts from the current size.
 */
using System.Collections;
using System.Globalization;
using HeapHustle.Platform;

namespace HeapHustle.Screens;

/// <summary>One rising text of the pool: a score or coin gain, optionally counting up, gone after a second.</summary>
public sealed class UIFloatingText : Component
{
    public const float RiseSeconds = 0.4f;
    public const float LifeSeconds = 1f;
    /// <summary>Numbers above this count up from zero; smaller ones show at once.</summary>
    public const int CountThreshold = 5;

    public UiText? textField;
    public UiImage? icon;
    public float moveDistance = 30;
    public int defaultFontSize;
    UiRect? cachedRectTransform;

    public UiRect RectTF => cachedRectTransform.Alive() ? cachedRectTransform! : cachedRectTransform = GetComponent<UiRect>() ?? AddComponent<UiRect>();

    public string Text => textField?.Text ?? "";

    protected internal override void Awake()
    {
        // A size already set on the component wins over the text's own.
        if (textField != null && defaultFontSize == 0) defaultFontSize = (int)textField.FontSize;
    }

    public void Show(string str)
    {
        if (textField != null) textField.Text = str;
        Activate();
    }

    public void Show(int number, bool counting, int numberScaler)
    {
        if (numberScaler > 0 && textField != null)
        {
            var f = textField.FontSize;
            // The size grows with the number but stays between one and two times f: with f 30 and
            // scaler 100, 50 gives 45, while 200 stops at 60.
            var size = f + MathF.Floor(f * number / numberScaler);
            textField.FontSize = Math.Clamp(size, f, 2 * f);
        }
        if (counting && Math.Abs(number) > CountThreshold)
        {
            // Zero replaces the text of the last use until the count begins.
            if (textField != null) textField.Text = "0";
            var label = textField;
            Runtime.Current.Tweens.FromTo(this, 0, number, RiseSeconds, v =>
            {
                if (label != null) label.Text = Signed((int)MathF.Floor(v), v > 0);
            }).SetEase(Ease.OutCubic);
        }
        else if (textField != null) textField.Text = Signed(number, number > 0);
        Activate();
    }

    /// <summary>
    /// Only the plus needs adding, as a negative number brings its own minus.
    /// </summary>
    static string Signed(int value, bool plus) => (plus ? "+" : "") + value.ToString(CultureInfo.InvariantCulture);

    public void Activate()
    {
        var rect = RectTF;
        var target = rect.AnchoredPosition.Y;
        // The text starts moveDistance below its place, arrives after 0.4 seconds and rests there
        // for the remaining 0.6.
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = target - moveDistance };
        rect.TweenAnchoredY(target, RiseSeconds).SetEase(Ease.OutCubic);
        GameObject.SetActive(true);
        StartRoutine(SetDeactiveDelay(LifeSeconds));
    }

    public IEnumerator SetDeactiveDelay(float time)
    {
        yield return new WaitForSeconds(time);
        GameObject.SetActive(false);
    }

    public void SetFontSize(int size)
    {
        if (textField != null) textField.FontSize = size == 0 ? defaultFontSize : size;
    }

    public void SetTextColor(Color color)
    {
        if (textField != null) textField.Color = color;
    }

    public void SetOutlineColor(Color color)
    {
        // Only the colour changes; the width is kept, or 5 if there was no outline.
        if (textField != null) textField.Outline = new UiOutline(color, textField.Outline?.Width ?? 5);
    }

    public void SetIconEnabled(bool enabled)
    {
        if (icon == null) return;
        icon.Enabled = enabled;
        icon.GameObject.SetActive(enabled);
    }
}
