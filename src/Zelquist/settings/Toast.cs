using System.Numerics;
using Zelquist.look;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Tweens;
using Zelquist.Platform.Views;

namespace Zelquist.settings;

/// <summary>
/// A short message in a bubble that pops up and hides itself 3 s later. Child 0 is the scaler, its child 0 the
/// bubble, the bubble's child 0 the text. The toast's own view works in screen pixels (it undoes the
/// process-wide root's scale), so the scaler's screen height / 2160 keeps the bubble's size relative to a
/// 2160-pixel-high layout.
/// </summary>
public sealed class Toast : Behaviour
{
    private static readonly AppSlot<Toast?> instanceSlot = new((Toast?)null);

    /// <summary>The first toast object created; later ones do not replace it.</summary>
    public static Toast? instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    public const float ShowSeconds = 3f;
    public const float PopSeconds = 0.3f;

    /// <summary>Drawn above screens and above every other process-wide view, adverts included.</summary>
    public const int SortingOrder = Zelquist.Platform.Runtime.App.ProcessWideSortingOrder + 1000;

    /// <summary>Widest bubble, in units of a 2160-high layout; a narrower screen gets a bubble that fits it.</summary>
    public const float BubbleWidth = 1500f;
    public const float ScreenMargin = 60f;
    private const float TextInset = 110f;

    /// <summary>
    /// The bubble's lower edge, near the screen's bottom: it grows upwards from there and stays below the menu's row
    /// of icons and their captions (which end 780 units below the centre).
    /// </summary>
    public const float BottomEdge = -1040f;
    public const float TallestBubble = 250f;
    private const float TextPadding = 35f, LowestBubble = 150f;

    public const float MessageSize = 54f;
    public const float SmallestMessageSize = 36f;

    private int scaledForHeight = -1, scaledForWidth = -1;

    public View scaler => view.GetChild(0);
    public View bubble => scaler.GetChild(0);
    public Text messageText => bubble.GetChild(0).GetComponent<Text>()!;

    /// <summary>Builds the toast's views (scaler, bubble, text) under <paramref name="parent"/>.</summary>
    public static Toast Create(View parent)
    {
        var root = new View("Toast", parent) { sortingOrder = SortingOrder };
        var scalerView = new View("Scaler", root);
        var bubbleView = new View("Bubble", scalerView)
        {
            size = new Vector2(1500, LowestBubble),
            localPosition = new Vector2(0, BottomEdge + LowestBubble / 2),
            localScale = Vector2.Zero,
        };
        // The bubble never takes taps: a message must not block the screen under it.
        bubbleView.AddComponent(new Image { color = new Color(0.12f, 0.13f, 0.17f, 0.94f), cornerRadius = LowestBubble / 2, raycastTarget = false });
        var textView = new View("Text", bubbleView) { size = new Vector2(1500 - TextInset, LowestBubble - 2 * TextPadding) };
        textView.AddComponent(new Text { fontSize = MessageSize, color = Color.white, alignment = TextAlignment.MiddleCenter });
        return root.AddComponent<Toast>();
    }

    protected override void Awake() => instance ??= this;

    protected override void Start() => FitToScreen();

    protected override void Update(float dt)
    {
        if (runtime.screenHeight != scaledForHeight || runtime.screenWidth != scaledForWidth) FitToScreen();
    }

    public void ShowToast(string message)
    {
        CancelInvoke(nameof(HideToast));
        messageText.text = message ?? "";
        Arrange();
        bubble.ScaleTo(1f, PopSeconds, Ease.BackOut);
        Invoke(nameof(HideToast), ShowSeconds);
    }

    public void HideToast() => bubble.ScaleTo(0f, PopSeconds, Ease.BackIn);

    /// <summary>Whether a message is showing or about to hide.</summary>
    public bool isShowing => IsInvoking(nameof(HideToast)) || bubble.localScale.X > 0f;

    private void FitToScreen()
    {
        var app = runtime;
        scaledForHeight = app.screenHeight;
        scaledForWidth = app.screenWidth;
        view.localScale = new Vector2(1f / app.designScale);
        var s = app.screenHeight / App.DesignHeight;
        scaler.localScale = new Vector2(s, s);
        // A portrait screen is narrower than the bubble: keep a margin on both sides, the text wraps inside.
        var width = s > 0 ? Math.Min(BubbleWidth, app.screenWidth / s - 2 * ScreenMargin) : BubbleWidth;
        bubble.width = width;
        bubble.GetChild(0).width = width - TextInset;
        Arrange();
    }

    /// <summary>Wraps the message inside the bubble (smaller, then cut, when it is long) and sizes the bubble to it.</summary>
    private void Arrange()
    {
        var text = messageText;
        var width = text.view.width;
        var room = TallestBubble - 2 * TextPadding;
        var font = FitToBox.FontOf(runtime);
        var fitted = TextFit.Block(font, text.text, MessageSize, SmallestMessageSize, false, width, room);
        if (fitted.text == text.text && fitted.fontSize == MessageSize) text.ClearFitted();
        else text.ShowFitted(fitted.text, fitted.fontSize);
        var height = Math.Min(room, TextFit.Height(font, fitted.text, fitted.fontSize, false, width));
        text.view.height = height;
        bubble.height = Math.Max(LowestBubble, height + 2 * TextPadding);
        bubble.localPosition = new Vector2(0, BottomEdge + bubble.height / 2);
    }
}
