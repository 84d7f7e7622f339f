using Zelquist.Platform.Views;

namespace Zelquist.Desktop.Gallery;

/// <summary>The sample panel's views, as the gallery behaviour animates and wires them.</summary>
internal sealed class SamplePanel
{
    public static readonly Color CardColor = Color.FromHex("#232A45");
    public static readonly Color Accent = Color.FromHex("#FFB238");
    public static readonly Color Secondary = Color.FromHex("#3A4470");
    public static readonly Color Body = Color.FromHex("#C9D1F0");
    public static readonly Color Field = Color.FromHex("#151A2E");

    public const string BodyText =
        "Latin: The quick brown fox jumps over the lazy dog.\n" +
        "Ελληνικά: Ξεσκεπάζω την ψυχοφθόρα βδελυγμία.\n" +
        "Кириллица: Съешь же ещё этих мягких французских булок.\n" +
        "No glyph here: 漢字 → boxes.";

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
        var backdrop = Ui.Box(root, "PanelBackground", 0, centerY, width, height);
        var backdropImage = Ui.Paint(backdrop, Color.FromHex("#05070D"));

        var cardW = Math.Min(920, width - 100);
        var cardH = Math.Min(1060, height - 100);
        var card = Ui.Box(backdrop, "Card", 0, 0, cardW, cardH);
        Ui.Paint(Ui.Box(card, "Shadow", 0, -14, cardW + 20, cardH + 20), new Color(0, 0, 0, 0.45f), 66);
        var face = Ui.Box(card, "Face", 0, 0, cardW, cardH);
        Ui.Paint(face, CardColor, 56);
        Ui.Paint(Ui.Box(face, "AccentBar", 0, cardH / 2 - 34, 120, 10), Accent, 5);

        var inner = cardW - 120;
        var y = cardH / 2 - 110;
        Ui.Label(face, "Title", "Sample panel", 64, 0, y, inner, 90, Color.white, bold: true);
        y -= 230;
        Ui.Label(face, "Body", BodyText, 36, 0, y, inner, 340, Body, TextAlignment.UpperLeft);
        y -= 260;

        var field = Ui.Box(face, "NameField", 0, y, inner, 110);
        Ui.Paint(field, Field, 26);
        var input = field.AddComponent<TextInput>();
        var typed = Ui.Label(field, "Text", "", 42, 0, 0, inner - 60, 110, Color.white, TextAlignment.MiddleLeft);
        typed.wrap = false;
        var placeholder = Ui.Label(field, "Placeholder", "Type your name…", 42, 0, 0, inner - 60, 110, Caption, TextAlignment.MiddleLeft);
        placeholder.wrap = false;
        input.textComponent = typed;
        input.placeholder = placeholder.view;
        input.characterLimit = 24;
        y -= 150;

        Ui.Label(face, "ToggleLabel", "Sound effects", 44, -inner / 2 + 220, y, 440, 90, Color.white, TextAlignment.MiddleLeft);
        var toggleView = Ui.Box(face, "Toggle", inner / 2 - 75, y, 150, 80);
        Ui.Paint(toggleView, Secondary, 40);
        Ui.Paint(Ui.Box(toggleView, "KnobOff", -35, 0, 62, 62), Body, 31);
        var onGraphic = Ui.Box(toggleView, "On", 0, 0, 150, 80);
        Ui.Paint(onGraphic, Accent, 40);
        Ui.Paint(Ui.Box(onGraphic, "KnobOn", 35, 0, 62, 62), Color.white, 31);
        var toggle = toggleView.AddComponent<Toggle>();
        toggle.graphic = onGraphic;
        toggle.SetIsOnWithoutNotify(true);
        y -= 160;

        var buttonW = (inner - 40) / 2;
        var close = MakeButton(face, "CloseButton", "Close", -buttonW / 2 - 20, y, buttonW, Secondary, Color.white);
        var play = MakeButton(face, "PlayButton", "Play", buttonW / 2 + 20, y, buttonW, Accent, Color.FromHex("#1B1300"));
        var status = Ui.Label(face, "Status", "", 30, 0, -cardH / 2 + 45, inner, 50, Caption);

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

    private static Color Caption => GalleryLayout.Caption;

    private static Button MakeButton(View parent, string name, string label, float x, float y, float w, Color fill, Color ink)
    {
        var view = Ui.Box(parent, name, x, y, w, 124);
        Ui.Paint(view, fill, 62);
        Ui.Label(view, "Label", label, 48, 0, 0, w, 124, ink, bold: true);
        return view.AddComponent<Button>();
    }
}
