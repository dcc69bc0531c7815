using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.UI;

namespace HeapHustle.Screens;

/// <summary>
/// Short texts that rise at a point of the play field and vanish after a second: score gains at the top of the
/// pile and coin rewards. Texts come from a pool that grows when every text is busy (unless told not to).
/// </summary>
public sealed class UIFloatingTextController : Component
{
    public UIPositionConverter? layer2;
    public Template<UIFloatingText>? floatingTextPrefab;
    public Color defaultTextColor = Color.White;
    public Color defaultOutlineColor = Color.Black;
    public Color coinTextColor = Color.White;
    public Color coinOutlineColor = Color.Black;
    public int poolAmount = 3;
    public bool poolScalable = true;
    public List<UIFloatingText> pooledObjects = new();

    public void Init()
    {
        pooledObjects = new List<UIFloatingText>();
        for (int i = 0; i < poolAmount; i++)
        {
            var t = Create();
            if (t == null) return;
            t.GameObject.SetActive(false);
        }
    }

    UIFloatingText? Create()
    {
        if (floatingTextPrefab == null) return null;
        var t = GameObject.Instantiate(floatingTextPrefab, Vector3.Zero, 0, Transform);
        pooledObjects.Add(t);
        return t;
    }

    /// <summary>The first text not in use; a new one when all are busy and the pool may grow.</summary>
    UIFloatingText? GetPooledObject()
    {
        foreach (var t in pooledObjects)
            if (t.Alive() && !t.GameObject.ActiveSelf) return t;
        return poolScalable ? Create() : null;
    }

    public void ShowScore(Vector3 pos, int score) => ShowNumber(pos, score, defaultTextColor, defaultOutlineColor, false);

    public void ShowCoin(Vector3 pos, int coinCount) => ShowNumber(pos, coinCount, coinTextColor, coinOutlineColor, true);

    public void ShowText(Vector3 pos, string str) => ShowText(pos, str, defaultTextColor, defaultOutlineColor);

    public void ShowText(Vector3 pos, string str, Color textColor, Color outlineColor)
    {
        var t = Prepare(pos, textColor, outlineColor, false);
        t?.Show(str);
    }

    void ShowNumber(Vector3 pos, int number, Color textColor, Color outlineColor, bool coin)
    {
        var t = Prepare(pos, textColor, outlineColor, coin);
        t?.Show(number, true, 0);
    }

    UIFloatingText? Prepare(Vector3 pos, Color textColor, Color outlineColor, bool coin)
    {
        var t = GetPooledObject();
        if (t == null) return null;
        // A reused text may still be rising from its last show.
        Runtime.Current.Tweens.KillTarget(t.RectTF);
        Runtime.Current.Tweens.KillTarget(t);
        t.RectTF.AnchoredPosition = layer2 != null ? layer2.Convert(pos) : Vector2.Zero;
        t.SetFontSize(0);
        t.SetTextColor(textColor);
        t.SetOutlineColor(outlineColor);
        t.SetIconEnabled(coin);
        return t;
    }
}
