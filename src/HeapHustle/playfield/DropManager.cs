using System.Collections;
using System.Numerics;
using HeapHustle.Game;
using HeapHustle.Platform;

namespace HeapHustle.PlayField;

/// <summary>Chooses the next drop in advance, drops it above the pile, and waits for it to land.</summary>
public sealed class DropManager : Component
{
    public Transform startPoint = null!;
    public List<Template<DropObject>> drops = new();
    static Action? onCoinGained;
    static Action? onSetNextDrop;
    public readonly float dropRange = 6;
    public readonly int dropCountPerLv = 6;
    int nextDropId;
    float nextDropPos;
    float nextDropAngle;
    readonly List<DropObject> droppedObjects = new();

    public int NextDropId => nextDropId;
    public float NextDropPos => nextDropPos;
    public float NextDropAngle => nextDropAngle;
    public IReadOnlyList<DropObject> DroppedObjects => droppedObjects;

    public static void AddCoinGainedListener(Action callback) => onCoinGained += callback;
    public static void AddSetNextDropListener(Action callback) => onSetNextDrop += callback;

    /// <summary>Forgets every listener (a fresh scene in tests).</summary>
    internal static void ClearListeners() { onCoinGained = null; onSetNextDrop = null; }

    public void SetNextDrop(float height)
    {
        int level = (int)((height - startPoint.Position.Y) / dropRange) + 1;
        int kinds = Math.Clamp(dropCountPerLv * level, dropCountPerLv, drops.Count);
        nextDropId = GameRandom.Range(0, kinds) + 1;
        nextDropPos = GameRandom.Range(-1f, 1f);
        nextDropAngle = GameRandom.Range(-180f, 180f);
        onSetNextDrop?.Invoke();
    }

    public IEnumerator CreatDropAndWaitLanded(float height)
    {
        var camera = Camera.Main;
        var y = MathF.Max(height, 0) + (camera?.OrthographicSize ?? 0);
        // Placed and then turned to the announced angle before its body first steps.
        var drop = GameObject.Instantiate(drops[nextDropId - 1], new Vector3(nextDropPos, y, 0), nextDropAngle, Transform);
        drop.onCoinGained = onCoinGained;
        droppedObjects.Add(drop);
        while (true)
        {
            if (GameManager.GameOverFlag) yield break;
            if (drop.IsLanded)
            {
                SetNextDrop(height);
                yield break;
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    public void CreateDrop(float height) => StartRoutine(CreatDropAndWaitLanded(height));

    public void ResetAll()
    {
        // The old run's wait for a landing would announce a next drop (and turn drawing on) after the restart.
        StopAllRoutines();
        foreach (var d in droppedObjects) if (d.Alive()) GameObject.Destroy(d.GameObject);
        droppedObjects.Clear();
        // Nothing of the last run's choice is left for the next (a two-player run chooses none).
        nextDropId = 0;
        nextDropPos = nextDropAngle = 0;
    }
}
