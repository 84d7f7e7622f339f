using System.Numerics;
using Zelquist.look;
using Zelquist.Platform.Views;

namespace Zelquist.gamescreen;

/// <summary>The online game-over panel's rematch: its button in the card's row, and the strip under the card that
/// says how the offer stands and who accepted; the room badge at the top of the screen.</summary>
public static partial class GamePanelsLayout
{
    /// <summary>Most seats a game has, so most chips the accepted row holds.</summary>
    public const int MostSeats = 8;

    private const float ChipWidth = 240f, ChipHeight = 40f;

    private static void BuildRematch(GameControllerUIHandler ui)
    {
        var buttons = ui.backPanelForGameOver?.Find("Buttons");
        var scaler = ui.GameOverPanel?.Find("Scaler");
        if (buttons == null || scaler == null) return;
        ui.rematchButton = PanelKit.MakeButton(buttons, "Rematch", "Rematch", Vector2.Zero, new Vector2(140, 76),
            Look.Highlight, Look.OnAccent, ui.OnRematchPressed).view;
        ui.rematchButton.GetChild(0).text!.fontSize = 24;
        ui.rematchButton.SetActive(false);

        var strip = new View("RematchStrip", scaler) { size = new Vector2(CardWidth, 150) };
        strip.AddComponent(new Image { color = Look.Surface, cornerRadius = 24f, raycastTarget = false });
        ui.rematchStatus = PanelKit.Label(strip, "Status", "", 24, V(0, 45), new Vector2(CardWidth - 30, 40), Look.TextSecondary, bold: true);
        var accepted = new View("Accepted", strip) { size = new Vector2(CardWidth - 20, 90), localPosition = V(0, -25) };
        for (var k = 0; k < MostSeats; k++)
        {
            var x = k % 2 == 0 ? -ChipWidth / 2 - 2 : ChipWidth / 2 + 2;
            var chip = new View("Chip" + k, accepted) { size = new Vector2(ChipWidth, ChipHeight), localPosition = V(x, 0) };
            chip.AddComponent(new Image { color = Look.RowPlate, cornerRadius = 12f, raycastTarget = false });
            var orb = new View("Orb", chip) { size = new Vector2(30), localPosition = V(-ChipWidth / 2 + 24, 0) };
            orb.AddComponent(new Image { raycastTarget = false, preserveAspect = true });
            PanelKit.Label(chip, "Name", "", 20, V(18, 0), new Vector2(ChipWidth - 56, ChipHeight), Look.RowText, bold: true,
                alignment: TextAlignment.MiddleLeft);
            chip.SetActive(false);
        }
        ui.rematchAccepted = accepted;
        strip.SetActive(false);
        ui.rematchStrip = strip;
    }

    private static void BuildRoomBadge(View root, GameControllerUIHandler ui)
    {
        // Above the board, under the turn mark: "Watching" for an observer and the watcher count for everyone.
        var badge = new View("RoomBadge", root) { size = new Vector2(520, 84), localPosition = V(0, 850) };
        badge.AddComponent(new Image { color = Look.SurfaceRaised, cornerRadius = 42f, raycastTarget = false });
        ui.roomBadgeText = PanelKit.Label(badge, "Text", "", Sizes.CaptionSize, Vector2.Zero, new Vector2(490, 80), Look.TextPrimary, bold: true);
        badge.SetActive(false);
        ui.roomBadge = badge;
    }
}
