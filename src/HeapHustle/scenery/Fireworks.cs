using System.Collections;
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Sound;

namespace HeapHustle.Scenery;

/// <summary>Launches firework bursts at random around the top of a cleared tower until stopped.</summary>
public sealed class Fireworks : Component
{
    /// <summary>Bursts closer together than this share one bang, so the sound does not turn into a rattle.</summary>
    const float soundGap = 0.35f;

    public List<Template<FireworkBurst>> fireworkPrefabs = new();
    public float range = 5;
    bool enable;
    float lastSoundTime = float.NegativeInfinity;

    public bool Enable => enable;

    public void Play(float height)
    {
        enable = true;
        StartRoutine(Launch(new Vector3(0, height, 0)));
    }

    public void Stop() => enable = false;

    /// <summary>Stops launching and removes the bursts still in the sky.</summary>
    public void Clear()
    {
        Stop();
        StopAllRoutines();
        foreach (var child in Transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
    }

    IEnumerator Launch(Vector3 b)
    {
        while (enable)
        {
            if (fireworkPrefabs.Count > 0)
            {
                var prefab = fireworkPrefabs[EffectRandom.Range(0, fireworkPrefabs.Count)];
                var dx = EffectRandom.Range(0f, 2 * range) - range;
                var dy = EffectRandom.Range(0f, 2 * range) - range;
                var burst = GameObject.Instantiate(prefab, new Vector3(b.X + dx, b.Y + dy, b.Z));
                // The burst's emitters point up already, which is what tipping it back by 90 degrees is for.
                burst.Transform.LocalRotation = 0;
                burst.Transform.SetParent(Transform);
                Bang();
            }
            yield return new WaitForSeconds(EffectRandom.Range(0.1f, 0.3f));
        }
    }

    void Bang()
    {
        var now = Runtime.Current.Time.GameTime;
        if (now - lastSoundTime < soundGap) return;
        lastSoundTime = now;
        AudioManager.Instance.PlaySE(Audio.Firework);
    }
}
