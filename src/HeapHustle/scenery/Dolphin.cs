using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Scenery;

/// <summary>The dolphin: a high leap with a somersault, diving back in head first.</summary>
public sealed class Dolphin : SeaCreature
{
    const float jumpDuration = 0.7f;
    const float jumpHeight = 6.0f;

    float defaultRot;
    /// <summary>Euler angles in degrees; only z turns a picture seen from the front.</summary>
    Vector3 ascendRotation;
    Vector3 descendRotation;

    public Vector3 AscendRotation => ascendRotation;
    public Vector3 DescendRotation => descendRotation;

    protected override void TakeDefaults()
    {
        defaultRot = Transform.LocalRotation;
        var ez = ((defaultRot % 360) + 360) % 360;
        // A dolphin right of the island somersaults one way, one on the left the other way.
        if (defaultPos.X > 0)
        {
            ascendRotation = new Vector3(0, 0, ez + 450);
            descendRotation = new Vector3(0, 0, ez + 540);
        }
        else
        {
            ascendRotation = new Vector3(0, 0, ez - 450);
            descendRotation = new Vector3(0, 0, ez - 540);
        }
    }

    public override void Jump()
    {
        if (isJumping) return;
        EnsureDefaults();
        isJumping = true;
        Transform.LocalPosition = defaultPos;
        Transform.LocalRotation = defaultRot;
        var tweens = Runtime.Current.Tweens;
        tweens.Float(this, () => Transform.LocalPosition.Y, SetLocalY, defaultPos.Y + jumpHeight, jumpDuration)
            .SetEase(Ease.OutCubic);
        // Up: through the whole angle, more than a full turn.
        tweens.Float(this, () => Transform.LocalRotation, SetRotation, ascendRotation.Z, jumpDuration)
            .SetEase(Ease.OutCubic);
        tweens.Float(this, () => Transform.LocalPosition.Y, SetLocalY, defaultPos.Y, jumpDuration)
            .SetDelay(jumpDuration)
            .SetEase(Ease.InCubic);
        // Down: the shortest way from the top pose to the dive.
        var down = ascendRotation.Z + DeltaAngle(ascendRotation.Z, descendRotation.Z);
        tweens.Float(this, () => Transform.LocalRotation, SetRotation, down, jumpDuration)
            .SetDelay(jumpDuration)
            .SetEase(Ease.InCubic)
            .OnComplete(() => EnteredWater(-0.3f));
    }

    void SetRotation(float degrees) => Transform.LocalRotation = degrees;

    /// <summary>The signed turn in −180 … 180 degrees that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360;
        if (d > 180) d -= 360;
        else if (d <= -180) d += 360;
        return d;
    }
}
