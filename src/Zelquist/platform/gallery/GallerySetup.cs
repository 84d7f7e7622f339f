using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;

namespace Zelquist.platform.gallery;

/// <summary>
/// The visual check: one screen, "Gallery", that lays out every resource the app holds and a sample panel
/// (a rounded card with a title, Latin, Greek and Cyrillic text, buttons, a toggle and a text input) that pops
/// in with the panels' overshoot.
/// </summary>
public sealed class GallerySetup : AppSetup
{
    public const string ScreenName = "Gallery";

    public override string firstScreen => ScreenName;

    public override void RegisterScreens(ScreenRegistry screens) => screens.Register(ScreenName, GalleryLayout.Build);

    /// <summary>Every resource path the app's resources can list, in order.</summary>
    public static IReadOnlyList<string> PathsOf(IResources resources) => resources switch
    {
        DesktopResources d => d.paths.ToList(),
        MemoryResources m => m.paths.ToList(),
        _ => [],
    };
}
