/*
 * Each CreateCoins call adds a row to one list, which keeps collected coins too until ResetAll
 * destroys the survivors and empties it.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.PlayField;

/// <summary>Scatters one to five coins in a row above a new top of the pile.</summary>
public sealed class CoinManager : Component
{
    public Template<Coin> coinPrefab = null!;
    public float offsetY = 2;
    public float spacing = 0.8f;
    readonly List<Coin> coins = new();

    public IReadOnlyList<Coin> Coins => coins;

    public void CreateCoins(float highestPoint)
    {
        var r1 = GameRandom.Value;
        var r2 = GameRandom.Value;
        // The product of two random values favours small counts: 0.5 and 0.5 give 2 coins, 0.9 and
        // 0.9 give 4.
        int count = (int)(r1 * r2 * 4) + 1;
        var free = new List<int> { -4, -3, -2, -1, 0, 1, 2, 3, 4 };
        for (int i = 0; i < count; i++)
        {
            int k = GameRandom.Range(0, free.Count);
            int slot = free[k];
            // Removing the used slot keeps two coins of one row from sharing a place.
            free.RemoveAt(k);
            var coin = GameObject.Instantiate(coinPrefab, new Vector3(spacing * slot, offsetY + highestPoint, 0), 0, Transform);
            coins.Add(coin);
        }
    }

    public void ResetAll()
    {
        foreach (var c in coins) if (c.Alive()) GameObject.Destroy(c.GameObject);
        coins.Clear();
    }
}
