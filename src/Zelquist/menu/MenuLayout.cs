using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;
using Zelquist.look;

namespace Zelquist.menu;

/// <summary>
/// Builds the menu screen in design units: the home view (MenuLayout.Home.cs) and every panel of the catalogue
/// (MenuLayout.Setup.cs, MenuLayout.Profile.cs, MenuLayout.Info.cs, MenuLayout.Online.cs), wired to
/// <see cref="MainMenu"/>. Panels are created closed and stay for the screen's life.
/// </summary>
public static partial class MenuLayout
{
    public static void BuildScreen(Screen screen)
    {
        var root = screen.root;
        var background = Ui.Box("Background", root, Sizes.CanvasWidth * 3, Sizes.CanvasHeight * 2);
        Ui.Fill(background, Look.Background);
        var scalar = Ui.Box("Scalar", root, Sizes.CanvasWidth, Sizes.CanvasHeight);
        var menu = root.AddComponent(new MainMenu { Scalar = scalar });

        BuildHome(menu, scalar);
        var panels = Ui.Box("Panels", scalar, Sizes.CanvasWidth, Sizes.CanvasHeight);
        BuildLocalMode(menu, panels);
        BuildVsComputer(menu, panels);
        BuildResumePanels(menu, panels);
        BuildOnlinePanels(menu, panels);
        BuildInfoPanels(menu, panels);
        BuildRecentGames(menu, panels);
        BuildProfilePanels(menu, panels);
        BuildExitPanels(menu, panels);
    }

    // A close button in a card's top right corner.
    private static Button CloseButton(View card, Action onClick) =>
        Ui.IconButton("Close", card, "close", "X", 110, card.width / 2 - 90, card.height / 2 - 90, onClick, Look.SurfaceRaised);

    private static Text Body(View card, string name, string text, float y, float height = 200, float size = Sizes.BodySize) =>
        Ui.Label(name, card, text, size, card.width - 2 * Sizes.CardPadding, height, 0, y, Look.TextSecondary);

    private static float Top(View card) => card.height / 2;

    // A dialog's pair of bottom buttons, each clicking before it acts: the main one (built first) on the right.
    private static void Choices(MainMenu menu, View card, (string name, string caption, Action act) main,
        (string name, string caption, Action act) other)
    {
        var y = -card.height / 2 + 130;
        Ui.Button(main.name, card, main.caption, 400, 150, 210, y, () => { menu.PlayClick(); main.act(); }, primary: true);
        Ui.Button(other.name, card, other.caption, 400, 150, -210, y, () => { menu.PlayClick(); other.act(); });
    }
}
