/*
 * Checks text fitting where layout, scaling and clipping all play a part, by comparing what is
 * drawn with the box it belongs to. The tests build a game or menu host, run frames so that the
 * screen is laid out, and then read views and assert through the host. Sizes come from the app's
 * own text measurer, so the expected widths follow the font that the fitting used. The full string
 * stays in text, while drawnText and drawnFontSize hold the fitted result.
 */
using System.Numerics;
using Zelquist.Core.engine.game;
using Zelquist.look;
using Zelquist.Platform.Views;
using Zelquist.settings;
using Zelquist.Tests.engine.screen;
using Zelquist.Tests.menu;

namespace Zelquist.Tests.look;

/// <summary>Texts kept inside their boxes on the real screens: a long seat name, a long message typed into a field, a toast.</summary>
public class TextFittingOnScreenTests
{
    /// <summary>
    /// A wrap width of 0 measures the text as one line, in the text view's own units, so the result
    /// compares with view.width and not with worldBounds. The text must already belong to an app,
    /// since the measurer is reached through it.
    /// </summary>
    private static Vector2 Measure(Text t) =>
        t.app!.services.textMeasurer.Measure(t.drawnText, t.drawnFontSize, t.bold, 0);

    [Fact]
    public void A_sixteen_character_name_shrinks_and_is_cut_inside_its_seat_panel_and_keeps_its_whole_text()
    {
        const string name = "WOLFGANG MARWOOD";
        var g = GameScreenHost.Local(2);
        // The changed entry is stored back in the list, which matters if players are values,
        // because p would then be a copy. This happens before the host is built, so the screen
        // starts with the long name.
        var p = g.players[1];
        p.name = name;
        g.players[1] = p;
        using var s = new GameScreenHost(g);
        s.host.Frames(2);
        // The search by full name works although the label is drawn cut, because text keeps the
        // whole string. Single also fails if the panel shows the name twice.
        var label = s.host.Read(() => s.app.activeScreen!.root.FindDeep("PlayerProfileObjForLocal")!
            .GetComponentsInChildren<Text>().Single(t => t.text == name));
        s.host.Run(() =>
        {
            Assert.True(label.isFitted, "the name is drawn as it is");
            Assert.True(label.drawnFontSize >= Zelquist.engine.screen.GameScreenLayout.SeatNameFloor);
            Assert.True(label.drawnFontSize < label.fontSize);
            Assert.True(Measure(label).X <= label.view.width, $"\"{label.drawnText}\" is {Measure(label).X} wide in {label.view.width}");
            Assert.StartsWith("WOLFGANG", label.drawnText);
            Assert.EndsWith(TextFit.Ellipsis, label.drawnText);
            Assert.Equal(name, label.text);
        });
    }

    [Fact]
    public void A_long_message_scrolls_inside_the_feedback_field_with_the_caret_in_the_box()
    {
        using var m = MenuFixtures.BareMenu();
        m.Do(x => x.OpenFeedback());
        m.Settle();
        var field = m.Read(x => x.feedbackInputField!);
        m.Tap(field.view);
        m.host.Type("The board froze for a moment after a long cascade on the large board, then it went on");
        m.host.Frames(2);
        m.host.Run(() =>
        {
            var text = field.textComponent!;
            var box = field.view.worldBounds;
            Assert.True(field.view.GetComponent<FieldScroll>()!.offset > 0, "the text did not move");
            var font = m.app.services.textMeasurer;
            var left = text.view.worldBounds.xMin;
            // The prefix width up to the caret is in the text's own units, so it is scaled by
            // world width over local width: at 250 over 500, a caret 400 along lies 200 from the
            // left edge. That edge is read after scrolling, so the offset must not be subtracted
            // again.
            var caret = left + font.Measure(text.text[..field.caretStringIndex], text.fontSize, text.bold, 0).X * (text.view.worldBounds.width / text.view.width);
            Assert.InRange(caret, box.xMin, box.xMax);
            // The drawn text is cut at the field's edges.
            var item = m.host.drawList.Items.Single(i => ReferenceEquals(i.text, text));
            Assert.NotNull(item.clip);
            Assert.True(item.clip!.Value.xMin >= box.xMin - 0.5f && item.clip.Value.xMax <= box.xMax + 0.5f, $"clip {item.clip} box {box}");
        });
        // Home brings the start back into view.
        m.host.Press(Zelquist.Platform.Interaction.Key.Home);
        // The offset is read after a frame has run with the caret at index 0.
        m.host.Frames();
        Assert.Equal(0f, m.host.Read(() => field.view.GetComponent<FieldScroll>()!.offset));
    }

    [Fact]
    public void The_sign_in_toast_wraps_inside_its_bubble_below_the_menus_icon_captions()
    {
        using var m = new MenuHost(MenuFixtures.NamedPlayer(), firstScreen: ScreenNames.Menu, height: 1080);
        m.host.Frames(2);
        m.Settle();
        m.Do(x => x.OpenNamePanel());
        m.Settle();
        m.Tap(m.host.Find("Scalar/Panels/namePanel/Card/FBButton"));
        m.host.Advance(0.5f);
        m.host.Run(() =>
        {
            var toast = Toast.instance!;
            var text = toast.messageText;
            Assert.Equal(Zelquist.menu.MainMenu.SignInNotSetUpText, text.text);
            var font = m.app.services.textMeasurer;
            var wrapped = font.Measure(text.drawnText, text.drawnFontSize, text.bold, text.view.width);
            // A guard on the test itself: lines are 1.2 em high, so one line stays below 1.5 em
            // and two reach 2.4. Without it, a shorter message would pass without any wrapping.
            Assert.True(wrapped.Y > text.drawnFontSize * 1.5f, "one line: the case of a second line is not shown");
            Assert.True(wrapped.Y <= text.view.height + 0.01f, $"{wrapped.Y} high text in a {text.view.height} high box");
            var bubble = toast.bubble.worldBounds;
            var shown = text.view.worldBounds;
            Assert.True(shown.yMin >= bubble.yMin && shown.yMax <= bubble.yMax, $"text {shown} outside its bubble {bubble}");
            var captions = m.app.activeScreen!.root.FindDeep("Shortcuts")!.children.Where(c => c.name.EndsWith("Caption")).ToList();
            // An empty list would let the loop below pass without comparing anything. World y
            // grows upwards here, so a caption is clear of the toast when its yMin is at or above
            // the bubble's yMax.
            Assert.NotEmpty(captions);
            foreach (var caption in captions)
                Assert.True(caption.worldBounds.yMin >= bubble.yMax, $"{caption.name} ({caption.worldBounds}) under the toast ({bubble})");
        });
    }
}
