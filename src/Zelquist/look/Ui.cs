using System.Numerics;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.look;

/// <summary>
/// Small builders for code-made views: boxes, fills, labels, buttons, toggles, inputs (design units, y up, pivots at
/// the centre). Every builder takes the name and the parent first, then the size, then the position.
/// </summary>
public static class Ui
{
    public static View Box(string name, View parent, float width, float height, float x = 0, float y = 0) =>
        new(name, parent) { size = new Vector2(width, height), localPosition = new Vector2(x, y) };

    public static Image Fill(View view, Color color, float radius = 0, bool blocks = true, Sprite? sprite = null) =>
        view.AddComponent(new Image { color = color, cornerRadius = radius, raycastTarget = blocks, sprite = sprite });

    public static View Rect(string name, View parent, float width, float height, float x, float y, Color color,
        float radius = 0, bool blocks = false)
    {
        var v = Box(name, parent, width, height, x, y);
        Fill(v, color, radius, blocks);
        return v;
    }

    /// <summary>A filled circle (an orb without art).</summary>
    public static View Dot(string name, View parent, float diameter, float x, float y, Color color) =>
        Rect(name, parent, diameter, diameter, x, y, color, diameter / 2);

    public static Text Label(string name, View parent, string text, float fontSize, float width, float height,
        float x = 0, float y = 0, Color? color = null, TextAlignment align = TextAlignment.MiddleCenter, bool bold = false)
    {
        var v = Box(name, parent, width, height, x, y);
        var label = v.AddComponent(new Text
        {
            text = text, fontSize = fontSize, color = color ?? Look.TextPrimary, alignment = align, bold = bold,
        });
        v.AddComponent(new FitToBox());
        return label;
    }

    /// <summary>A picture from the resources, or nothing drawn when the art is missing.</summary>
    public static Image Picture(string name, View parent, string resource, float width, float height, float x = 0, float y = 0)
    {
        var v = Box(name, parent, width, height, x, y);
        var sprite = App.Current.resources.LoadSprite(resource);
        return v.AddComponent(new Image
        {
            sprite = sprite, color = sprite == null ? Color.clear : Color.white, preserveAspect = true, raycastTarget = false,
        });
    }

    /// <summary>A rounded button with a caption; primary buttons use the accent colour.</summary>
    public static Button Button(string name, View parent, string caption, float width, float height, float x, float y,
        Action onClick, bool primary = false, float fontSize = Sizes.BodySize)
    {
        var v = Box(name, parent, width, height, x, y);
        var pair = primary ? TextGrounds.PrimaryButton : TextGrounds.Button;
        Fill(v, pair.ground, Math.Min(Sizes.ButtonRadius, height / 2));
        Label("Text", v, caption, fontSize, width - 40, height, color: pair.ink, bold: true);
        var button = v.AddComponent(new Button());
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round button showing an icon picture, or <paramref name="glyph"/> when the icon art is missing.</summary>
    public static Button IconButton(string name, View parent, string icon, string glyph, float diameter, float x, float y,
        Action onClick, Color? color = null)
    {
        var v = Box(name, parent, diameter, diameter, x, y);
        Fill(v, color ?? Look.SurfaceRaised, diameter / 2);
        var sprite = App.Current.resources.LoadSprite(IconPath(icon));
        if (sprite != null)
        {
            var pic = Box("Icon", v, diameter * 0.56f, diameter * 0.56f);
            pic.AddComponent(new Image { sprite = sprite, preserveAspect = true, raycastTarget = false });
        }
        else
        {
            Label("Icon", v, glyph, diameter * 0.42f, diameter, diameter, bold: true);
        }
        var button = v.AddComponent(new Button());
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>"icons/NAME" for a bare icon name; a name with a folder is used as it is.</summary>
    public static string IconPath(string icon) => icon.Contains('/') ? icon : "icons/" + icon;

    /// <summary>A labelled on/off switch: a track with a knob that shows while on.</summary>
    public static Toggle Switch(string name, View parent, string caption, float width, float y)
    {
        var row = Box(name, parent, width, 120, 0, y);
        Label("Label", row, caption, Sizes.BodySize, width - 220, 120, -110, 0, align: TextAlignment.MiddleLeft);
        var track = Rect("Track", row, 170, 84, width / 2 - 95, 0, Look.Divider, 42, blocks: true);
        var on = Rect("On", track, 170, 84, 0, 0, Look.Accent, 42);
        Dot("Knob", on, 64, 43, 0, Look.OnAccent);
        Dot("KnobOff", track, 64, -43, 0, Look.TextMuted).SetAsFirstSibling();
        var toggle = track.AddComponent(new Toggle { graphic = on });
        return toggle;
    }

    /// <summary>
    /// A selectable chip (difficulty, board size) that shows its accent while on. The off caption lies under the
    /// accent, which covers it with its own dark caption: drawn above, the light caption would sit on the accent.
    /// </summary>
    public static Toggle Chip(string name, View parent, string caption, float width, float height, float x, float y)
    {
        var v = Rect(name, parent, width, height, x, y, TextGrounds.Chip.ground, height / 2, blocks: true);
        Label("Text", v, caption, TextGrounds.Chip.size, width - 20, height, color: TextGrounds.Chip.ink, bold: true);
        var on = Rect("On", v, width, height, 0, 0, TextGrounds.SelectedChip.ground, height / 2);
        Label("Text", on, caption, TextGrounds.SelectedChip.size, width - 20, height, color: TextGrounds.SelectedChip.ink, bold: true);
        return v.AddComponent(new Toggle { graphic = on });
    }

    /// <summary>A single-line text field with a placeholder; its box clips the text, which scrolls to keep the caret in view.</summary>
    public static TextInput Input(string name, View parent, string placeholder, float width, float height, float x, float y,
        int limit = 0)
    {
        var v = Rect(name, parent, width, height, x, y, TextGrounds.Input.ground, 28, blocks: true);
        v.clipsChildren = true;
        var ph = Label("Placeholder", v, placeholder, TextGrounds.Placeholder.size, width - 60, height,
            color: TextGrounds.Placeholder.ink, align: TextAlignment.MiddleLeft);
        var text = Label("Text", v, "", TextGrounds.Input.size, width - 60, height, color: TextGrounds.Input.ink,
            align: TextAlignment.MiddleLeft);
        text.wrap = false;
        var field = v.AddComponent(new TextInput { textComponent = text, placeholder = ph.view, characterLimit = limit });
        v.AddComponent(new FieldScroll());
        return field;
    }
}
