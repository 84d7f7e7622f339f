using System.Collections;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Services;
using Zelquist.Platform.Tweens;
using Zelquist.Platform.Views;

namespace Zelquist.platform.gallery;

/// <summary>
/// Runs the gallery: the panel pops in (scale to 1 over 0.3 s with the overshoot, backdrop to alpha 0.9 over
/// 0.2 s) and closes with the pull-back; Play shakes the screen and clicks, Close closes and reopens the panel;
/// the ring resource runs as a turn clock.
/// </summary>
internal sealed class GalleryBehaviour : Behaviour
{
    public SamplePanel? panel;
    public Image? clock;
    private IAudioSource? sound;

    protected override void Start()
    {
        sound = runtime.audio.CreateSource("gallery");
        if (panel == null) return;
        panel.playButton.onClick.AddListener(() =>
        {
            Click();
            runtime.device.Vibrate();
            panel.status.text = "Play: the screen shakes as a phone would vibrate";
        });
        panel.closeButton.onClick.AddListener(() =>
        {
            Click();
            StartSequence(CloseAndReopen());
        });
        panel.toggle.onValueChanged.AddListener(on => panel.status.text = on ? "Sound effects on" : "Sound effects off");
        panel.input.onValueChanged.AddListener(v => panel.status.text = v.Length == 0 ? "" : $"Hello, {v}!");
        Open();
    }

    protected override void Update(float dt)
    {
        if (clock != null) clock.fillAmount = 1f - (float)(runtime.time.time % 3.0) / 3f;
    }

    private void Click()
    {
        if (panel?.toggle.isOn == true && runtime.audio.GetClip("click") is { } c) sound?.PlayOneShot(c);
    }

    private void Open()
    {
        panel!.card.localScale = System.Numerics.Vector2.Zero;
        panel.backdropImage.alpha = 0;
        panel.card.ScaleTo(1f, 0.3f, Ease.BackOut);
        panel.backdropImage.FadeTo(0.9f, 0.2f, Ease.Linear);
    }

    private IEnumerator CloseAndReopen()
    {
        panel!.backdropImage.FadeTo(0f, 0.2f, Ease.Linear);
        panel.card.ScaleTo(0f, 0.3f, Ease.BackIn);
        yield return Wait.Seconds(1.0f);
        Open();
    }
}
