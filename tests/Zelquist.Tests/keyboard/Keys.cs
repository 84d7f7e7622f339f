using Zelquist.Platform.Headless;
using Zelquist.Platform.Interaction;
using Zelquist.Platform.Views;

namespace Zelquist.Tests.keyboard;

/// <summary>Driving the app with the keyboard alone: Tab to a control by the end of its path, then Enter.</summary>
public static class Keys
{
    public static string? FocusedPath(HeadlessHost host) => host.Read(() => host.app.keyboardFocus.focused?.view.path);

    public static List<string> Order(HeadlessHost host) => host.Read(() => host.app.keyboardFocus.Order().Select(c => c.view.path).ToList());

    /// <summary>Presses Tab until a control whose path ends with <paramref name="suffix"/> has the focus.</summary>
    public static void TabTo(HeadlessHost host, string suffix)
    {
        var order = Order(host);
        for (var i = 0; i <= order.Count; i++)
        {
            if (FocusedPath(host) is { } path && path.EndsWith(suffix, StringComparison.Ordinal)) return;
            host.Press(Key.Tab);
        }
        Assert.Fail($"Tab never reaches '{suffix}'; it visits:\n" + string.Join("\n", order));
    }

    /// <summary>Tabs to the control and presses Enter, then lets the panels animate.</summary>
    public static void Press(HeadlessHost host, string suffix, float settle = 0.5f)
    {
        TabTo(host, suffix);
        host.Press(Key.Enter);
        host.Advance(settle);
    }
}
