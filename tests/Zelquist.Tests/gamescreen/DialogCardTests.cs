/*
 * Checks that the game screen's dialogs have an opaque card behind their contents. The first test
 * opens the leave dialog through the side menu and reads the draw list for order, opacity and
 * position, and the second looks at every panel's card without opening any.
 */
using Zelquist.Platform.Views;
using Zelquist.Tests.engine.screen;

namespace Zelquist.Tests.gamescreen;

/// <summary>The game screen's dialogs sit on an opaque card, as every other dialog does, not on the dimmed board.</summary>
public class DialogCardTests
{
    private const string Panels = "GameControllerUIHandler/";

    [Fact]
    public void The_leave_confirmation_opened_from_the_side_menu_draws_its_card_under_its_text_and_buttons()
    {
        using var s = new GameScreenHost(GameScreenHost.Local(2));
        s.Advance(0.5f);
        s.host.Tap(Panels + "Slider/Tab");
        s.Advance(0.3f);
        s.host.Tap(Panels + "Slider/Leave");
        s.Advance(1f);
        var card = s.host.Find(Panels + "LeaveGamePopup/Card");
        // The list is in drawing order, so a higher index is painted later and lies on top.
        var items = s.host.drawList.Items.ToList();
        var drawn = items.FindIndex(i => i.view == card && i.image != null);
        Assert.True(drawn >= 0, "the card draws nothing");
        Assert.True(items[drawn].alpha > 0.99f && items[drawn].image!.color.a > 0.99f, "the card is not opaque");
        foreach (var part in new[] { "Title", "Message", "Stay", "Leave" })
        {
            var view = card.Find(part)!;
            // FindIndex gives -1 for a view that is not drawn, so this also fails when the part is
            // missing altogether.
            Assert.True(items.FindIndex(i => i.view == view) > drawn, part + " is drawn under the card");
            var box = view.worldBounds;
            var cardBox = card.worldBounds;
            Assert.True(box.xMin >= cardBox.xMin && box.xMax <= cardBox.xMax && box.yMin >= cardBox.yMin && box.yMax <= cardBox.yMax,
                part + " lies outside the card");
        }
        var bar = card.Find("AccentBar")!;
        Assert.True(items.FindIndex(i => i.view == bar && i.image != null) > drawn, "the accent bar is not drawn on the card");
    }

    [Fact]
    public void Every_dialog_card_of_the_game_screen_has_an_opaque_picture_and_its_accent_bar()
    {
        using var s = new GameScreenHost(GameScreenHost.Local(2));
        var root = s.host.Find(Panels.TrimEnd('/'));
        // Find yields null for a child without a card, and OfType drops those nulls.
        var cards = root.children.Select(p => p.Find("Card")).OfType<View>().ToList();
        // Assert.All passes on an empty list, so the count makes sure that there are cards to
        // check.
        Assert.True(cards.Count >= 8, $"{cards.Count} cards");
        Assert.All(cards, c =>
        {
            Assert.True(c.image is { color.a: > 0.99f }, c.path + " has no opaque picture");
            Assert.NotNull(c.Find("AccentBar")?.image);
        });
    }
}
