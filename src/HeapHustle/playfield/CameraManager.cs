/*
 * Eases camera height and zoom with tweens that share this component as target, so they can be
 * completed or killed together. Init must run before UpdatePosition and ResetAll, which rely on
 * the size and position it records. UpdatePosition follows the pile, ShowWholeTower ends that
 * follow with a wider view, and ResetAll restores the recorded state.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scenery;

namespace HeapHustle.PlayField;

/// <summary>Moves the play-field camera up with the pile and zooms out to show the whole tower at the end.</summary>
public sealed class CameraManager : Component
{
    public BackgroundManager? bgManager;
    public float maxOrthographicSize = 8;
    public Camera camera = null!;
    float defatulOrthographicSize;
    Vector3 defatulPos;

    public float DefaultOrthographicSize => defatulOrthographicSize;

    public void Init()
    {
        defatulOrthographicSize = camera.OrthographicSize;
        defatulPos = Transform.Position;
    }

    public void UpdatePosition(float height)
    {
        var h = MathF.Max(height, 0);
        var tweens = Runtime.Current.Tweens;
        // With a default of 5 and a maximum of 8, height 2 gives size 7 and height 10 gives 8;
        // Math.Clamp throws if the default exceeds the maximum.
        var size = Math.Clamp(h + defatulOrthographicSize, defatulOrthographicSize, maxOrthographicSize);
        tweens.Float(this, () => camera.OrthographicSize, v => camera.OrthographicSize = v, size, 0.8f).SetEase(Ease.OutSine);
        tweens.Float(this, () => Transform.Position.Y, SetY, h, 0.8f).SetEase(Ease.OutSine)
            .OnUpdate(() => bgManager?.UpdatePosition(Transform.Position.Y));
    }

    public void ShowWholeTower()
    {
        // Completing the follow tweens first makes y the height they were heading for, not a point
        // on the way.
        Runtime.Current.Tweens.CompleteTarget(this);
        var y = Transform.Position.Y;
        if (!(y > 3.5f)) return;
        bgManager?.HideClouds();
        bgManager?.HideStarts();
        // For y = 10 and a maximum of 8, the size becomes 9 and the camera moves to 4.5; position
        // minus size stays at -4.5 whatever the size.
        var s = maxOrthographicSize + (y - maxOrthographicSize) * 0.5f;
        var tweens = Runtime.Current.Tweens;
        tweens.Float(this, () => camera.OrthographicSize, v => camera.OrthographicSize = v, s, 1).SetEase(Ease.OutSine);
        tweens.Float(this, () => Transform.Position.Y, SetY, s - 4.5f, 1).SetEase(Ease.OutSine);
    }

    public void ResetAll()
    {
        // A follow or whole-tower tween of the old run would carry the camera off again.
        Runtime.Current.Tweens.KillTarget(this);
        camera.OrthographicSize = defatulOrthographicSize;
        Transform.Position = defatulPos;
        bgManager?.UpdatePosition(defatulPos.Y);
    }

    void SetY(float y)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, y, p.Z);
    }
}
