using System.Globalization;
using System.Numerics;
using Zelquist.Platform.Views;

namespace Zelquist.engine.screen;

/// <summary>
/// The colour-blind marks: a shape per seat colour drawn over an orb view (its child "Mark"), so seats can be
/// told apart without telling their colours apart. The mark follows the orb's picture, "orbs/k" takes "marks/k".
/// </summary>
public static class OrbMarks
{
    public const string MarkName = "Mark";

    /// <summary>The mark's width as a share of the orb's.</summary>
    public const float Share = 0.5f;

    /// <summary>The colour number k of an orb picture "orbs/k"; 0 for any other picture or none.</summary>
    public static int ColourOf(Sprite? orb)
    {
        var name = orb?.name;
        if (name == null || !name.StartsWith("orbs/", StringComparison.Ordinal)) return 0;
        return int.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var k) && k is >= 1 and <= 8 ? k : 0;
    }

    /// <summary>Shows the mark of <paramref name="orbSprite"/>'s colour on <paramref name="orb"/>, or hides it.</summary>
    public static void Apply(View orb, Sprite? orbSprite, bool shown)
    {
        var mark = orb.Find(MarkName);
        var colour = shown ? ColourOf(orbSprite) : 0;
        if (colour == 0)
        {
            mark?.SetActive(false);
            return;
        }
        if (mark == null)
        {
            // The orb picture's ball sits a little above its middle (its shadow is below).
            mark = new View(MarkName, orb) { size = orb.size * Share, localPosition = new Vector2(0, orb.size.Y * 0.03f) };
            mark.AddComponent(new Image { raycastTarget = false, preserveAspect = true });
        }
        mark.SetActive(true);
        var image = mark.GetComponent<Image>()!;
        var sprite = orb.app?.resources.LoadSprite(MarkSprite(colour));
        if (!ReferenceEquals(image.sprite, sprite)) image.sprite = sprite;
    }

    public static string MarkSprite(int colour) => "marks/" + colour.ToString(CultureInfo.InvariantCulture);
}
