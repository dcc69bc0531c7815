using HeapHustle.Foundation;
using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>
/// A localized label: writes its entry's text into the label on the same object, shrunk to 90 % for the
/// languages drawn with a fallback font.
/// </summary>
public class ExLocalizeStringEvent : LocalizeStringEvent
{
    UiText? cachedTargetText;

    public UiText? targetText => cachedTargetText.Alive() ? cachedTargetText : cachedTargetText = GetComponent<UiText>();

    protected override void UpdateString(string value)
    {
        var label = targetText;
        if (label == null)
        {
            base.UpdateString(value);
            return;
        }
        var text = Utility.ScaleFontSize(value, (int)label.FontSize, 0.9f);
        label.Text = text;
        base.UpdateString(text);
    }
}
