using HeapHustle.Platform;
using HeapHustle.Sound;

namespace HeapHustle.Scenery;

/// <summary>The whale: now and then it heaves itself out of the sea, blows, and sinks back with a splash.</summary>
public sealed class Whale : SeaCreature
{
    const float jumpDuration = 1.0f;
    const float jumpHeight = 1.5f;

    /// <summary>The blow from its blowhole at the top of the rise; none is fine.</summary>
    public ParticleSystem? spout;

    public override void Jump()
    {
        if (isJumping) return;
        EnsureDefaults();
        isJumping = true;
        Transform.LocalPosition = defaultPos;
        var tweens = Runtime.Current.Tweens;
        tweens.Float(this, () => Transform.LocalPosition.Y, SetLocalY, defaultPos.Y + jumpHeight, jumpDuration)
            .SetEase(Ease.OutCubic)
            .OnComplete(() => { if (spout.Alive()) spout!.Play(); });
        tweens.Float(this, () => Transform.LocalPosition.Y, SetLocalY, defaultPos.Y, jumpDuration)
            .SetDelay(jumpDuration)
            .SetEase(Ease.InCubic)
            .OnComplete(() =>
            {
                isJumping = false;
                AudioManager.Instance.PlaySE(Audio.WaterSplash3);
                EnteredWater(-0.6f);
            });
    }
}
