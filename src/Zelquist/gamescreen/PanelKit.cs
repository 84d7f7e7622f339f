/*
 * Assembles the backdrops, cards, labels, buttons and pictures of the game screen's panels from
 * plain views with image, text and button components. The methods keep no state: each hangs a new
 * view under the given parent and returns the view or component that the caller goes on to use.
 * The captioned buttons all go through MakeButton, which uses Label for the caption. Positions are
 * offsets from the parent's centre, with y pointing up.
 */
using System.Numerics;
using Zelquist.look;
using Zelquist.Platform.Views;

namespace Zelquist.gamescreen;

/// <summary>Small builders for the pieces every panel is made of.</summary>
public static class PanelKit
{
    /// <summary>A closed panel: a full-screen dimming backdrop (its own image) at scale 0, alpha 0.</summary>
    public static View Panel(View parent, string name)
    {
        // Scale zero keeps the new panel out of sight until it is opened, as PanelAnimation.Open
        // does, so content can be added to it beforehand.
        var panel = new View(name, parent) { size = Sizes.FullScreen, localScale = Vector2.Zero };
        panel.AddComponent(new Image { color = Look.PanelBackdrop });
        return panel;
    }

    /// <summary>A rounded card with the accent bar along its top edge.</summary>
    public static View Card(View parent, string name, Vector2 size, float y = 0f)
    {
        var card = new View(name, parent) { size = size, localPosition = new Vector2(0, y) };
        card.AddComponent(new Image { color = Look.Surface, cornerRadius = Sizes.CardRadius });
        // Measured from the card's centre: on a card 800 high the bar's middle sits at 400 - 34 =
        // 366, so the 14-high bar begins 27 below the top edge. The radius of 7 is half its
        // height, which rounds the ends fully.
        var bar = new View("AccentBar", card) { size = new Vector2(size.X * 0.34f, 14f), localPosition = new Vector2(0, size.Y / 2f - 34f) };
        bar.AddComponent(new Image { color = Look.Accent, cornerRadius = 7f, raycastTarget = false });
        return card;
    }

    public static Text Label(View parent, string name, string text, float fontSize, Vector2 position, Vector2 box,
        Color? color = null, bool bold = false, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var view = new View(name, parent) { size = box, localPosition = position };
        var label = view.AddComponent(new Text
        {
            text = text, fontSize = fontSize, color = color ?? Look.TextPrimary, bold = bold, alignment = alignment,
        });
        view.AddComponent(new FitToBox());
        return label;
    }

    /// <summary>A filled accent button with a dark caption (its child 0).</summary>
    public static Button PrimaryButton(View parent, string name, string caption, Vector2 position, float width, Action onClick) =>
        MakeButton(parent, name, caption, position, new Vector2(width, Sizes.ButtonHeight), Look.Accent,
            Look.OnAccent, onClick);

    /// <summary>A raised button with a light caption (its child 0).</summary>
    public static Button SecondaryButton(View parent, string name, string caption, Vector2 position, float width, Action onClick) =>
        MakeButton(parent, name, caption, position, new Vector2(width, Sizes.ButtonHeight), Look.SurfaceRaised,
            Look.TextPrimary, onClick);

    public static Button MakeButton(View parent, string name, string caption, Vector2 position, Vector2 size, Color fill,
        Color textColor, Action onClick)
    {
        var view = new View(name, parent) { size = size, localPosition = position };
        // The radius is capped at half the height, so a low button becomes a pill: one 68 high
        // gets at most 34.
        view.AddComponent(new Image { color = fill, cornerRadius = Math.Min(Sizes.ButtonRadius, size.Y / 2f) });
        var button = view.AddComponent(new Button());
        // The caption has to stay the first child, because ReplayBar reaches it through
        // GetChild(0) to change its text and size.
        Label(view, "Caption", caption, Sizes.BodySize, Vector2.Zero, size, textColor, bold: true);
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round icon button (a picture on a raised disc).</summary>
    public static Button IconButton(View parent, string name, Sprite? icon, Vector2 position, float diameter, Action onClick,
        Color? fill = null)
    {
        var view = new View(name, parent) { size = new Vector2(diameter), localPosition = position };
        view.AddComponent(new Image { color = fill ?? Look.SurfaceRaised, cornerRadius = diameter / 2f });
        var button = view.AddComponent(new Button());
        var glyph = new View("Icon", view) { size = new Vector2(diameter * 0.56f) };
        // Without an icon the glyph is a plain shape in the secondary text colour; white leaves a
        // real picture's colours unchanged. It ignores raycasts so that a tap on it reaches the
        // button.
        glyph.AddComponent(new Image { sprite = icon, color = icon == null ? Look.TextSecondary : Color.white, raycastTarget = false, preserveAspect = true });
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A picture that lets taps through to what carries it.</summary>
    public static Image Picture(View parent, string name, Sprite? sprite, Vector2 position, Vector2 size, Color? tint = null)
    {
        var view = new View(name, parent) { size = size, localPosition = position };
        return view.AddComponent(new Image
        {
            sprite = sprite, color = tint ?? Color.white, raycastTarget = false, preserveAspect = true,
        });
    }
}
