using System.Numerics;
using Zelquist.Platform.Tweens;
using Zelquist.Platform.Views;

namespace Zelquist.engine.screen;

/// <summary>
/// What a cell's tile shows the player: a short side-to-side shake when a tap on it is refused, and a flash with
/// a scale pop when it bursts. Both move only the tile (the cell's slot), never the rules' timing.
/// </summary>
public static class CellFeedback
{
    public const float ShakeSeconds = 0.3f;
    public const float ShakeDistance = 14f;
    public const float PopSeconds = 0.2f;
    public const float PopScale = 1.15f;
    public const float FlashAlpha = 0.55f;

    public const string ShakeKey = "refused", PopKey = "burst";

    /// <summary>Shakes the tile of a cell whose tap was refused (a cell of another seat).</summary>
    public static Tween? Refuse(View cell)
    {
        if (cell.parent is not { } slot || cell.GetComponent<Places>() is not { } place) return null;
        var home = place.slotHome;
        return slot.TweenFloat(0, 1, ShakeSeconds, t =>
        {
            // Two and a half swings that die away, ending where it started.
            slot.x = home.X + ShakeDistance * MathF.Sin(t * MathF.PI * 5) * (1 - t);
        }, Ease.Linear, ShakeKey).OnComplete(() => slot.x = home.X);
    }

    /// <summary>Flashes the tile of a bursting cell and pops it up and back to its size.</summary>
    public static Tween? Pop(View cell)
    {
        if (cell.parent is not { } slot) return null;
        var flash = FlashOf(slot);
        flash.GetComponent<Image>()!.alpha = FlashAlpha;
        flash.SetActive(true);
        return slot.TweenFloat(0, 1, PopSeconds, t =>
        {
            slot.localScale = new Vector2(1 + (PopScale - 1) * MathF.Sin(t * MathF.PI));
            flash.GetComponent<Image>()!.alpha = FlashAlpha * (1 - t);
        }, Ease.Linear, PopKey).OnComplete(() =>
        {
            slot.localScale = Vector2.One;
            flash.SetActive(false);
        });
    }

    /// <summary>The tile's flash: a light layer under the cell's orbs, made the first time the cell bursts.</summary>
    public static View FlashOf(View slot)
    {
        if (slot.Find("Flash") is { } made) return made;
        var radius = slot.GetComponent<Image>()?.cornerRadius ?? 0;
        var flash = new View("Flash", slot) { size = slot.size };
        flash.AddComponent(new Image { color = Color.white.WithAlpha(0), cornerRadius = radius, raycastTarget = false });
        flash.SetAsFirstSibling();
        flash.SetActive(false);
        return flash;
    }
}
