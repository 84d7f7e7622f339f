using System.Numerics;
using Zelquist.Platform.Views;

using Zelquist.look;

namespace Zelquist.gamescreen;

/// <summary>
/// The game-over panel. Its content works in card units (one ranking row is 50 high) under a scaler that
/// turns them into design units, so the card's height 50 x seats + 350 reads well on the 2160-high canvas.
/// </summary>
public static partial class GamePanelsLayout
{
    /// <summary>Design units per card unit.</summary>
    public const float GameOverScale = 1.7f;

    /// <summary>Where the card's centre sits (card units) before the trophy moves it down.</summary>
    public const float GameOverCardY = 100f;

    private const float CardWidth = 500f;
    private const float RowWidth = 452f;
    private const float RowPlateHeight = 44f;
    private const float RowGap = 6f;
    private const float RowOrbSize = 34f;

    private static void BuildGameOver(View root, GameControllerUIHandler ui, PanelArt art)
    {
        var panel = PanelKit.Panel(root, "GameOverPanel");
        var scaler = new View("Scaler", panel) { size = new Vector2(CardWidth + 100, 1200), localScale = new Vector2(GameOverScale) };

        // The halo and the trophy sit above the card; the trophy shows only for a winning player.
        var trophyY = GameOverCardY + 275f - 50f + 105f;
        var halo = PanelKit.Picture(scaler, "cupCircle", art.Get("ui/halo"), V(0, trophyY), new Vector2(300), Look.Gold.WithAlpha(0.85f));
        halo.view.SetActive(false);
        ui.cupCircle = halo.view;

        var particles = new View("particalParent", scaler) { size = new Vector2(CardWidth, 10), localPosition = V(0, trophyY + 60) };
        Confetti(particles, "Left", -170, Look.Accent, art);
        Confetti(particles, "Centre", 0, Look.Highlight, art);
        Confetti(particles, "Right", 170, Look.LogoBlue, art);
        ui.particalParent = particles;

        var trophy = PanelKit.Picture(scaler, "cup", art.Get("ui/trophy"), V(0, trophyY), new Vector2(190), art.Get("ui/trophy") == null ? Look.Gold : Color.white);
        trophy.view.SetActive(false);
        ui.cup = trophy.view;

        var card = new View("backPanelForGameOver", scaler)
        {
            size = new Vector2(CardWidth, GameControllerUIHandler.RowHeight * 2 + GameControllerUIHandler.CardBaseHeight),
            localPosition = V(0, GameOverCardY),
        };
        card.AddComponent(new Image { color = Look.Surface, cornerRadius = 30f });
        // Bar, title, header and button fill the card's fixed 350 exactly; each row adds its 50.
        card.AddComponent(new LayoutGroup { spacing = 28f, paddingStart = 40f, paddingEnd = 51f });
        ui.backPanelForGameOver = card;

        var bar = new View("AccentBar", card) { size = new Vector2(150, 7) };
        bar.AddComponent(new Image { color = Look.Accent, cornerRadius = 3.5f, raycastTarget = false });

        ui.GameOverTitleText = PanelKit.Label(card, "GameOverTitleText", "Game Over", 46, Vector2.Zero, new Vector2(CardWidth - 40, 62),
            Look.Accent, bold: true);

        var rows = new View("names", card) { size = new Vector2(RowWidth, 40) };
        rows.AddComponent(new LayoutGroup { spacing = RowGap, fitContent = true });
        Header(rows);
        ui.names = rows;

        var buttons = new View("Buttons", card) { size = new Vector2(CardWidth - 56, 76) };
        PanelKit.MakeButton(buttons, "MainMenu", "Main Menu", Vector2.Zero, new Vector2(300, 76), Look.Accent,
            Look.OnAccent, ui.GoToMainMenu).view.GetChild(0).text!.fontSize = 30;
        // Shown by the panel as it opens; they share the row with the menu button.
        ui.playAgainButton = PanelKit.MakeButton(buttons, "PlayAgain", "Play again", Vector2.Zero, new Vector2(140, 76),
            Look.SurfaceRaised, Look.TextPrimary, ui.PlayAgain).view;
        ui.playAgainButton.GetChild(0).text!.fontSize = 24;
        ui.playAgainButton.SetActive(false);
        ui.replayButton = PanelKit.MakeButton(buttons, "Replay", "Replay", Vector2.Zero, new Vector2(140, 76),
            Look.SurfaceRaised, Look.TextPrimary, ui.ReplayFinishedGame).view;
        ui.replayButton.GetChild(0).text!.fontSize = 24;
        ui.replayButton.SetActive(false);

        ui.nameplate = RowTemplate(scaler);
        ui.GameOverPanel = panel;
    }

    // Child 0 of the rows container: column captions, never a row.
    private static void Header(View rows)
    {
        var header = new View("Header", rows) { size = new Vector2(RowWidth, 30) };
        PanelKit.Label(header, "Rank", "#", 22, V(-RowWidth / 2 + 30, 0), new Vector2(60, 30), Look.TextMuted, bold: true);
        PanelKit.Label(header, "Player", "PLAYER", 22, V(-RowWidth / 2 + 76 + 125, 0), new Vector2(250, 30), Look.TextMuted,
            bold: true, alignment: TextAlignment.MiddleLeft);
        PanelKit.Label(header, "Status", "RESULT", 22, V(RowWidth / 2 - 55, 0), new Vector2(110, 30), Look.TextMuted, bold: true);
    }

    // The row template: rank badge, name plate, status plate, each an image holding its text as child 0.
    private static View RowTemplate(View parent)
    {
        var row = new View("nameplate", parent) { size = new Vector2(RowWidth, RowPlateHeight) };
        Plate(row, "Rank", V(-RowWidth / 2 + 30, 0), 60, Look.RowBadge, "0", TextAlignment.MiddleCenter);
        Plate(row, "Name", V(-RowWidth / 2 + 68 + 134, 0), 268, Look.RowPlate, "Player", TextAlignment.MiddleLeft);
        Plate(row, "Status", V(RowWidth / 2 - 54, 0), 108, Look.RowBadge, "-", TextAlignment.MiddleCenter);
        // The seat's orb sits at the name plate's right end, after the plate's text.
        var orb = new View("Orb", row.GetChild(1)) { size = new Vector2(RowOrbSize), localPosition = V(268 / 2f - RowOrbSize / 2 - 8, 0) };
        orb.AddComponent(new Image { raycastTarget = false, preserveAspect = true });
        row.SetActive(false);
        return row;
    }

    private static View Plate(View row, string name, Vector2 position, float width, Color fill, string text, TextAlignment alignment)
    {
        var plate = new View(name, row) { size = new Vector2(width, RowPlateHeight), localPosition = position };
        plate.AddComponent(new Image { color = fill, cornerRadius = 12f, raycastTarget = false });
        var inset = alignment == TextAlignment.MiddleLeft ? 18f : 0f;
        PanelKit.Label(plate, "Text", text, 24, V(inset / 2, 0), new Vector2(width - inset - 8, RowPlateHeight), Look.RowText,
            bold: true, alignment: alignment);
        return plate;
    }

    private static void Confetti(View parent, string name, float x, Color color, PanelArt art)
    {
        var view = new View(name, parent) { size = new Vector2(120, 10), localPosition = V(x, 0) };
        view.AddComponent(new ParticleSystem
        {
            startColor = color, startSize = 14, startSpeed = 260, lifetime = 2.4f, emissionRate = 26, sprite = art.Get("fx/spark"),
        });
        view.SetActive(false);
    }
}
