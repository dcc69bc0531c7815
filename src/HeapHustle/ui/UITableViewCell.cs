using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>
/// Base of a table row. A row keeps the index it was laid out with and the index it shows now; concrete rows
/// override <see cref="UpdateContent"/> to fill themselves for an entry and call the base.
/// </summary>
public class UITableViewCell : Component
{
    protected int cachedStartIndex;
    protected int cachedCurrentIndex;
    UiRect? cachedRectTransform;

    public int StartIndex => cachedStartIndex;
    public int CurrentIndex => cachedCurrentIndex;
    public UiRect RectTF => cachedRectTransform.Alive() ? cachedRectTransform! : cachedRectTransform = GetComponent<UiRect>() ?? AddComponent<UiRect>();

    public virtual void Init(int index, bool valid)
    {
        cachedStartIndex = index;
        UpdateContent(index, valid);
    }

    /// <summary>Shows entry <paramref name="index"/>; the row is active exactly when the index is a list entry.</summary>
    public virtual void UpdateContent(int index, bool valid)
    {
        cachedCurrentIndex = index;
        GameObject.SetActive(valid);
    }
}
