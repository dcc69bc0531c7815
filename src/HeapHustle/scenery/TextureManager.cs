/*
 * Loads the sprites named by the pen, drop and coin rows of MasterData into three dictionaries,
 * which the getters then read. Init is an iterator that a caller must step, once those tables are
 * filled; until then each getter returns null, as it does for an unknown key.
 */
using System.Collections;
using HeapHustle.Foundation;
using HeapHustle.Masterdata;
using HeapHustle.Platform;

namespace HeapHustle.Scenery;

/// <summary>The pictures that belong to master rows: pen thumbnails, drop pictures, coin-reward pictures.</summary>
public sealed class TextureManager : Singleton<TextureManager>
{
    bool isLoaded;
    readonly Dictionary<int, Sprite?> penThumbs = new();
    readonly Dictionary<string, Sprite?> dropImgs = new();
    readonly Dictionary<string, Sprite?> coinImgs = new();
    readonly string penThumbHead = "pen_thumb_";
    readonly string dropImgHead = "drop_";
    readonly string coinImgHead = "coin_img_";

    public bool IsLoaded => isLoaded;

    protected internal override void Awake() => KeepOnlyInstance();

    public IEnumerator Init()
    {
        if (isLoaded) yield break;
        foreach (var id in MasterData.Pen.Keys)
        {
            var m = MasterData.Pen[id].Material;
            // Pens that share a material share one sprite, loaded once; material 7 asks for
            // pen_thumb_07.
            if (!penThumbs.ContainsKey(m)) penThumbs[m] = Sprites.Load("Textures/Pens/" + penThumbHead + m.ToString("00"));
        }
        foreach (var id in MasterData.Drop.Keys)
        {
            var t = MasterData.Drop[id].Texture;
            if (!dropImgs.ContainsKey(t)) dropImgs[t] = Sprites.Load("Textures/Drops/" + dropImgHead + t);
        }
        foreach (var id in MasterData.Coin.Keys)
        {
            var t = MasterData.Coin[id].Texture;
            coinImgs[t] = Sprites.Load("Textures/Coins/" + coinImgHead + t);
        }
        isLoaded = true;
        // The flag is already set here, so all the loading happens in the first step and a later
        // Init ends at once.
        yield return null;
    }

    public Sprite? GetPenThumb(int materialId) => penThumbs.GetValueOrDefault(materialId);
    public Sprite? GetDropImg(string textureName) => dropImgs.GetValueOrDefault(textureName);
    public Sprite? GetCoinImg(string textureName) => coinImgs.GetValueOrDefault(textureName);
}
