/*
 * Provides the gallery's sample list and the component that starts the gallery. GalleryTable.Build
 * makes a masked scroll view and a row template, and stores the wanted row count without creating
 * rows. GalleryScreen.Start later sets up the dialog, guard and alert, then calls Init with that
 * count. From then on the table view reuses GalleryRow cells and has them filled through
 * UpdateContent.
 */
using System.Numerics;
using HeapHustle.Masterdata;
using HeapHustle.Platform;
using HeapHustle.UI;

namespace HeapHustle.Scene.Gallery;

/// <summary>A recycling list of rows: a pen's colour swatch and its number, for looking at the table view.</summary>
public sealed class GalleryTable : UIVerticalTableView
{
    public static GalleryTable Build(Component parent, Vector2 anchor, Vector2 size, Vector2 position, int rows)
    {
        var panel = Ui.Panel(parent, "Table", anchor, size, position, Ui.TealDark);
        // The view is 30 smaller than the panel in both directions, which leaves a rim of 15
        // around the rows. The mask below cuts off rows that scroll past it.
        var view = Ui.Rect(panel, "View", new Vector2(0.5f, 0.5f), size - new Vector2(30, 30));
        view.AddComponent<UiMask>();
        var scroll = view.AddComponent<UiScrollView>();
        scroll.Horizontal = false;
        // Anchored and pivoted at the top edge, so a growing height extends downwards and the
        // first row stays at the top. The two anchors set next stretch it across the view's width.
        var content = Ui.Rect(view, "Content", new Vector2(0.5f, 1), new Vector2(0, 0), Vector2.Zero, new Vector2(0.5f, 1));
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        scroll.Content = content;
        var table = view.AddComponent<GalleryTable>();
        table.padding = 10;
        table.spacing = 12;
        table.rows = rows;
        table.cellTemplate = new Template<UITableViewCell>("row", () =>
        {
            var go = new GameObject("row");
            var r = go.AddComponent<UiRect>();
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(1, 1);
            // With the anchors at both sides, the width is relative: -20 means 20 narrower than
            // the content, or 10 free on either side. The height of 86 is absolute.
            r.SizeDelta = new Vector2(-20, 86);
            var bg = go.AddComponent<UiPanel>();
            bg.Color = Ui.Teal;
            bg.CornerRadius = 20;
            var cell = go.AddComponent<GalleryRow>();
            cell.swatch = Ui.Panel(r, "Swatch", new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(50, 0), Color.White, 30, false);
            cell.label = Ui.Label(r, "Text", "", 40, new Vector2(0.5f, 0.5f), new Vector2(260, 70), new Vector2(40, 0), UiTextAlign.MiddleLeft);
            return cell;
        });
        return table;
    }

    /// <summary>
    /// Kept from Build until GalleryScreen.Start hands it to Init.
    /// </summary>
    public int rows;
}

public sealed class GalleryRow : UITableViewCell
{
    public UiPanel? swatch;
    public UiText? label;

    /// <summary>
    /// A cell is reused for different indices, so this has to overwrite whatever the previous row
    /// left in the swatch and label.
    /// </summary>
    public override void UpdateContent(int index, bool valid)
    {
        base.UpdateContent(index, valid);
        if (!valid) return;
        // Pen keys are taken to run from 1 to Count without gaps. The remainder wraps the index
        // and the added 1 shifts it to a key: with 9 pens, index 8 gives key 9 and index 9 starts
        // again at key 1. An empty table would fail on the division.
        var pen = MasterData.Pen[index % MasterData.Pen.Count + 1];
        if (swatch != null) swatch.Color = pen.StartColorUI;
        if (label != null) label.Text = "Row " + (index + 1);
    }
}

/// <summary>Wires the gallery once its objects exist.</summary>
public sealed class GalleryScreen : Component
{
    public UIDialogController? dialog;
    public UITouchGuardController? guard;
    public DesktopAlertDialog? alert;
    public GalleryTable? table;

    /// <summary>
    /// The dialog receives its guard first, then both are hidden without animation so that the
    /// gallery starts uncovered. Missing parts are skipped. The table comes last and builds its
    /// rows from the stored count.
    /// </summary>
    protected internal override void Start()
    {
        dialog?.Init(guard);
        dialog?.ForceHide();
        guard?.ForceHide();
        if (alert != null) NativeAlertDialog.Current = alert;
        table?.Init(table.rows);
    }
}
