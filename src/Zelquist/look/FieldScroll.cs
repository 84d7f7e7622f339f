using Zelquist.Platform.Views;

namespace Zelquist.look;

/// <summary>
/// Keeps a one-line field's text inside its box: the box clips it, and the text moves left as far as the caret
/// needs to stay in view (<see cref="TextFit.Scroll"/>).
/// </summary>
public sealed class FieldScroll : LayoutStep
{
    private float home = float.NaN;
    private (string text, int caret, float width)? placedFor;

    /// <summary>How far the text is moved left now, in the field's units.</summary>
    public float offset { get; private set; }

    public override void Layout()
    {
        if (Sibling(ref input) is not { textComponent: { } label } field) return;
        var shown = label.view;
        if (float.IsNaN(home)) home = shown.x;
        var key = (label.text, field.caretPosition, shown.width);
        if (placedFor == key) return;
        placedFor = key;
        var font = FitToBox.FontOf(app);
        var whole = font.Measure(label.text, label.fontSize, label.bold, 0).X;
        var caret = font.Measure(label.text[..field.caretStringIndex], label.fontSize, label.bold, 0).X;
        offset = TextFit.Scroll(caret, whole, shown.width, offset);
        shown.x = home - offset;
    }

    private TextInput? input;

    protected override Component? CloneComponent() => new FieldScroll();
}
