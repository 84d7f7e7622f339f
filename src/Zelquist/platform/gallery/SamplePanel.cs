/*
 * Builds a sample settings-style card in code and hands back the parts that other code needs to
 * reach. Build works from the outside in: backdrop, card, then rows placed by a running y that
 * starts near the card's top and steps down. MakeButton supplies the two buttons of the last row.
 * No handlers are attached here; the caller gets the finished views through the returned object's
 * fields.
 */
using Zelquist.look;
using Zelquist.Platform.Views;

namespace Zelquist.Desktop.Gallery;

/// <summary>The sample panel's views, as the gallery behaviour animates and wires them.</summary>
internal sealed class SamplePanel
{
    public const string BodyText =
        "Latin: The quick brown fox jumps over the lazy dog.\n" +
        "Ελληνικά: Ξεσκεπάζω την ψυχοφθόρα βδελυγμία.\n" +
        "Кириллица: Съешь же ещё этих мягких французских булок.\n" +
        "No glyph here: 漢字 → boxes.";

    /// <summary>
    /// Being required, each of these must be set in Build's closing initializer, or the code does
    /// not compile.
    /// </summary>
    public required View backdrop;
    public required Image backdropImage;
    public required View card;
    public required Button playButton;
    public required Button closeButton;
    public required Toggle toggle;
    public required TextInput input;
    public required Text status;

    /// <summary>Builds the panel in an area of the screen (design units): a dimmed backdrop and the card on it.</summary>
    public static SamplePanel Build(View root, float width, float height, float centerY)
    {
        var backdrop = Ui.Box("PanelBackground", root, width, height, 0, centerY);
        var backdropImage = Ui.Fill(backdrop, Look.Backdrop);

        // At least 50 units stay free on each side: an 800 x 900 area gives a 700 x 800 card,
        // while 1080 x 1920 reaches the caps, 920 x 1060.
        var cardW = Math.Min(920, width - 100);
        var cardH = Math.Min(1060, height - 100);
        var card = Ui.Box("Card", backdrop, cardW, cardH);
        // With 20 extra units and a shift of 14 down, the shadow shows 24 below the face and 10 at
        // each side, and ends 4 inside its top edge.
        Ui.Fill(Ui.Box("Shadow", card, cardW + 20, cardH + 20, 0, -14), new Color(0, 0, 0, 0.45f), 66);
        var face = Ui.Box("Face", card, cardW, cardH);
        Ui.Fill(face, Look.Surface, 56);
        Ui.Fill(Ui.Box("AccentBar", face, 120, 10, 0, cardH / 2 - 34), Look.Accent, 5);

        var inner = cardW - 120;
        // y is measured from the card's centre, so a changed step moves every later row. At height
        // 1060 the rows sit at 420, 190, -70, -220 and -380.
        var y = cardH / 2 - 110;
        Ui.Label("Title", face, "Sample panel", 64, inner, 90, 0, y, Color.white, bold: true);
        y -= 230;
        Ui.Label("Body", face, BodyText, 36, inner, 340, 0, y, Look.LightGround, TextAlignment.UpperLeft);
        y -= 260;

        var field = Ui.Box("NameField", face, inner, 110, 0, y);
        Ui.Fill(field, Look.Background, 26);
        var input = field.AddComponent<TextInput>();
        var typed = Ui.Label("Text", field, "", 42, inner - 60, 110, 0, 0, Color.white, TextAlignment.MiddleLeft);
        typed.wrap = false;
        var placeholder = Ui.Label("Placeholder", field, "Type your name…", 42, inner - 60, 110, 0, 0, Look.Caption, TextAlignment.MiddleLeft);
        placeholder.wrap = false;
        input.textComponent = typed;
        input.placeholder = placeholder.view;
        input.characterLimit = 24;
        y -= 150;

        Ui.Label("ToggleLabel", face, "Sound effects", 44, 440, 90, -inner / 2 + 220, y, Color.white, TextAlignment.MiddleLeft);
        var toggleView = Ui.Box("Toggle", face, 150, 80, inner / 2 - 75, y);
        Ui.Fill(toggleView, Look.SampleSecondary, 40);
        // Both knobs keep 9 units to the track's edge: 75 - (35 + 31) at the end, (80 - 62) / 2
        // above and below.
        Ui.Fill(Ui.Box("KnobOff", toggleView, 62, 62, -35, 0), Look.LightGround, 31);
        var onGraphic = Ui.Box("On", toggleView, 150, 80, 0, 0);
        Ui.Fill(onGraphic, Look.Accent, 40);
        Ui.Fill(Ui.Box("KnobOn", onGraphic, 62, 62, 35, 0), Color.white, 31);
        var toggle = toggleView.AddComponent<Toggle>();
        toggle.graphic = onGraphic;
        toggle.SetIsOnWithoutNotify(true);
        y -= 160;

        // The buttons share the row with a gap of 40: for inner 800 each is 380 wide, centred at
        // -210 and 210.
        var buttonW = (inner - 40) / 2;
        var close = MakeButton(face, "CloseButton", "Close", -buttonW / 2 - 20, y, buttonW, Look.SampleSecondary, Color.white);
        var play = MakeButton(face, "PlayButton", "Play", buttonW / 2 + 20, y, buttonW, Look.Accent, Look.OnAccent);
        // Placed from the bottom edge, unlike the rows above.
        var status = Ui.Label("Status", face, "", 30, inner, 50, 0, -cardH / 2 + 45, Look.Caption);

        return new SamplePanel
        {
            backdrop = backdrop,
            backdropImage = backdropImage,
            card = card,
            playButton = play,
            closeButton = close,
            toggle = toggle,
            input = input,
            status = status,
        };
    }

    /// <summary>
    /// The radius 62 is half the height 124, which makes the ends fully round.
    /// </summary>
    private static Button MakeButton(View parent, string name, string label, float x, float y, float w, Color fill, Color ink)
    {
        var view = Ui.Box(name, parent, w, 124, x, y);
        Ui.Fill(view, fill, 62);
        Ui.Label("Label", view, label, 48, w, 124, 0, 0, ink, bold: true);
        return view.AddComponent<Button>();
    }
}
