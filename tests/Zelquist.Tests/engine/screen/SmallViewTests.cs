/*
 * Runs small view components one at a time on a headless host and checks them after an exact
 * number of frames or seconds. Host builds the screen with a single view, and each test attaches
 * its component through the callback.
 */
using Zelquist.engine.screen;
using Zelquist.Platform.Headless;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.Tests.engine.screen;

public class SmallViewTests
{
    /// <summary>
    /// The view is made inside the screen's setup callback and captured in a local, so the tests
    /// rely on that callback having run by the time the host is constructed. The Image is added
    /// before attach, so the component finds it there.
    /// </summary>
    private static (HeadlessHost host, View view) Host(Action<View> attach)
    {
        View? made = null;
        var host = new HeadlessHost(new DelegateAppSetup("S", r => r.Register("S", screen =>
        {
            made = new View("V", screen.root);
            made.AddComponent<Image>();
            attach(made);
        })));
        return (host, made!);
    }

    [Fact]
    public void An_image_animation_shows_each_picture_for_6_frames_and_loops()
    {
        var sprites = Enumerable.Range(0, 3).Select(i => new Sprite("p" + i)).ToList();
        var (host, view) = Host(v => v.AddComponent(new ImageAnimation { sprites = sprites }));
        var shown = new List<string?>();
        // Three pictures of 6 frames take 18 frames, and 6 more show the loop. Each picture
        // appears at the end of its 6 frames, so p0 comes at index 5 and again at 5 + 18 = 23.
        for (var i = 0; i < 24; i++)
        {
            host.Frames(1);
            shown.Add(view.image!.sprite?.name);
        }
        Assert.Equal([null, null, null, null, null, "p0"], shown.Take(6));
        Assert.Equal("p1", shown[11]);
        Assert.Equal("p2", shown[17]);
        Assert.Equal("p0", shown[23]);
    }

    [Fact]
    public void A_one_shot_animation_that_destroys_itself_removes_its_view_after_the_last_picture()
    {
        var sprites = Enumerable.Range(0, 2).Select(i => new Sprite("p" + i)).ToList();
        var (host, view) = Host(v => v.AddComponent(new ImageAnimation { sprites = sprites, loop = false, destroyOnEnd = true, spritePerFrame = 2 }));
        // Two pictures of 2 frames each last 4 frames, so the view must survive the third and go
        // on the fourth.
        host.Frames(3);
        Assert.False(view.isDestroyed);
        host.Frames(1);
        Assert.True(view.isDestroyed);
    }

    [Fact]
    public void The_cup_turns_clockwise_by_0_2_degrees_a_frame()
    {
        var (host, view) = Host(v => v.AddComponent<SpinCup>());
        host.Frames(10);
        Assert.Equal(-2f, view.rotation, 3);
    }

    [Fact]
    public void Rotate_turns_100_degrees_a_second_about_the_vertical_axis()
    {
        var (host, view) = Host(v =>
        {
            v.localScale = new System.Numerics.Vector2(2, 1);
            v.AddComponent<Rotate>();
        });
        host.Advance(0.6f);
        var rotate = view.GetComponent<Rotate>()!;
        Assert.Equal(60f, rotate.angle, 0);
        // A flat view turned by 60 degrees shows half its width.
        Assert.Equal(2f * MathF.Cos(rotate.angle * MathF.PI / 180f), view.localScale.X, 4);
        Assert.Equal(1f, view.localScale.Y);
        // 0.6 + 1.2 = 1.8 s gives 180 degrees, where the cosine is -1 and the starting width of 2
        // becomes -2.
        host.Advance(1.2f);
        Assert.Equal(180f, rotate.angle, 0);
        Assert.Equal(-2f, view.localScale.X, 1);
    }
}
