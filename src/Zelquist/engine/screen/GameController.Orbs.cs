using System.Numerics;
using Zelquist.Core.engine.game;
using Zelquist.Platform.Tweens;
using Zelquist.Platform.Views;

namespace Zelquist.engine.screen;

/// <summary>Orb views: made from the template under their cell view, and laid out in 1, 2 or 3.</summary>
public sealed partial class GameController
{
    /// <summary>A new orb view from the template at the cell's centre, as the cell view's last child.</summary>
    internal View NewOrbView(View cell)
    {
        View orb;
        if (ballTemplate != null)
        {
            orb = ballTemplate.Clone(cell);
            orb.SetActive(true);
        }
        else
        {
            orb = new View("Ball", cell) { size = new Vector2(70, 70) };
            orb.AddComponent(new Image { raycastTarget = false });
        }
        orb.localPosition = Vector2.Zero;
        orb.AddComponent<Balls>();
        return orb;
    }

    /// <summary>
    /// Lays out the orb views under cell view <paramref name="a"/>: one at the centre, two side by side, three in
    /// a triangle; none or more than three stay where they are.
    /// </summary>
    public void ArrangeBalls(View a)
    {
        var n = a.childCount;
        if (n < 1 || n > 3) return;
        var large = game.mapSize == mapSizeEnum.size_10X16;
        var s = large ? ballScaleFor10X16 : ballScaleFor6X9;
        var d = large ? Spacing10X16 : Spacing6X9;
        var e = large ? Lift10X16 : Lift6X9;
        var scale = new Vector2(s, s);
        for (var i = 0; i < n; i++) StopFlight(a.GetChild(i));
        if (n == 1)
        {
            Place(a.GetChild(0), Vector2.Zero, scale, null);
            return;
        }
        if (n == 2)
        {
            Place(a.GetChild(0), new Vector2(-d, 0), scale, 4);
            Place(a.GetChild(1), new Vector2(d, 0), scale, 5);
            return;
        }
        Place(a.GetChild(0), new Vector2(0, -d), scale, 4);
        Place(a.GetChild(1), new Vector2(d, e), scale, 5);
        Place(a.GetChild(2), new Vector2(-d, e), scale, 6);
    }

    private static void Place(View orb, Vector2 at, Vector2 scale, int? order)
    {
        orb.localPosition = at;
        orb.localScale = scale;
        if (order is int o) orb.sortingOrder = o;
    }

    /// <summary>Stops an orb's flight where it is; a direct lookup, so a wave of hundreds of orbs stays cheap.</summary>
    internal static void StopFlight(View orb) => orb.RunningTween(TweenProperty.Position)?.Kill();

    /// <summary>Removes every orb view of a cell view at once.</summary>
    internal static void RemoveOrbViews(View cell)
    {
        for (var i = cell.childCount - 1; i >= 0; i--) cell.GetChild(i).Destroy();
    }
}
