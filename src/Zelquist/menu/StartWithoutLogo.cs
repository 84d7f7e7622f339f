using Zelquist.Platform.Behaviours;

namespace Zelquist.menu;

/// <summary>
/// Does the start-up screen's preparations when the app opens straight into another screen (screenshots,
/// tests), so that screen finds the process ready as after the logo. Process-wide objects start before the
/// first screen's, so this runs first.
/// </summary>
public sealed class StartWithoutLogo : Behaviour
{
    protected override void Start() => Loader.PrepareProcess(runtime);
}
