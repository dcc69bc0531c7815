using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Screens;

/// <summary>Score gains that float up from the pile.</summary>
public sealed class UIFloatingTextController : Component
{
    public readonly List<(Vector3 pos, int score, float born)> Shown = new();

    public void Init() => Shown.Clear();

    public void ShowScore(Vector3 pos, int score) => Shown.Add((pos, score, Runtime.Current.Time.GameTime));

    protected internal override void Update()
    {
        var now = Runtime.Current.Time.GameTime;
        Shown.RemoveAll(s => now - s.born > 1.2f);
    }
}
