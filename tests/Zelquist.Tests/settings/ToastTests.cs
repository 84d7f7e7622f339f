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
        Assert.Equal(0f, bubble.localScale.X);
        Assert.True(toast.view.IsChildOf(game.app.processRoot));
    }

    [Theory]
    [InlineData(2160, 1f)]
    [InlineData(1080, 0.5f)]
    public void The_scaler_follows_the_screen_height_and_the_bubble_keeps_its_design_size(int height, float scale)
    {
        using var game = new TestGame(width: height / 2, height: height);
        game.host.Frames();
        var toast = game.Read(() => Toast.instance!);
        Assert.Equal(scale, toast.scaler.localScale.X, 4);
        Assert.Equal(scale, toast.scaler.localScale.Y, 4);
        // On screen the bubble is its design size times height / 2160, as every screen's content is.
        game.Run(() => Toast.instance!.ShowToast("hi"));
        game.host.Advance(0.5f);
        Assert.Equal(1500 * scale, toast.bubble.worldBounds.width, 1);

        game.host.SetScreenSize(540, 1080);
        game.host.Frames();
        Assert.Equal(0.5f, toast.scaler.localScale.X, 4);
        Assert.Equal(750, toast.bubble.worldBounds.width, 1);
    }

    [Fact]
    public void A_toast_pops_up_with_an_overshoot_and_hides_three_seconds_later()
    {
        using var game = new TestGame();
        game.host.Frames();
        var toast = game.Read(() => Toast.instance!);
        game.Run(() => GameManager.ShowToast("Room is full"));
        Assert.Equal("Room is full", toast.messageText.text);

        var peak = 0f;
        for (var t = 0f; t < 0.3f; t += TestGame.Dt)
        {
            game.host.Frames();
            peak = Math.Max(peak, toast.bubble.localScale.X);
        }
        game.host.Frames();
        Assert.True(peak > 1.01f, $"the pop-up overshoots (peak {peak})");
        Assert.Equal(1f, toast.bubble.localScale.X);

        game.host.Advance(2.6f); // 2.9 s after the show
        Assert.Equal(1f, toast.bubble.localScale.X);
        game.host.Advance(0.2f); // the hide has begun: the back-in ease pulls back (grows) first
        Assert.True(toast.bubble.localScale.X > 1f);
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
        game.host.Advance(0.4f);
        Assert.Equal(0f, toast.bubble.localScale.X);
        Assert.False(toast.isShowing);
    }

    [Fact]
    public void The_first_toast_stays_the_instance()
    {
        using var game = new TestGame();
        var first = game.Read(() => Toast.instance!);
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
        game.app.LoadScreen(ScreenNames.Loader);
        game.host.Advance(0.4f);
        Assert.False(toast.isDestroyed);
        Assert.Equal(1f, toast.bubble.localScale.X);
        Assert.NotSame(toast.bubble, game.app.HitTest(toast.bubble.worldCenter));
    }
}
