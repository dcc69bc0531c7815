/*
 * Show sets the text, activates the object, pops it in and schedules a delayed fade that ends by
 * deactivating it. The counter ties each delayed hide to its own Show, so a newer Show or a
 * ForceHide makes older callbacks do nothing.
 */
using HeapHustle.Platform;

namespace HeapHustle.Screens;

/// <summary>A short notice that pops up near the bottom of the screen and fades after a few seconds.</summary>
public sealed class UINotice : Component
{
    public const float ShowSeconds = 2.6f;

    public UiText? label;
    public UiGroup? group;
    public string LastText { get; private set; } = "";
    public bool Visible => GameObject.ActiveSelf;
    int shown;

    public void Show(string text, float seconds = ShowSeconds)
    {
        LastText = text;
        if (label != null) label.Text = text;
        GameObject.SetActive(true);
        var tweens = Runtime.Current.Tweens;
        var rect = GetComponent<UiRect>();
        if (group != null)
        {
            // A fade-out still running from an earlier notice would otherwise keep pulling alpha
            // towards 0.
            tweens.KillTarget(group);
            group.Alpha = 0;
            group.TweenAlpha(1, 0.15f).SetEase(Ease.OutSine);
        }
        if (rect != null)
        {
            tweens.KillTarget(rect);
            rect.Transform.LocalScale = new System.Numerics.Vector3(0.9f, 0.9f, 1);
            rect.TweenScale(System.Numerics.Vector3.One, 0.25f).SetEase(Ease.OutBack);
        }
        // Two quick calls take ids 1 and 2; when the first delay ends, 1 != 2, so the second
        // notice keeps its full time.
        int id = ++shown;
        tweens.Delay(this, seconds, () =>
        {
            if (id != shown) return;
            if (group == null) { GameObject.SetActive(false); return; }
            group.TweenAlpha(0, 0.3f).OnComplete(() => { if (id == shown) GameObject.SetActive(false); });
        });
    }

    public void ForceHide()
    {
        // Outdates the pending delay and fade, so neither can cut short a later notice.
        shown++;
        GameObject.SetActive(false);
    }
}
