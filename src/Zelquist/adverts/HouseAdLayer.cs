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
        foreach (var child in view.children)
        {
            if (child.name == HouseBanner.ViewName)
            {
                child.size = new Vector2(screen.X, BannerHeight);
                child.localPosition = new Vector2(0, screen.Y / 2f - BannerHeight / 2f);
                foreach (var line in child.children) line.width = screen.X - 80f;
            }
            else if (child.name == HouseInterstitial.ViewName)
            {
                child.size = screen;
                child.localPosition = Vector2.Zero;
            }
        }
    }
}
