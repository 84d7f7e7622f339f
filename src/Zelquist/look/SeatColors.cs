using Zelquist.art;
using Zelquist.Platform.Views;

namespace Zelquist.look;

/// <summary>
/// The seat colours (the game's colorList): seat k, and colour number k, take entry k - 1. Chosen so that
/// every pair stays apart by <see cref="MinimumDistance"/> (CIEDE2000) in normal vision and under
/// simulated deuteranopia and protanopia, and every colour stands off the dark ground.
/// </summary>
public static class SeatColors
{
    /// <summary>Least CIEDE2000 difference between any two seat colours, for each simulated vision.</summary>
    public const double MinimumDistance = 15.0;

    /// <summary>Least CIEDE2000 difference between a seat colour and <see cref="Palette.Background"/>.</summary>
    public const double MinimumDistanceFromBackground = 30.0;

    public static readonly IReadOnlyList<ArtColor> All =
    [
        ArtColor.FromHex(0xCC2A22), // red
        ArtColor.FromHex(0x5A3CF8), // indigo blue
        ArtColor.FromHex(0x3DB893), // teal green
        ArtColor.FromHex(0xEAFF3A), // lemon
        ArtColor.FromHex(0xB986FF), // lavender
        ArtColor.FromHex(0xEE8100), // orange
        ArtColor.FromHex(0x2BFFFF), // cyan
        ArtColor.FromHex(0xFFFFD4), // cream white
    ];

    public static readonly IReadOnlyList<string> Names =
        ["Red", "Blue", "Green", "Yellow", "Lavender", "Orange", "Cyan", "White"];

    /// <summary>The same list as views take it; the orbs are drawn in <see cref="All"/>.</summary>
    public static IReadOnlyList<Color> ViewColors { get; } = All.Select(c => c.ToView()).ToList();
}
