using System.Numerics;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Views;

namespace Zelquist.menu;

/// <summary>
/// Lays the open country list out as a grid centred on the screen: the list of every country would run far
/// below the screen as one column.
/// </summary>
public sealed class CountryListLayout : Behaviour
{
    public const int Columns = 3;
    public const float CellWidth = 320f;

    private View? arranged;

    protected override void Update(float dt)
    {
        var dropdown = view.GetComponent<Dropdown>();
        var list = dropdown?.listView;
        if (list == null || ReferenceEquals(list, arranged)) return;
        arranged = list;
        var rowHeight = dropdown!.rowHeight;
        var rows = (list.childCount + Columns - 1) / Columns;
        list.pivot = new Vector2(0.5f, 0.5f);
        list.size = new Vector2(Columns * CellWidth + 40, rows * rowHeight + 40);
        // Centre of the screen, in the drop-down's local units.
        list.localPosition = view.WorldToLocal(view.app!.activeScreen!.root.position);
        for (var i = 0; i < list.childCount; i++)
        {
            var row = list.GetChild(i);
            var column = i % Columns;
            var line = i / Columns;
            row.size = new Vector2(CellWidth, rowHeight);
            row.localPosition = new Vector2((column - (Columns - 1) / 2f) * CellWidth, (rows / 2f - line - 0.5f) * rowHeight);
            if (row.Find("Image") is { } picture)
            {
                picture.size = new Vector2(rowHeight * 0.9f, rowHeight * 0.6f);
                picture.x = -CellWidth / 2 + rowHeight * 0.6f;
            }
            if (row.Find("Label") is { } label)
            {
                label.size = new Vector2(CellWidth - rowHeight * 1.3f, rowHeight);
                label.x = rowHeight * 0.55f;
                if (label.text is { } t) t.fontSize = rowHeight * 0.4f;
            }
        }
    }
}
