using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Scenery;

/// <summary>
/// A cloud that drifts sideways and is recycled up or down by whole steps as the camera climbs, so a handful
/// of clouds fills the sky at every height below space.
/// </summary>
public sealed class Cloud : Component
{
    /// <summary>Clouds never step to this height or above: space is cloudless.</summary>
    const float ceiling = 44.5f;

    public float moveSpeed = 0.0005f;
    public float moveRange = 18;
    public float heightRange = 22;
    Vector3 defaultPos;
    bool hasDefault;

    public Vector3 DefaultPos => defaultPos;

    protected internal override void Start()
    {
        defaultPos = Transform.LocalPosition;
        hasDefault = true;
    }

    // Counted in frames, not seconds: the drift is slow enough that the frame rate hardly shows.
    protected internal override void Update()
    {
        var p = Transform.LocalPosition;
        p.X += moveSpeed;
        if (p.X > moveRange / 2) p.X -= moveRange;
        Transform.LocalPosition = p;
    }

    public void UpdateHeight(float height)
    {
        var p = Transform.LocalPosition;
        if (height - p.Y > heightRange / 2)
        {
            if (p.Y + heightRange < ceiling) p.Y += heightRange;
        }
        else if (p.Y - height > heightRange / 2)
        {
            if (p.Y - heightRange > 0) p.Y -= heightRange;
        }
        Transform.LocalPosition = p;
    }

    /// <summary>Back to where it was when first shown; a cloud never shown has not moved.</summary>
    public void ResetAll()
    {
        if (hasDefault) Transform.LocalPosition = defaultPos;
    }
}
