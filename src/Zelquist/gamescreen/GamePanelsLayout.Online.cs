/*
 * Builds the chat, emoji and buddy panels and hands their live parts to the
 * GameControllerUIHandler, which fills and reacts to them during play. Chat text leaves through
 * the handler, either as a tapped quick text or from the input field, while an emoji tap goes
 * straight to the current GameScreenGame. Bubble makes hidden templates for the two sides of the
 * chat. Several children are found by index, so the order in which views are created is part of
 * the contract.
 */
using System.Globalization;
using System.Numerics;
using Zelquist.Core.online.protocol;
using Zelquist.Platform.Views;

using Zelquist.look;

namespace Zelquist.gamescreen;

/// <summary>The panels of an online game: chat with quick texts, the emoji picker and another player's buddy card.</summary>
public static partial class GamePanelsLayout
{
    /// <summary>The quick texts offered under the chat field.</summary>
    public static readonly IReadOnlyList<string> QuickTexts = ["Good luck!", "Well played!", "Hurry up!", "Nice move!"];

    private static void BuildChatPanel(View root, GameControllerUIHandler ui, PanelArt art)
    {
        var panel = PanelKit.Panel(root, "ChatPanel");
        var card = PanelKit.Card(panel, "Card", new Vector2(960, 1560), 60);
        PanelKit.Label(card, "Title", "Chat", Sizes.HeadingSize, V(-300, 680), new Vector2(300, 90), bold: true,
            alignment: TextAlignment.MiddleLeft);
        PanelKit.IconButton(card, "Close", art.Icon("close"), V(390, 680), 110, ui.CloseChatPanel);

        // History: a clipped viewport whose content stacks the bubbles, newest last.
        var viewport = new View("History", card) { size = new Vector2(880, 860), localPosition = V(0, 170), clipsChildren = true };
        viewport.AddComponent(new Image { color = Look.SurfaceRaised.WithAlpha(0.55f), cornerRadius = 40f });
        // The pivot at the top edge keeps the first bubble in place while fitContent makes the
        // stack grow downwards. The viewport's half height is 430, so 420 starts the content 10
        // below its upper edge.
        var content = new View("chatBubbleParent", viewport) { size = new Vector2(840, 40), pivot = new Vector2(0.5f, 1f), localPosition = V(0, 420) };
        content.AddComponent(new LayoutGroup { spacing = 18f, paddingStart = 20f, paddingEnd = 20f, fitContent = true, centerAcross = false });
        viewport.AddComponent(new ScrollView { content = content });
        ui.chatBubbleParent = content;
        // Parented to the viewport and not to the content, so the layout group doesn't stack it
        // among the bubbles and it doesn't scroll with them.
        ui.NoChatstext = PanelKit.Label(viewport, "NoChatstext", "No messages yet. Say hi!", Sizes.BodySize, Vector2.Zero,
            new Vector2(800, 120), Look.TextMuted).view;

        // Both templates hang from the card, outside the scrolled content, so they never count as
        // messages in the stack.
        ui.myChatBubble = Bubble(card, "MyBubble", Look.Accent, Look.OnAccent, right: true);
        ui.otherChatBubble = Bubble(card, "OtherBubble", Look.SurfaceRaised, Look.TextPrimary, right: false);

        // Quick texts: two rows of pills.
        for (var i = 0; i < QuickTexts.Count; i++)
        {
            // Even indexes go left and odd ones right, with the first two on the upper row: index
            // 3 lands at (222, -450). The formula has four places; a fifth text would get the same
            // spot as index 2.
            var x = i % 2 == 0 ? -222f : 222f;
            var y = i < 2 ? -330f : -450f;
            // The click handler needs the button's own label, which exists only once MakeButton
            // has returned, so the variable is declared first and filled afterwards. Declaring it
            // inside the loop gives each handler its own label.
            Text? label = null;
            var quick = PanelKit.MakeButton(card, "QuickText" + i.ToString(CultureInfo.InvariantCulture), QuickTexts[i], V(x, y),
                new Vector2(420, 100), Look.SurfaceRaised, Look.TextPrimary, () => { if (label != null) ui.OnQuickTextClick(label); });
            label = quick.view.GetComponentInChildren<Text>();
        }

        var field = new View("chatField", card) { size = new Vector2(620, 130), localPosition = V(-130, -620), clipsChildren = true };
        field.AddComponent(new Image { color = Look.SurfaceRaised, cornerRadius = 40f });
        var value = PanelKit.Label(field, "Text", "", Sizes.BodySize, V(0, 0), new Vector2(560, 110), alignment: TextAlignment.MiddleLeft);
        var placeholder = PanelKit.Label(field, "Placeholder", "Type a message", Sizes.BodySize, V(0, 0), new Vector2(560, 110),
            Look.TextMuted, alignment: TextAlignment.MiddleLeft);
        // Keeps a long message on one line; what runs past the field is cut off by its
        // clipsChildren.
        value.wrap = false;
        ui.chatField = field.AddComponent(new TextInput { textComponent = value, placeholder = placeholder.view, characterLimit = 80 });
        field.AddComponent(new FieldScroll());
        ui.sendChatButton = PanelKit.MakeButton(card, "sendChatButton", "Send", V(330, -620), new Vector2(240, 130), Look.Accent,
            Look.OnAccent, ui.OnSendMessage);
        // The field starts empty, so sending starts disabled. Later edits reach the handler
        // through the listener below.
        ui.sendChatButton.interactable = false;
        ui.chatField.onValueChanged.AddListener(_ => ui.OnChatFieldEdit());
        ui.ChatPanel = panel;
    }

