using System.Globalization;
using System.Numerics;
using Zelquist.Core.engine.rules;
using Zelquist.Platform.Views;

namespace Zelquist.engine.screen;

/// <summary>
/// Draws a move preview over the board's tiles: each cell that would burst gets a frame in the mover's colour,
/// brightest for the first wave and fainter for later ones, with its wave number in the corner; each cell that
/// would change colour is washed with the mover's colour. One "Preview" view per tile, made when first needed.
/// </summary>
public sealed class PreviewOverlay
{
    public const string ViewName = "Preview";

    /// <summary>Above the orbs (4 to 6) and the last-move box (7), below flying emoji and the panels.</summary>
    public const int SortingOrder = 8;

    public const float TakeAlpha = 0.4f;

    private readonly List<View> shownViews = new();

    /// <summary>The frame's opacity for a burst in wave <paramref name="wave"/>: 1 for the first, down to 0.4.</summary>
    public static float FrameAlpha(int wave) => MathF.Max(0.4f, 1f - 0.1f * (wave - 1));

    public void Show(MovePreview preview, GameController controller)
    {
        Clear();
        var colour = controller.IsSeatIndex(preview.Mover) ? controller.game.players[preview.Mover].color : Color.white;
        foreach (var cell in preview.Captures)
            if (Layer(controller, cell) is { } layer)
            {
                var take = layer.Find("Take")!;
                take.GetComponent<Image>()!.color = colour.WithAlpha(TakeAlpha);
                take.SetActive(true);
            }
        foreach (var burst in preview.Bursts)
            if (Layer(controller, burst.Cell) is { } layer)
            {
                var frame = layer.Find("Frame")!;
                frame.GetComponent<Image>()!.color = colour.WithAlpha(FrameAlpha(burst.Wave));
                frame.SetActive(true);
                var wave = layer.Find("Wave")!;
                wave.GetComponent<Text>()!.text = burst.Wave.ToString(CultureInfo.InvariantCulture);
                wave.SetActive(true);
            }
    }

    public void Clear()
    {
        foreach (var v in shownViews)
            if (!v.isDestroyed) v.SetActive(false);
        shownViews.Clear();
    }

    /// <summary>The tile's preview layer, shown, with its parts hidden until the caller shows them.</summary>
    private View? Layer(GameController controller, Coord cell)
    {
        if (controller.CellView(cell.Row, cell.Column)?.parent is not { } slot) return null;
        var layer = slot.Find(ViewName) ?? Build(slot);
        if (!layer.activeSelf)
        {
            for (var i = 0; i < layer.childCount; i++) layer.GetChild(i).SetActive(false);
            layer.SetActive(true);
            shownViews.Add(layer);
        }
        return layer;
    }

    private static View Build(View slot)
    {
        var size = slot.size;
        var radius = slot.GetComponent<Image>()?.cornerRadius ?? 0;
        var layer = new View(ViewName, slot) { size = size, sortingOrder = SortingOrder };
        var take = new View("Take", layer) { size = size };
        take.AddComponent(new Image { cornerRadius = radius, raycastTarget = false });
        var frame = new View("Frame", layer) { size = size * 1.04f };
        frame.AddComponent(new Image { sprite = slot.app?.resources.LoadSprite("board/highlight"), raycastTarget = false });
        var wave = new View("Wave", layer) { size = size * 0.42f, localPosition = new Vector2(-size.X * 0.27f, size.Y * 0.27f) };
        wave.AddComponent(new Text { fontSize = size.Y * 0.3f, color = Color.white, bold = true, wrap = false });
        layer.SetActive(false);
        return layer;
    }
}
