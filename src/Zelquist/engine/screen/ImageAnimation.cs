/*
 * Steps a view's image through a list of sprites by counting updates, not elapsed time, so
 * playback speed follows the frame rate.
 */
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Views;

namespace Zelquist.engine.screen;

/// <summary>Shows a list of pictures in turn on its view's image, each for a number of frames.</summary>
public sealed class ImageAnimation : Behaviour
{
    public List<Sprite> sprites = new();
    public int spritePerFrame = 6;
    public bool loop = true;
    public bool destroyOnEnd;
    public int index;
    public int frame;
    public Image? image;

    protected override void Awake() => image ??= view.GetComponent<Image>();

    protected override void Update(float dt)
    {
        if (sprites.Count == 0) return;
        // With loop off, index rests at sprites.Count after the last picture; returning here keeps
        // sprites[index] in range.
        if (!loop && index >= sprites.Count) return;
        frame++;
        // With spritePerFrame 6, the first picture is set on the sixth update.
        if (frame < spritePerFrame) return;
        if (image != null) image.sprite = sprites[index];
        frame = 0;
        index++;
        if (index < sprites.Count) return;
        if (loop) index = 0;
        if (destroyOnEnd) view.Destroy();
    }
}
