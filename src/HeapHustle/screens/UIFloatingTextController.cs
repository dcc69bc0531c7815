using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Screens;

/// <summary>Score gains that float up from the pile and fade.</summary>
public sealed class UIFloatingTextController : Component
{
    public Canvas? canvas;
    public Func<UiText>? makeText;
    readonly List<(UiText text, Vector3 world, float age)> live = new();
    readonly Stack<UiText> pool = new();
    public int LiveCount => live.Count;
    const float Lifetime = 1.2f;

    public void Init()
    {
        for (int i = 0; i < 6 && makeText != null; i++) { var t = makeText(); t.GameObject.SetActive(false); pool.Push(t); }
    }

    public void ShowScore(Vector3 pos, int score)
    {
        var t = pool.Count > 0 ? pool.Pop() : makeText?.Invoke();
        if (t == null) return;
        t.Text = "+" + score;
        t.GameObject.SetActive(true);
        live.Add((t, pos, 0));
        Place(t, pos, 0);
    }

    protected internal override void Update()
    {
        var dt = Runtime.Current.Time.DeltaTime;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var (t, world, age) = live[i];
            age += dt;
            if (age >= Lifetime)
            {
                t.GameObject.SetActive(false);
                pool.Push(t);
                live.RemoveAt(i);
                continue;
            }
            live[i] = (t, world, age);
            Place(t, world, age);
        }
    }

    void Place(UiText t, Vector3 world, float age)
    {
        if (canvas == null || Camera.Main is not { } camera) return;
        var p = canvas.ScreenToCanvas(camera.WorldToScreen(world));
        var k = age / Lifetime;
        t.GetComponent<UiRect>()!.AnchoredPosition = p + new Vector2(0, 60 + 160 * Easing.Evaluate(Ease.OutCubic, k));
        t.Color = t.Color with { A = k < 0.6f ? 1 : 1 - (k - 0.6f) / 0.4f };
    }
}
