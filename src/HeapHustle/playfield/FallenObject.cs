/*
 * Trigger and contact callbacks turn what a body touches into sounds, a coin callback and two
 * flags that are set once and not cleared here. Coroutines in DropManager and DrawLineManager poll
 * IsLanded to end their wait. Entering the dead zone sets GameOverFlag, which makes those
 * coroutines give up.
 */
using HeapHustle.Sound;
using HeapHustle.Game;
using HeapHustle.Platform;

namespace HeapHustle.PlayField;

/// <summary>What every falling body does: lands on the pile, collects coins, falls into the sea, leaves the field.</summary>
public class FallenObject : Component
{
    public Action? onCoinGained;
    protected bool isInWater;
    protected bool isLanded;

    public bool IsLanded => isLanded;
    public bool IsInWater => isInWater;

    /// <summary>
    /// Assigns instead of adding, so a later callback replaces the earlier one.
    /// </summary>
    public void AddCoinGainedListener(Action callback) => onCoinGained = callback;

    protected internal override void OnTriggerEnter(Collider2D other)
    {
        if (other.GameObject.CompareTag("Coin"))
        {
            var coin = other.GameObject.GetComponent<Coin>();
            if (coin != null && coin.IsValid)
            {
                AudioManager.Instance.PlaySE(Audio.Coin);
                // Invalidates the coin at once, though its object lingers, so a second body
                // touching it gains nothing.
                coin.Destroy();
                onCoinGained?.Invoke();
            }
        }
        if (other.GameObject.CompareTag("DeadZone") && !isInWater)
        {
            isInWater = true;
            var body = GetComponent<Rigidbody2D>();
            // Falling is negative: velocity -2 with mass 2 gives -4, below -3, and picks
            // WaterSplash3; without a body the value is 0.
            var momentum = body == null ? 0 : body.Velocity.Y * body.Mass;
            AudioManager.Instance.PlaySE(momentum < -3 ? Audio.WaterSplash3 : Audio.WaterSplash2);
            GameManager.GameOverFlag = true;
        }
        if (other.GameObject.CompareTag("RemoveZone"))
            GameObject.Destroy(GameObject);
    }

    protected internal override void OnContactBegin(Contact2D contact)
    {
        // Only the first contact with something on the body's own layer counts as landing.
        if (isLanded || contact.OtherCollider.GameObject.Layer != GameObject.Layer) return;
        AudioManager.Instance.PlaySE(Audio.Hit);
        isLanded = true;
    }
}

/// <summary>A dropped item.</summary>
public sealed class DropObject : FallenObject { }
