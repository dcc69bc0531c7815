using HeapHustle.Platform;

namespace HeapHustle.PlayField;

/// <summary>A coin hanging above the pile; any falling body passing through collects it.</summary>
public sealed class Coin : Component
{
    public CoinSpin? anim;
    public SpriteRenderer? sprite;
    public ParticleSystem? pSystem;
    bool isValid = true;

    public bool IsValid => isValid;

    /// <summary>The coin can no longer be collected from now on; its sparkle plays out before it goes.</summary>
    public void Destroy()
    {
        isValid = false;
        if (sprite != null) sprite.Enabled = false;
        pSystem?.Play();
        GameObject.Destroy(GameObject, 1.2f);
    }

    public void Flip() => anim?.SetTrigger("Flip");
}
