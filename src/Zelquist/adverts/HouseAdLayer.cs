using System.Numerics;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Views;

namespace Zelquist.adverts;

/// <summary>Holds the house adverts' views and keeps them fitted to the screen as the window resizes.</summary>
public sealed class HouseAdLayer : Behaviour
{
    /// <summary>Above every screen panel, below the toast.</summary>
    public const int SortingOrder = 900;

    public const float BannerHeight = 170f;

    protected override void Update(float dt) => Fit();

    internal void Fit()
    {
        var screen = view.parent?.size ?? view.size;
        view.size = screen;
        // Runs every frame: walks the children in place rather than through copies.
        for (var i = 0; i < view.childCount; i++)
        {
            var child = view.GetChild(i);
            if (child.name == HouseBanner.ViewName)
            {
                child.size = new Vector2(screen.X, BannerHeight);
                child.localPosition = new Vector2(0, screen.Y / 2f - BannerHeight / 2f);
                for (var j = 0; j < child.childCount; j++) child.GetChild(j).width = screen.X - 80f;
            }
            else if (child.name == HouseInterstitial.ViewName)
            {
                child.size = screen;
                child.localPosition = Vector2.Zero;
            }
        }
    }
}
