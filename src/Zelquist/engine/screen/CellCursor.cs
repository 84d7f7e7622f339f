using System.Numerics;
using Zelquist.look;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Interaction;
using Zelquist.Platform.Views;

namespace Zelquist.engine.screen;

/// <summary>
/// The board's keyboard cursor: the arrow keys show it and move it from cell to cell, Enter or Space plays the
/// cell under it through the same filter as a tap (refusals included). A press of the pointer hides it, so a
/// player who goes back to the mouse sees only the board.
/// </summary>
public sealed class CellCursor : Behaviour, IPointerListener
{
    /// <summary>Above the orbs (4 to 6) and the last move's box (7), below the panels.</summary>
    public const int SortingOrder = 8;

    private View? frame;

    public bool isShown { get; private set; }
    public int row { get; private set; }
    public int column { get; private set; }

    /// <summary>Where <paramref name="key"/> takes the cursor on a board of <paramref name="rows"/> by <paramref name="columns"/>; row 0 is the top.</summary>
    public static (int row, int column) Step(int row, int column, Key key, int rows, int columns) => key switch
    {
        Key.Up => (Math.Max(0, row - 1), column),
        Key.Down => (Math.Min(rows - 1, row + 1), column),
        Key.Left => (row, Math.Max(0, column - 1)),
        Key.Right => (row, Math.Min(columns - 1, column + 1)),
        _ => (row, column),
    };

    private static readonly Key[] Arrows = [Key.Up, Key.Down, Key.Left, Key.Right];

    protected override void Update(float dt)
    {
        var controller = GameController.instance;
        if (controller?.game is not { } game || game.mapObject == null || game.Rows <= 0 || game.Columns <= 0) return;
        if (runtime.focusedInput != null) return;
        var input = runtime.input;
        foreach (var key in Arrows)
        {
            if (!input.GetKeyDown(key)) continue;
            if (!isShown) Show(game.Rows / 2, game.Columns / 2);
            else Show(Step(row, column, key, game.Rows, game.Columns));
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            if (!isShown) Show(game.Rows / 2, game.Columns / 2);
            else controller.OnCellTapped(row, column);
        }
        if (isShown) Place(game.mapObject, game.Rows);
    }

    private void Show((int row, int column) at) => Show(at.row, at.column);

    private void Show(int atRow, int atColumn)
    {
        isShown = true;
        row = atRow;
        column = atColumn;
    }

    public void Hide()
    {
        isShown = false;
        frame?.SetActive(false);
    }

    /// <summary>Puts the frame over the cell's tile on the board in use (the two boards have their own tiles).</summary>
    private void Place(View map, int rows)
    {
        var index = row + column * rows;
        if (index >= map.childCount) return;
        var slot = map.GetChild(index);
        if (frame == null || frame.isDestroyed || frame.parent != map) frame = NewFrame(map);
        frame.SetActive(true);
        frame.localPosition = slot.localPosition;
        var size = slot.size.X + 6;
        frame.size = new Vector2(size, size);
    }

    private View NewFrame(View map)
    {
        if (frame is { isDestroyed: false }) frame.Destroy();
        var view = new View("CellCursor", map) { sortingOrder = SortingOrder };
        var sprite = runtime.resources.LoadSprite("ui/card");
        view.AddComponent(new Image
        {
            color = sprite == null ? Look.Accent.WithAlpha(0.35f) : Look.Accent, sprite = sprite, raycastTarget = false,
            fillCenter = false, sliceBorder = 7,
        });
        return view;
    }

    public void OnPointerDown(PointerEvent e) => Hide();

    public void OnPointerUp(PointerEvent e) { }
}
