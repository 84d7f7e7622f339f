/*
 * Drives the side menu of the game panels in a headless app and checks its glide, which of its
 * tiles can be clicked, and when it brings up the banner advert. Each test builds its own
 * PanelsFixture, so openings counted in one test don't reach another. Requests go in through f.Run
 * or through taps on the host, and the host is then stepped before positions or banner visibility
 * are read. The open flags are read straight after a request, because they change at once while
 * the menu is still moving.
 */
using Zelquist.Core.engine.game;
using Zelquist.gamescreen;
using Zelquist.settings;

namespace Zelquist.Tests.gamescreen;

public class SideMenuTests
{
    /// <summary>
    /// X runs from the centre of the screen, so the left edge is minus half the width: a
    /// screenWidth of 1080 gives -540.
    /// </summary>
    private static float LeftEdge(PanelsFixture f) => -f.app.screenWidth / 2f;

    /// <summary>
    /// Both sizes have the same shape but differ by a factor of two, so an offset that forgot
    /// designScale would pass at one size at most.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160)]
    [InlineData(540, 1080)]
    public void The_menu_slides_from_just_off_the_left_edge_to_180_design_units_in(int width, int height)
    {
        using var f = new PanelsFixture(new Game(), width: width, height: height);
        var ui = f.ui;
        var unit = f.app.designScale;
        // At rest the closed menu sits 174 units left of the edge and the open one 180 units right
        // of it, a travel of 354 units each way.
        Assert.Equal(LeftEdge(f) - 174 * unit, ui.Slider!.position.X, 2);
        Assert.False(ui.sliderBGDarker!.activeSelf);

        f.Run(ui.OpenSlider);
        Assert.True(ui.isSliderOpen);
        Assert.True(ui.sliderBGDarker.activeSelf);
        // The flag and the darkener have already switched; position and alpha get their final
        // values during the glide, which must be over within 0.12 s.
        f.host.Advance(0.12f);
        Assert.Equal(LeftEdge(f) + 180 * unit, ui.Slider.position.X, 2);
        Assert.Equal(0.8f, ui.sliderBGDarker.image!.alpha, 3);

        f.Run(ui.CloseSlider);
        Assert.False(ui.isSliderOpen);
        // The darkener goes inactive with the flag, before the menu has glided back, yet its alpha
        // must still have returned to 0 once the glide time has passed.
        Assert.False(ui.sliderBGDarker.activeSelf);
        f.host.Advance(0.12f);
        Assert.Equal(LeftEdge(f) - 174 * unit, ui.Slider.position.X, 2);
        Assert.Equal(0f, ui.sliderBGDarker.image!.alpha, 3);
    }

    /// <summary>
    /// The game area of a 900 x 700 and a 360 x 640 window: the closed menu lies beyond the area's left edge,
    /// where the window shows a bar; a click there reaches none of its tiles, while its tab still opens it.
    /// </summary>
    [Theory]
    [InlineData(350, 700)]
    [InlineData(360, 720)]
    public void The_closed_menu_beyond_the_edge_takes_no_clicks(int width, int height)
    {
        using var f = new PanelsFixture(new Game(), width: width, height: height);
        var ui = f.ui;
        var leave = f.host.Read(() => ui.Slider!.Find("Leave")!);
        Assert.True(leave.worldCenter.X < LeftEdge(f), "the closed menu's tile lies beyond the left edge");
        f.host.Tap(leave);
        // The popup gets 0.3 s to open, so a flag that is still false means the tap was ignored
        // and not merely read too early. The same view is tapped again below with the menu open,
        // to show that the tile itself works.
        f.host.Advance(0.3f);
        Assert.False(ui.isGameLeaveGamelOPen);

        f.host.Tap(f.host.Read(() => ui.Slider!.Find("Tab")!));
        f.host.Advance(0.12f);
        Assert.True(ui.isSliderOpen);
        f.host.Tap(leave);
        f.host.Advance(0.3f);
        Assert.True(ui.isGameLeaveGamelOPen);
    }

    [Fact]
    public void Opening_an_open_menu_counts_the_request_but_does_not_move_it()
    {
        using var f = new PanelsFixture(new Game());
        var ui = f.ui;
        f.Run(ui.OpenSlider);
        // After 0.05 s the glide is still under way, so the second request arrives in the middle
        // of the move.
        f.host.Advance(0.05f);
        var x = ui.Slider!.position.X;
        f.Run(ui.OpenSlider);
        Assert.Equal(2, ui.countSliderOpen);
        f.host.Frames();
        f.host.Frames();
        // Still gliding towards the same place: the second request started no new move.
        Assert.True(ui.Slider.position.X >= x);
        // At least 0.15 s have now passed since the first request, more than the 0.12 s a glide
        // needs, so the menu must be at its open position.
        f.host.Advance(0.1f);
        Assert.Equal(LeftEdge(f) + 180 * f.app.designScale, ui.Slider.position.X, 2);
    }

