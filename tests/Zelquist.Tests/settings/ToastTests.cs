/*
 * Tests the pop-up message: its view tree, its size on different screens, and its timing from
 * pop-up to hide. The toast object stays alive throughout; showing and hiding only change the
 * scale of its bubble, where 0 is hidden and 1 is fully shown. Tests advance a simulated clock
 * through the host, so the seconds passed to Advance add up from the moment of the ShowToast call.
 */
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.Tests.settings;

public class ToastTests
{
    [Fact]
    public void The_toast_is_scaler_then_bubble_then_text_and_starts_hidden()
    {
        using var game = new TestGame();
        game.host.Frames();
        var toast = game.Read(() => Toast.instance!);
        var scaler = toast.view.GetChild(0);
        var bubble = scaler.GetChild(0);
        var text = bubble.GetChild(0);
        Assert.Equal(("Scaler", "Bubble", "Text"), (scaler.name, bubble.name, text.name));
        Assert.NotNull(text.GetComponent<Text>());
        // Hidden means scaled to nothing: the views exist from the start and wait for the first
        // message.
        Assert.Equal(0f, bubble.localScale.X);
        Assert.True(toast.view.IsChildOf(game.app.processRoot));
    }

    /// <summary>
    /// The design width is 1500. At 1080 x 1080 the scale is 1080 / 2160 = 0.5, giving 750. At 1080
    /// x 2160 the scale is 1, but 1500 does not fit, so the width is 1080 - 2 * 60 = 960. At 540 x
    /// 1080 the screen is 1080 design units wide, leaving 960, which at scale 0.5 shows as 480.
    /// </summary>
    [Theory]
    [InlineData(2160, 2160, 1500f)]
    [InlineData(1080, 1080, 750f)]
    [InlineData(1080, 2160, 960f)]
    [InlineData(540, 1080, 480f)]
    public void The_scaler_follows_the_screen_height_and_the_bubble_fits_the_screen_width(int width, int height, float shown)
    {
        using var game = new TestGame(width: width, height: height);
        game.host.Frames();
        var toast = game.Read(() => Toast.instance!);
        // The bubble is its design size times height / 2160, as every screen's content is, unless the screen is
        // too narrow for it: then it keeps a margin of 60 design units on each side.
        Assert.Equal(height / 2160f, toast.scaler.localScale.X, 4);
        Assert.Equal(height / 2160f, toast.scaler.localScale.Y, 4);
        game.Run(() => Toast.instance!.ShowToast("You are free to provide us some feedback if you like!"));
        // Long enough for the pop-up to finish and short of the hide at 3 s, so the bounds are
        // measured at full size.
        game.host.Advance(0.5f);
        var bounds = toast.bubble.worldBounds;
        Assert.Equal(shown, bounds.width, 1);
        Assert.True(bounds.width < width, $"a {bounds.width} wide bubble on a {width} wide screen");
        Assert.True(toast.messageText.view.worldBounds.width < bounds.width);
    }

    [Fact]
    public void A_changed_screen_width_refits_the_bubble()
    {
        using var game = new TestGame(width: 2160, height: 2160);
        game.host.Frames();
        var toast = game.Read(() => Toast.instance!);
        game.Run(() => Toast.instance!.ShowToast("hi"));
        game.host.Advance(0.5f);
        Assert.Equal(1500, toast.bubble.worldBounds.width, 1);
        // Resized while the toast is still showing: both the scale and the fitted width must
        // change without another ShowToast call.
        game.host.SetScreenSize(540, 1080);
        game.host.Frames();
        Assert.Equal(0.5f, toast.scaler.localScale.X, 4);
        Assert.Equal(480, toast.bubble.worldBounds.width, 1);
    }

    [Fact]
    public void A_toast_pops_up_with_an_overshoot_and_hides_three_seconds_later()
    {
        using var game = new TestGame();
        game.host.Frames();
        var toast = game.Read(() => Toast.instance!);
        game.Run(() => GameManager.ShowToast("Room is full"));
        Assert.Equal("Room is full", toast.messageText.text);

        // The overshoot lasts only a few frames, so the scale is sampled after every frame and the
        // largest value kept.
        var peak = 0f;
        for (var t = 0f; t < 0.3f; t += TestGame.Dt)
        {
            game.host.Frames();
            peak = Math.Max(peak, toast.bubble.localScale.X);
        }
        // One frame beyond the 0.3 s loop, so that the animation has ended and the scale can be
        // compared with exactly 1.
        game.host.Frames();
        Assert.True(peak > 1.01f, $"the pop-up overshoots (peak {peak})");
        Assert.Equal(1f, toast.bubble.localScale.X);

        game.host.Advance(2.6f); // 2.9 s after the show
        Assert.Equal(1f, toast.bubble.localScale.X);
        game.host.Advance(0.2f); // the hide has begun: the back-in ease pulls back (grows) first
        Assert.True(toast.bubble.localScale.X > 1f);
        // About 3.45 s after the show, by which time the hide has run to its end and the scale is
        // exactly 0.
        game.host.Advance(0.35f);
        Assert.Equal(0f, toast.bubble.localScale.X);
    }

    [Fact]
    public void A_second_toast_restarts_the_3_s_hide()
    {
        using var game = new TestGame();
        game.host.Frames();
        var toast = game.Read(() => Toast.instance!);
        game.Run(() => GameManager.ShowToast("first"));
        game.host.Advance(1f);
        game.Run(() => GameManager.ShowToast("second"));
        Assert.Equal("second", toast.messageText.text);

        game.host.Advance(2.5f); // 3.5 s after the first: the first's hide would be under way
        Assert.Equal(1f, toast.bubble.localScale.X);
        Assert.Equal("second", toast.messageText.text);

        game.host.Advance(0.45f); // 2.95 s after the second
        Assert.Equal(1f, toast.bubble.localScale.X);
        // About 3.35 s after the second toast, so the restarted hide has finished.
        game.host.Advance(0.4f);
        Assert.Equal(0f, toast.bubble.localScale.X);
        Assert.False(toast.isShowing);
    }

    [Fact]
    public void The_first_toast_stays_the_instance()
    {
        using var game = new TestGame();
        var first = game.Read(() => Toast.instance!);
        // Creates a second toast under the same root. It must not replace the instance, or
        // messages would go to a different object from the one callers already hold.
        game.Run(() => Toast.Create(game.app.processRoot));
        game.host.Frames();
        Assert.Same(first, game.Read(() => Toast.instance));
        game.Run(() => GameManager.ShowToast("to the first"));
        Assert.Equal("to the first", first.messageText.text);
    }

    [Fact]
    public void The_toast_survives_a_screen_load_and_never_takes_taps()
    {
        using var game = new TestGame();
        game.host.Frames();
        var toast = game.Read(() => Toast.instance!);
        game.Run(() => GameManager.ShowToast("still here"));
        // The toast hangs under the process root and not under a screen, so replacing the screen
        // must neither destroy it nor interrupt the message.
        game.app.LoadScreen(ScreenNames.Loader);
        game.host.Advance(0.4f);
        Assert.False(toast.isDestroyed);
        Assert.Equal(1f, toast.bubble.localScale.X);
        // Tests the bubble's own centre while it is fully shown; a tap there must land on
        // something else or on nothing.
        Assert.NotSame(toast.bubble, game.app.HitTest(toast.bubble.worldCenter));
    }
}
