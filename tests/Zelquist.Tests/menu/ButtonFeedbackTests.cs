/*
 * Follows a menu button's scale and colour through press, slide-off, tap and hover, using
 * simulated pointer events at its world centre. HomeButton records the resting colour first, and
 * later colours are compared with it through the constants on Button. After a press or release the
 * tests advance 0.2 seconds before they compare.
 */
using System.Numerics;
using Zelquist.Platform.Views;

namespace Zelquist.Tests.menu;

/// <summary>Every button of the real menu goes down while held and lights up under the mouse.</summary>
public class ButtonFeedbackTests
{
    /// <summary>
    /// Call this before any pointer event, because the colour read here is the baseline for the
    /// later comparisons.
    /// </summary>
    private static (View view, Image image, Color rest) HomeButton(MenuHost m, string name)
    {
        var view = m.host.Find("Scalar/Home/" + name);
        var image = m.host.Read(() => view.GetComponent<Image>()!);
        return (view, image, m.host.Read(() => image.color));
    }

    [Theory]
    [InlineData("PassAndPlay")]
    [InlineData("Shortcuts/Rules")]
    [InlineData("Shortcuts/Feedback")]
    public void A_held_button_shrinks_and_darkens_and_comes_back_when_the_press_slides_off(string name)
    {
        using var m = MenuFixtures.BareMenu();
        var (view, image, rest) = HomeButton(m, name);
        m.host.PointerDown(view.worldCenter);
        m.host.Advance(0.2f);
        m.host.Run(() =>
        {
            var button = view.GetComponent<Button>()!;
            Assert.True(button.isPressed);
            Assert.Equal(Button.PressedScale, view.localScale.X, 3);
            Assert.Equal(rest.r * Button.PressedShade, image.color.r, 3);
            Assert.Equal(rest.b * Button.PressedShade, image.color.b, 3);
        });
        // Sliding off cancels the press: no click, the button as it was.
        m.host.PointerMove(view.worldCenter + new Vector2(0, 2000));
        // The release happens at the same far point as the move, so the press ends outside the
        // button.
        m.host.PointerUp(view.worldCenter + new Vector2(0, 2000));
        m.host.Advance(0.2f);
        m.host.Run(() =>
        {
            Assert.False(view.GetComponent<Button>()!.isPressed);
            Assert.Equal(Vector2.One, view.localScale);
            Assert.Equal(rest, image.color);
        });
        // The three flags belong to the three buttons in the test data, so one check serves
        // whichever button was held.
        Assert.False(m.Read(x => x.isLocalModeOpen || x.isRulesPanelOpen || x.isFeedbackOpen));
    }

    [Fact]
    public void A_tapped_button_clicks_once_and_is_left_at_its_size_and_colour()
    {
        using var m = MenuFixtures.BareMenu();
        var (view, image, rest) = HomeButton(m, "Shortcuts/Rules");
        m.Tap(view);
        m.host.Advance(0.2f);
        Assert.True(m.Read(x => x.isRulesPanelOpen));
        m.host.Run(() =>
        {
            Assert.Equal(Vector2.One, view.localScale);
            Assert.Equal(rest, image.color);
        });
    }

    [Fact]
    public void The_mouse_over_a_button_lightens_it_until_it_leaves()
    {
        using var m = MenuFixtures.BareMenu();
        var (view, image, rest) = HomeButton(m, "VsComputer");
        m.host.Hover(view.worldCenter);
        m.host.Run(() =>
        {
            Assert.True(view.GetComponent<Button>()!.isHovered);
            // Hovering moves a channel part of the way towards 1: with a lift of 0.2, a channel of
            // 0.5 would become 0.6. The scale stays at one, unlike for a press.
            Assert.Equal(rest.g + (1 - rest.g) * Button.HoverLift, image.color.g, 3);
            Assert.Equal(Vector2.One, view.localScale);
        });
        var other = m.host.Find("Scalar/Home/PlayOnline");
        // Moving straight onto a second button checks that the hover state passes over and that
        // the first button returns to its resting colour.
        m.host.Hover(other.worldCenter);
        m.host.Run(() =>
        {
            Assert.False(view.GetComponent<Button>()!.isHovered);
            Assert.True(other.GetComponent<Button>()!.isHovered);
            Assert.Equal(rest, image.color);
        });
    }
}
