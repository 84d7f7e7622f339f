using System.Runtime.CompilerServices;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;
using Zelquist.Platform.Views;

namespace Zelquist.look;

/// <summary>
/// Keeps the label on its view inside the view's box: a line shrinks and then ends in an ellipsis, wrapped text
/// shrinks until its lines fit the height (<see cref="TextFit"/>). Only the drawn text changes; the label's text
/// stays whole for the code that reads it. A text a field edits is left to the field.
/// </summary>
public sealed class FitToBox : LayoutStep
{
    private (string text, float size, bool bold, bool wrap, float width, float height)? fittedFor;
    private bool cut;

    /// <summary>The smallest size the label shrinks to; 0 takes <see cref="TextFit.FloorFor"/>.</summary>
    public float floor { get; set; }

    /// <summary>What the label last showed in its box.</summary>
    public FittedText last { get; private set; }

    public static ITextMeasurer FontOf(App? app) => (app ?? App.Current).services.textMeasurer;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Layout()
    {
        // A field's own text scrolls inside its box instead (FieldScroll).
        if (Sibling(ref labelFound) is not { } label || label.editedBy != null) return;
        var key = (label.text, label.fontSize, label.bold, label.wrap, view.width, view.height);
        // A text changed and changed back this frame has dropped its fitting: the flag tells.
        if (fittedFor == key && label.isFitted == cut) return;
        var least = floor > 0 ? Math.Min(floor, label.fontSize) : TextFit.FloorFor(label.fontSize);
        var font = FontOf(app);
        last = label.wrap
            ? TextFit.Block(font, label.text, label.fontSize, least, label.bold, view.width, view.height)
            : TextFit.Line(font, label.text, label.fontSize, least, label.bold, view.width);
        cut = last.text != label.text || last.fontSize != label.fontSize;
        if (cut) label.ShowFitted(last.text, last.fontSize);
        else label.ClearFitted();
        fittedFor = key;
    }

    private Text? labelFound;

    protected override Component? CloneComponent() => new FitToBox { floor = floor };
}
