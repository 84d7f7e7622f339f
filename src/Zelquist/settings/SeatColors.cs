using Zelquist.Platform.Views;

namespace Zelquist.settings;

/// <summary>The eight seat colours; seat k takes entry k - 1.</summary>
public static class SeatColors
{
    public static IReadOnlyList<Color> defaults { get; } =
    [
        Color.FromHex("#E53935"), // red
        Color.FromHex("#1E88E5"), // blue
        Color.FromHex("#43A047"), // green
        Color.FromHex("#FDD835"), // yellow
        Color.FromHex("#8E24AA"), // purple
        Color.FromHex("#FB8C00"), // orange
        Color.FromHex("#00ACC1"), // cyan
        Color.FromHex("#EC407A"), // pink
    ];
}
