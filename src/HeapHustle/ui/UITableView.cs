using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>
/// A recycling list on a scroll view: the content is as long as the whole list, but only as many rows exist as
/// fit in the view plus two. Rows that scroll out at one end move to the other and take the index that comes into
/// view there. Rows are created at <see cref="Init"/> only; scrolling allocates nothing and touches only the rows
/// whose index changes. Subclasses lay the rows out along one axis.
/// </summary>
public abstract class UITableView : Component
{
    /// <summary>Builds one row. Vertical rows anchor to the content's top, horizontal ones to its left.</summary>
    public Template<UITableViewCell>? cellTemplate;
    /// <summary>Space before the first and after the last row, in canvas units; smaller than one row.</summary>
    public float padding;
    public float spacing;
    protected UiRect? contentContainer;
    protected readonly List<UITableViewCell> cells = new();
    protected int cellCount;
    protected float cellSize;
    protected float minScrollValue;
    protected float maxScrollValue;

    UiScrollView? scrollView;
    Action<Vector2>? scrollListener;

    public IReadOnlyList<UITableViewCell> Cells => cells;
    public int CellCount => cellCount;
    public float CellSize => cellSize;
    public float MinScrollValue => minScrollValue;
    public float MaxScrollValue => maxScrollValue;
    public UiRect? ContentContainer => contentContainer;

    public UiScrollView ScrollView => scrollView.Alive() ? scrollView! : scrollView = GetComponent<UiScrollView>()
        ?? throw new InvalidOperationException($"table \"{Name}\" has no scroll view");

    /// <summary>Own rectangle: the visible window of the list.</summary>
    protected UiRect ViewRect => GetComponent<UiRect>() ?? AddComponent<UiRect>();

    /// <summary>The common part: listens to the scroll view and takes its content as the rows' parent.</summary>
    public virtual void Init(int count)
    {
        var view = ScrollView;
        if (scrollListener == null)
        {
            scrollListener = OnScroll;
            view.onValueChanged.AddListener(scrollListener);
        }
        contentContainer = view.Content ?? throw new InvalidOperationException($"scroll view \"{Name}\" has no content");
    }

    /// <summary>Makes one more row under the content, keeping the template's own layout.</summary>
    public UITableViewCell CreateCell()
    {
        if (cellTemplate == null) throw new InvalidOperationException($"table \"{Name}\" has no cell template");
        var cell = GameObject.Instantiate(cellTemplate, Vector3.Zero, 0, contentContainer!.Transform);
        cells.Add(cell);
        OnCreateCell(cell);
        return cell;
    }

    public bool CheckIndex(int index) => index >= 0 && index < cellCount;

    public void SortCells()
    {
        // Insertion sort: stable, no allocation, a handful of rows.
        for (int i = 1; i < cells.Count; i++)
        {
            var c = cells[i];
            int j = i - 1;
            while (j >= 0 && cells[j].CurrentIndex > c.CurrentIndex) { cells[j + 1] = cells[j]; j--; }
            cells[j + 1] = c;
        }
    }

    public virtual void SetCells() { }
    /// <summary>A new row was made: wire it up.</summary>
    public virtual void OnCreateCell(UITableViewCell cell) { }
    /// <summary>Not called by the tables; a hook kept for concrete ones.</summary>
    public virtual void OnSetCell(UITableViewCell cell) { }
    public virtual void OnScroll(Vector2 normalizedPos) { }
    /// <summary>A row was recycled to a new index.</summary>
    public virtual void OnUpdateCell(UITableViewCell cell) { }
    public virtual void InstantScroll(int index, bool corner) { }

    /// <summary>Fills the rows again with their current indices (after the data changed).</summary>
    public virtual void Refresh()
    {
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            c.UpdateContent(c.CurrentIndex, CheckIndex(c.CurrentIndex));
        }
    }

    public virtual void Show() => GameObject.SetActive(true);
    public virtual void Hide() => GameObject.SetActive(false);

    /// <summary>Creates rows until there are two plus enough to cover <paramref name="viewLength"/>.</summary>
    protected void CreateRows(float viewLength)
    {
        int wanted = 2 + (viewLength > 0 && cellSize > 0 ? (int)MathF.Ceiling(viewLength / cellSize) : 0);
        while (cells.Count < wanted) CreateCell();
    }

    /// <summary>The index row <paramref name="i"/> (list order, start index <paramref name="start"/>) shows after <paramref name="scrolledRows"/> whole rows.</summary>
    protected static int RecycledIndex(int i, int start, int scrolledRows, int n) => start - n * FloorDiv(i - scrolledRows, n);

    static int FloorDiv(int a, int b)
    {
        int q = a / b;
        return (a % b != 0 && (a < 0) != (b < 0)) ? q - 1 : q;
    }

    /// <summary>Moves every row whose index changed after <paramref name="scrolledRows"/> whole rows of scrolling.</summary>
    protected void Recycle(int scrolledRows)
    {
        int n = cells.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var cell = cells[i];
            int index = RecycledIndex(i, cell.StartIndex, scrolledRows, n);
            if (index == cell.CurrentIndex) continue;
            Place(cell, index);
            cell.UpdateContent(index, CheckIndex(index));
            OnUpdateCell(cell);
        }
    }

    /// <summary>Lays row objects out with indices −1 … n − 2 and sorts them.</summary>
    protected void LayoutFromTop()
    {
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            Place(cell, i - 1);
            cell.Init(i - 1, CheckIndex(i - 1));
        }
        SortCells();
    }

    /// <summary>Puts a row where entry <paramref name="index"/> belongs.</summary>
    protected abstract void Place(UITableViewCell cell, int index);

    /// <summary>Length of a row along the scroll axis.</summary>
    protected abstract float RowLength(UITableViewCell cell);
}