    // A bubble template: child 0 holds the sender's name in its child 0, child 1 is the message.
    private static View Bubble(View parent, string name, Color fill, Color textColor, bool right)
    {
        // At 640 wide, an offset of 100 spans -220 to 420 and so touches the right edge of the
        // 840-wide content; -100 does the same on the left.
        var bubble = new View(name, parent) { size = new Vector2(640, 150), localPosition = V(right ? 100 : -100, 0) };
        bubble.AddComponent(new Image { color = fill, cornerRadius = 36f, raycastTarget = false });
        // Must be created before the message, because the sender's name is looked up through child
        // 0 and the message as child 1.
        var header = new View("Sender", bubble) { size = new Vector2(600, 50), localPosition = V(0, 40) };
        PanelKit.Label(header, "Name", "", Sizes.CaptionSize - 4, Vector2.Zero, new Vector2(600, 50), textColor.WithAlpha(0.7f), bold: true,
            alignment: right ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft);
        PanelKit.Label(bubble, "Message", "", Sizes.BodySize - 6, V(0, -22), new Vector2(600, 80), textColor,
            alignment: right ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft);
        bubble.SetActive(false);
        return bubble;
    }

    private static void BuildEmojiPanel(View root, GameControllerUIHandler ui, PanelArt art)
    {
        var panel = PanelKit.Panel(root, "EmojiPanel");
        var card = PanelKit.Card(panel, "Card", new Vector2(920, 860));
        PanelKit.Label(card, "Title", "Send an emoji", Sizes.HeadingSize, V(-110, 320), new Vector2(600, 90), bold: true,
            alignment: TextAlignment.MiddleLeft);
        PanelKit.IconButton(card, "Close", art.Icon("close"), V(370, 320), 110, ui.CloseEmojiPanel);
        var grid = new View("Emoji", card) { size = new Vector2(800, 580), localPosition = V(0, -70) };
        // Emoji numbers run from 1 to EmojiCount, while sprite names and grid places count from 0:
        // number 1 shows "emoji/0".
        for (var n = 1; n <= Protocol.EmojiCount; n++)
        {
            var index = n - 1;
            // Four columns centred on the grid, at -294, -98, 98 and 294. The row comes from
            // integer division, so index 5 is column 1 of row 1, at (-98, 0). Rows 0 to 2 fit the
            // grid's height of 580; a fourth would fall at -380, below it.
            var x = (index % 4 - 1.5f) * 196f;
            var y = (1 - index / 4) * 190f;
            // A for loop shares one variable among all its closures, so without this copy every
            // cell would send the value n has after the loop. The game is looked up at the tap,
            // and with no current game the tap does nothing.
            var number = n;
            var cell = PanelKit.IconButton(grid, "Emoji" + number.ToString(CultureInfo.InvariantCulture),
                art.Get("emoji/" + index.ToString(CultureInfo.InvariantCulture)), V(x, y), 168,
                () => GameScreenGame.current?.OnClickEmoji(number));
            cell.view.GetChild(0).size = new Vector2(132);
        }
        ui.EmojiPanel = panel;
    }

