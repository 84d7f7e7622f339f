using System.Numerics;
using Zelquist.menu;
using Zelquist.Platform.Views;

namespace Zelquist.gamescreen;

/// <summary>
/// The game screen's colours and sizes: the menu's look (a calm dark navy, one warm accent, touch-sized controls)
/// plus the few colours only the game screen's panels use.
/// </summary>
public static class PanelStyle
{
    public static readonly Color Backdrop = MenuLook.Backdrop.WithAlpha(0f);
    public static readonly Color Surface = MenuLook.Surface;
    public static readonly Color SurfaceRaised = MenuLook.SurfaceRaised;
    public static readonly Color Divider = MenuLook.Divider;
    public static readonly Color Accent = MenuLook.Accent;
    public static readonly Color OnAccent = MenuLook.OnAccent;
    public static readonly Color TextPrimary = MenuLook.TextPrimary;
    public static readonly Color TextSecondary = MenuLook.TextSecondary;
    public static readonly Color TextMuted = MenuLook.TextMuted;
    public static readonly Color Gold = MenuLook.Gold;
    public static readonly Color Highlight = Color.FromHex("#FFD54A");
    public static readonly Color RowPlate = Color.FromHex("#E3E8F4");
    public static readonly Color RowBadge = Color.FromHex("#C9D1E4");
    public static readonly Color RowText = Color.FromHex("#1B2030");

    public const float CardRadius = MenuLook.CardRadius;
    public const float ButtonRadius = MenuLook.ButtonRadius;
    public const float ButtonHeight = MenuLook.ButtonHeight;
    public const float CardPadding = MenuLook.CardPadding;
    public const float TitleSize = MenuLook.TitleSize;
    public const float HeadingSize = MenuLook.HeadingSize;
    public const float BodySize = MenuLook.BodySize;
    public const float CaptionSize = MenuLook.CaptionSize;

    /// <summary>Covers the screen at any window shape: backdrops are drawn larger than the design canvas.</summary>
    public static readonly Vector2 FullScreen = new(4000f, 4000f);
}

/// <summary>Small builders for the pieces every panel is made of.</summary>
public static class PanelKit
{
    /// <summary>A closed panel: a full-screen dimming backdrop (its own image) at scale 0, alpha 0.</summary>
    public static View Panel(View parent, string name)
    {
        var panel = new View(name, parent) { size = PanelStyle.FullScreen, localScale = Vector2.Zero };
        panel.AddComponent(new Image { color = PanelStyle.Backdrop });
        return panel;
    }

    /// <summary>A rounded card with the accent bar along its top edge.</summary>
    public static View Card(View parent, string name, Vector2 size, float y = 0f)
    {
        var card = new View(name, parent) { size = size, localPosition = new Vector2(0, y) };
        card.AddComponent(new Image { color = PanelStyle.Surface, cornerRadius = PanelStyle.CardRadius });
        var bar = new View("AccentBar", card) { size = new Vector2(size.X * 0.34f, 14f), localPosition = new Vector2(0, size.Y / 2f - 34f) };
        bar.AddComponent(new Image { color = PanelStyle.Accent, cornerRadius = 7f, raycastTarget = false });
        return card;
    }

    public static Text Label(View parent, string name, string text, float fontSize, Vector2 position, Vector2 box,
        Color? color = null, bool bold = false, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var view = new View(name, parent) { size = box, localPosition = position };
        return view.AddComponent(new Text
        {
            text = text, fontSize = fontSize, color = color ?? PanelStyle.TextPrimary, bold = bold, alignment = alignment,
        });
    }

    /// <summary>A filled accent button with a dark caption (its child 0).</summary>
    public static Button PrimaryButton(View parent, string name, string caption, Vector2 position, float width, Action onClick) =>
        MakeButton(parent, name, caption, position, new Vector2(width, PanelStyle.ButtonHeight), PanelStyle.Accent,
            PanelStyle.OnAccent, onClick);

    /// <summary>A raised button with a light caption (its child 0).</summary>
    public static Button SecondaryButton(View parent, string name, string caption, Vector2 position, float width, Action onClick) =>
        MakeButton(parent, name, caption, position, new Vector2(width, PanelStyle.ButtonHeight), PanelStyle.SurfaceRaised,
            PanelStyle.TextPrimary, onClick);

    public static Button MakeButton(View parent, string name, string caption, Vector2 position, Vector2 size, Color fill,
        Color textColor, Action onClick)
    {
        var view = new View(name, parent) { size = size, localPosition = position };
        view.AddComponent(new Image { color = fill, cornerRadius = Math.Min(PanelStyle.ButtonRadius, size.Y / 2f) });
        var button = view.AddComponent(new Button());
        Label(view, "Caption", caption, PanelStyle.BodySize, Vector2.Zero, size, textColor, bold: true);
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round icon button (a picture on a raised disc).</summary>
    public static Button IconButton(View parent, string name, Sprite? icon, Vector2 position, float diameter, Action onClick,
        Color? fill = null)
    {
        var view = new View(name, parent) { size = new Vector2(diameter), localPosition = position };
        view.AddComponent(new Image { color = fill ?? PanelStyle.SurfaceRaised, cornerRadius = diameter / 2f });
        var button = view.AddComponent(new Button());
        var glyph = new View("Icon", view) { size = new Vector2(diameter * 0.56f) };
        glyph.AddComponent(new Image { sprite = icon, color = icon == null ? PanelStyle.TextSecondary : Color.white, raycastTarget = false, preserveAspect = true });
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
