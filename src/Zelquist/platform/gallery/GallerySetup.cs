using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;

namespace Zelquist.Desktop.Gallery;

/// <summary>
/// The visual check: one screen, "Gallery", that lays out every resource the app holds, page by page, and a sample panel
/// (a rounded card with a title, Latin, Greek and Cyrillic text, buttons, a toggle and a text input) that pops
/// in with the panels' overshoot.
/// </summary>
public sealed class GallerySetup(int firstPage = 1) : AppSetup
{
    public const string ScreenName = "Gallery";

    /// <summary>The resource page shown first, 1-based (the "--page" switch, for screenshots of each page).</summary>
    public int firstPage { get; } = firstPage;

    public override string firstScreen => ScreenName;

    public override void RegisterScreens(ScreenRegistry screens) => screens.Register(ScreenName, screen => GalleryLayout.Build(screen, firstPage));

    /// <summary>Every resource path the app's resources can list, in order.</summary>
    public static IReadOnlyList<string> PathsOf(IResources resources) => resources switch
    {
        DesktopResources d => d.paths.ToList(),
        MemoryResources m => m.paths.ToList(),
        _ => [],
    };
}
