using Zelquist.Platform.Views;

namespace Zelquist.settings;

/// <summary>The eight seat colours; seat k takes entry k - 1. The same list the orbs are drawn in.</summary>
public static class SeatColors
{
    public static IReadOnlyList<Color> defaults { get; } =
        art.SeatColors.All.Select(c => new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f)).ToList();
}
