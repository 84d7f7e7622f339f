/*
 * Builds the one-card notices that cover the game screen while a choice, a wait or a lost
 * connection holds up play. Each Build method makes its panel under the root, fills a card and
 * ends by storing the panel in its own field of the GameControllerUIHandler, whose methods also
 * serve as the button handlers. Notice lays out the icon, title and message; Choices then adds a
 * pair of buttons, or Thinking adds the waiting picture. The reconnecting panel places its own
 * parts, since its message is made of two labels.
 */
using System.Numerics;
using Zelquist.Platform.Views;

using Zelquist.look;

namespace Zelquist.gamescreen;

/// <summary>The small notices: leave-game, you-lost, game starting, computer thinking, paused, no active game, reconnecting.</summary>
public static partial class GamePanelsLayout
{
    /// <summary>
    /// Card size when a caller of Notice passes none, as the notices with buttons do. Its half
    /// height of 350 puts the message box between 30 and -130, clear of button centres at -230.
    /// </summary>
    private static readonly Vector2 NoticeSize = new(900, 700);

    private static void BuildLeaveGame(View root, GameControllerUIHandler ui, PanelArt art)
    {
        var panel = PanelKit.Panel(root, "LeaveGamePopup");
        var card = Notice(panel, art.Icon("leave"), "Leave game?", "Do you really want to leave this game?");
        Choices(card, "Stay", ui.CloseLeaveGamePanel, "Leave", ui.LeaveGame);
        ui.LeaveGamePopup = panel;
    }

    private static void BuildYouLost(View root, GameControllerUIHandler ui, PanelArt art)
    {
        var panel = PanelKit.Panel(root, "YouLostPopup");
        var card = Notice(panel, art.Get("ui/lost"), "You lost!", "Your orbs are gone. Watch the rest of the game or go back to the menu.");
        Choices(card, "Watch", ui.CloseYouLost, "Menu", ui.GoToMainMenu);
        ui.YouLostPopup = panel;
    }

    private static void BuildGameStarting(View root, GameControllerUIHandler ui, PanelArt art)
    {
        var panel = PanelKit.Panel(root, "StartingPanel");
        var card = Notice(panel, art.Icon("online"), "Game starting", "Waiting for every player to be seated...", new Vector2(900, 560));
        // Measured from the card's centre: a card 560 high ends at -280, so -180 keeps the dots'
        // centre 100 above the bottom edge. A change of card height needs a new y here.
        Thinking(card, art, -180);
        ui.StartingPanel = panel;
    }

    private static void BuildAIThinking(View root, GameControllerUIHandler ui, PanelArt art)
    {
        var panel = PanelKit.Panel(root, "AIThinkingPanel");
        var card = Notice(panel, art.Icon("computer"), "Thinking", "The computer is choosing its move.", new Vector2(900, 560));
        Thinking(card, art, -180);
        ui.AIThinkingPanel = panel;
    }

    private static void BuildGamePaused(View root, GameControllerUIHandler ui, PanelArt art)
    {
        var panel = PanelKit.Panel(root, "GamePausedPanel");
        var card = Notice(panel, art.Icon("info"), "Game paused", "A player's connection dropped. The game goes on as soon as they are back.",
            new Vector2(900, 600));
        Thinking(card, art, -210);
        ui.GamePausedPanel = panel;
    }

    private static void BuildNoActiveGame(View root, GameControllerUIHandler ui, PanelArt art)
    {
        var panel = PanelKit.Panel(root, "NoActiveGame");
        var card = Notice(panel, art.Icon("info"), "No active game", "This game has ended or no longer exists.");
        PanelKit.PrimaryButton(card, "Ok", "OK", V(0, -230), 480, ui.CloseNoActiveGame);
        ui.NoActiveGame = panel;
    }

    private static void BuildReconnecting(View root, GameControllerUIHandler ui, PanelArt art)
    {
        var panel = PanelKit.Panel(root, "ReconningPanel");
        var card = PanelKit.Card(panel, "Card", new Vector2(900, 760));
        PanelKit.Picture(card, "Icon", art.Icon("online"), V(0, 250), new Vector2(130), Look.Accent);
        PanelKit.Label(card, "Title", "Reconnecting", Sizes.HeadingSize, V(0, 140), new Vector2(780, 90), bold: true);
        // The message draws twice: a soft shadow, and its first child on top, both given the same text.
        var message = PanelKit.Label(card, "ReconnectionString", "Trying to reconnect...", Sizes.BodySize - 4, V(3, -17),
            new Vector2(780, 250), Look.Surface.WithAlpha(0.9f));
        // Being a child of the shadow label, this one is placed relative to it: (3, -17) plus (-3,
        // 3) puts the readable text at (0, -14), up and to the left of its shadow. The handler
        // field keeps only the shadow label, so whoever changes the wording must reach this child
        // through it.
        PanelKit.Label(message.view, "Text", "Trying to reconnect...", Sizes.BodySize - 4, V(-3, 3), new Vector2(780, 250),
            Look.TextSecondary);
        ui.ReconnectionString = message;
        ui.MenuBtnOnRecooenction = PanelKit.PrimaryButton(card, "MenuBtnOnRecooenction", "Main Menu", V(0, -260), 480,
            ui.DisconnectAndGoToMenu);
        ui.ReconningPanel = panel;
    }

    // A card with an icon, a title, a message and room for buttons along its bottom.
    private static View Notice(View panel, Sprite? icon, string title, string message, Vector2? size = null)
    {
        var s = size ?? NoticeSize;
        var card = PanelKit.Card(panel, "Card", s);
        // Positions count from the card's centre, so working down from the top edge keeps the
        // heading block alike at any height. With 560 the top is 280, giving the icon 140, the
        // title 10 and the message -120.
        var top = s.Y / 2f;
        PanelKit.Picture(card, "Icon", icon, V(0, top - 140), new Vector2(130), Look.Accent);
        PanelKit.Label(card, "Title", title, Sizes.HeadingSize, V(0, top - 270), new Vector2(s.X - 120, 90), bold: true);
        PanelKit.Label(card, "Message", message, Sizes.BodySize - 4, V(0, top - 400), new Vector2(s.X - 140, 160),
            Look.TextSecondary);
        return card;
    }

    // A notice's pair of buttons: the way back on the left, the main choice on the right; each named by its caption.
    private static void Choices(View card, string secondary, Action onSecondary, string primary, Action onPrimary)
    {
        // Two buttons 360 wide centred at -200 and 200 cover -380 to -20 and 20 to 380, a gap of
        // 40 inside a card 900 wide. The fixed y of -230 counts on the default height; a shorter
        // card would bring its bottom edge close to the buttons.
        PanelKit.SecondaryButton(card, secondary, secondary, V(-200, -230), 360, onSecondary);
        PanelKit.PrimaryButton(card, primary, primary, V(200, -230), 360, onPrimary);
    }

    // The animated dots of a notice that waits for something.
    private static void Thinking(View card, PanelArt art, float y) =>
        PanelKit.Picture(card, "Thinking", art.Get("ui/thinking"), V(0, y), new Vector2(240, 90), Look.Accent);
}