    [Fact]
    public void Without_the_banner_during_play_the_second_opening_shows_it_and_closing_hides_it()
    {
        // The fixture leaves suitableForBannerOnTop false by default, which makes this a game
        // without a banner during play.
        using var f = new PanelsFixture(new Game());
        var ui = f.ui;
        f.Run(ui.OpenSlider);
        f.host.Frames(3);
        Assert.False(f.bannerVisible);
        f.Run(ui.CloseSlider);
        f.host.Frames(3);
        Assert.False(f.bannerVisible);

        f.Run(ui.OpenSlider);
        f.host.Frames(3);
        Assert.True(f.bannerVisible);
        f.Run(ui.CloseSlider);
        f.host.Frames(3);
        Assert.False(f.bannerVisible);
    }

    [Fact]
    public void Asking_twice_while_open_is_not_a_second_opening_for_the_banner()
    {
        using var f = new PanelsFixture(new Game());
        var ui = f.ui;
        f.Run(ui.OpenSlider);
        f.Run(ui.OpenSlider);
        f.host.Frames(3);
        Assert.False(f.bannerVisible);
        // The count already stood at 2 with no banner showing. Closing and opening again makes it
        // 3 and brings the banner, so the banner follows real openings and not countSliderOpen.
        f.Run(ui.CloseSlider);
        f.Run(ui.OpenSlider);
        f.host.Frames(3);
        Assert.Equal(3, ui.countSliderOpen);
        Assert.True(f.bannerVisible);
    }

    [Fact]
    public void A_game_with_the_banner_during_play_keeps_it_through_the_side_menu()
    {
        using var f = new PanelsFixture(new Game(), suitable: true);
        var ui = f.ui;
        // The suitable flag alone shows nothing here, so the test shows the banner itself. Three
        // rounds then take the menu past the second opening, where the other kind of game would
        // show and hide it.
        f.Run(() => Zelquist.adverts.AdsManager.instance!.ShowBannerAd());
        f.host.Frames(3);
        Assert.True(f.bannerVisible);
        for (var i = 0; i < 3; i++)
        {
            f.Run(ui.OpenSlider);
            f.host.Frames(3);
            f.Run(ui.CloseSlider);
            f.host.Frames(3);
            Assert.True(f.bannerVisible);
        }
    }

    [Fact]
    public void Adverts_switched_off_keep_the_banner_hidden_even_on_the_second_opening()
    {
        // Apart from the adverts switch this is the sequence that shows the banner in a game
        // without one during play, so the switch alone accounts for the result.
        using var f = new PanelsFixture(new Game(), adsAllowed: false);
        f.Run(f.ui.OpenSlider);
        f.Run(f.ui.CloseSlider);
        f.Run(f.ui.OpenSlider);
        f.host.Frames(3);
        Assert.False(f.bannerVisible);
    }

    [Fact]
    public void The_tab_opens_the_menu_and_a_tap_beside_it_closes_it()
    {
        using var f = new PanelsFixture(new Game());
        var ui = f.ui;
        f.host.Tap(ui.Slider!.Find("Tab")!);
        Assert.True(ui.isSliderOpen);
        f.host.Advance(0.15f);
        // The darkened screen right of the menu.
        f.host.TapAt(new System.Numerics.Vector2(f.app.screenWidth / 2f - 40, 0));
        Assert.False(ui.isSliderOpen);
    }

    /// <summary>
    /// Leaving takes two steps: the tile opens a popup, and choosing to stay there closes both the
    /// popup and the menu while the Game screen remains active.
    /// </summary>
    [Fact]
    public void The_menu_leave_button_asks_first()
    {
        using var f = new PanelsFixture(new Game());
        var ui = f.ui;
        f.Run(ui.OpenSlider);
        f.host.Advance(0.15f);
        f.host.Tap(ui.Slider!.Find("Leave")!);
        Assert.True(ui.isGameLeaveGamelOPen);
        f.host.Advance(0.35f);
        f.host.Tap(ui.LeaveGamePopup!.Find("Card/Stay")!);
        Assert.False(ui.isGameLeaveGamelOPen);
        Assert.False(ui.isSliderOpen);
        Assert.Equal(ScreenNames.Game, f.app.activeScreenName);
    }
}
