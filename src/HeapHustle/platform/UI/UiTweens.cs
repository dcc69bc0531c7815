using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// Tweens of UI values on the runtime's tween engine. The widget is the tween's target, so completing or
/// killing the target's tweens reaches them, and destroying the widget stops them.
/// </summary>
public static class UiTweens
{
    public static Tween TweenAnchoredPosition(this UiRect rect, Vector2 end, float duration) =>
        Runtime.Current.Tweens.Vector2(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration);

    public static Tween TweenAnchoredY(this UiRect rect, float end, float duration) =>
        Runtime.Current.Tweens.Float(rect, () => rect.AnchoredPosition.Y, y => rect.AnchoredPosition.Y = y, end, duration);

    public static Tween TweenAlpha(this UiGroup group, float end, float duration) =>
        Runtime.Current.Tweens.Float(group, () => group.Alpha, a => group.Alpha = a, end, duration);

    public static Tween TweenColor(this UiGraphic graphic, Color end, float duration)
    {
        Color start = default;
        var t = Runtime.Current.Tweens.FromTo(graphic, 0, 1, duration, k => graphic.Color = Color.Lerp(start, end, k));
        t.onStart = () => start = graphic.Color; // read when the delay is over, like the other tweens
        return t;
    }

    /// <summary>Scale lives on the transform; the rectangle is the target so its tweens are found by the widget.</summary>
    public static Tween TweenScale(this UiRect rect, Vector3 end, float duration) =>
        Runtime.Current.Tweens.Vector(rect, () => rect.Transform.LocalScale, s => rect.Transform.LocalScale = s, end, duration);
}