    private static void BuildBuddiesPanel(View root, GameControllerUIHandler ui, PanelArt art)
    {
        var panel = PanelKit.Panel(root, "BuddiesPnael");
        var card = PanelKit.Card(panel, "Card", new Vector2(900, 1120));
        card.AddComponent(new Image { color = Look.Surface, cornerRadius = Sizes.CardRadius });
        PanelKit.IconButton(card, "Close", art.Icon("close"), V(360, 470), 110, ui.CloseBuddiesPanel);

        // A corner radius of half the size makes the frame a circle, and the 236 photo inside
        // leaves a rim of 12 on each side.
        var frame = new View("PhotoFrame", card) { size = new Vector2(260), localPosition = V(0, 300) };
        frame.AddComponent(new Image { color = Look.Accent, cornerRadius = 130f, raycastTarget = false });
        ui.BUddiesPanel_PlayerPhoto = PanelKit.Picture(frame, "BUddiesPanel_PlayerPhoto", art.Get("avatars/0"), Vector2.Zero, new Vector2(236));
        ui.BUddiesPanel_Flag = PanelKit.Picture(card, "BUddiesPanel_Flag", art.Get("World"), V(110, 200), new Vector2(96, 64));
        ui.BUddiesPanel_playerName = PanelKit.Label(card, "BUddiesPanel_playerName", "Player", Sizes.HeadingSize, V(0, 110),
            new Vector2(780, 90), bold: true);

        var stats = new View("Stats", card) { size = new Vector2(780, 110), localPosition = V(0, -20) };
        stats.AddComponent(new Image { color = Look.SurfaceRaised, cornerRadius = 36f, raycastTarget = false });
        ui.BUddiesPanel_Wins = PanelKit.Label(stats, "BUddiesPanel_Wins", "Wins : 0", Sizes.BodySize, V(-190, 0), new Vector2(360, 90));
        ui.BUddiesPanel_Lossses = PanelKit.Label(stats, "BUddiesPanel_Lossses", "Losses : 0", Sizes.BodySize, V(190, 0),
            new Vector2(360, 90));

        ui.BuddiesPanel_BuddyStatusText = PanelKit.Label(card, "BuddiesPanel_BuddyStatusText", "Do you want to send a buddies request?", Sizes.BodySize - 4, V(0, -170),
            new Vector2(780, 120), Look.TextSecondary);
        // Both buttons start with empty handlers, so a tap does nothing until real ones are
        // attached. Centred, this one covers -170 to 170 and Reject -395 to -95, so the centre
        // place suits it only while Reject is hidden.
        ui.BuddiesPanel_Accept_btn = PanelKit.PrimaryButton(card, "BuddiesPanel_Accept_btn", "Send", V(0, -390), 340, () => { });
        ui.BuddiesPanel_Reject_btn = PanelKit.SecondaryButton(card, "BuddiesPanel_Reject_btn", "Reject", V(-245, -390), 300, () => { });
        ui.BuddiesPanel_Reject_btn.view.SetActive(false);
        ui.BuddiesPnael = panel;
    }
}
