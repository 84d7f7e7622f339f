using System.Collections;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Interaction;
using Zelquist.Platform.Services;
using Zelquist.Platform.Tweens;
using Zelquist.Platform.Views;

namespace Zelquist.Desktop.Gallery;

/// <summary>
/// Runs the gallery: the panel pops in (scale to 1 over 0.3 s with the overshoot, backdrop to alpha 0.9 over
/// 0.2 s) and closes with the pull-back; Play shakes the screen and clicks, Close closes and reopens the panel;
/// the ring resource runs as a turn clock. The previous and next buttons (and the arrow keys while no field is
/// being edited) turn the resource pages; the logo page plays the start-up reveal over and over.
/// </summary>
internal sealed class GalleryBehaviour : Behaviour
{
    public SamplePanel? panel;
    public Image? clock;
    public IReadOnlyList<GalleryPage> pages = [];
    public List<View> pageViews = [];
    public List<View> covers = [];
    public Text? title;
    public Text? counter;
    public Button? previous;
    public Button? next;
    private IAudioSource? sound;

    /// <summary>The page shown, 0-based.</summary>
    public int pageIndex { get; private set; }

    /// <summary>Shows one page and hides the others; the index wraps round.</summary>
    public void ShowPage(int index)
    {
        if (pageViews.Count == 0) return;
        pageIndex = ((index % pageViews.Count) + pageViews.Count) % pageViews.Count;
        for (var i = 0; i < pageViews.Count; i++) pageViews[i].SetActive(i == pageIndex);
        if (title != null) title.text = pages[pageIndex].title;
        if (counter != null) counter.text = $"page {pageIndex + 1} of {pageViews.Count} · {pages[pageIndex].paths.Count} pictures";
    }

    protected override void Start()
    {
        sound = runtime.audio.CreateSource("gallery");
        previous?.onClick.AddListener(() => ShowPage(pageIndex - 1));
        next?.onClick.AddListener(() => ShowPage(pageIndex + 1));
        if (covers.Count > 0) StartSequence(RevealLogo());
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
        if (runtime.focusedInput != null) return; // the arrows move the caret then
        if (Input.GetKeyDown(Key.Left)) ShowPage(pageIndex - 1);
        if (Input.GetKeyDown(Key.Right)) ShowPage(pageIndex + 1);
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

    /// <summary>The covers go one by one, as on the start-up screen, then all come back.</summary>
    private IEnumerator RevealLogo()
    {
        while (true)
        {
            foreach (var c in covers) c.SetActive(true);
            yield return Wait.Seconds(0.8f);
            foreach (var c in covers)
            {
                c.SetActive(false);
                yield return Wait.Seconds(0.5f);
            }
            yield return Wait.Seconds(1.5f);
        }
    }

    private IEnumerator CloseAndReopen()
    {
        panel!.backdropImage.FadeTo(0f, 0.2f, Ease.Linear);
        panel.card.ScaleTo(0f, 0.3f, Ease.BackIn);
        yield return Wait.Seconds(1.0f);
        Open();
    }
}
