namespace Zelquist.EndToEnd.window;

/// <summary>A test that opens the real window: skipped, with the reason, when there is no X display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: the window tests need an X display (./test.sh finds one or starts Xvfb)";
    }
}

/// <summary>A table of window tests: skipped, with the reason, when there is no X display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: the window tests need an X display (./test.sh finds one or starts Xvfb)";
    }
}

/// <summary>A test that clicks real windows with xdotool: skipped, with the reason, without a display or xdotool.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: the window tests need an X display (./test.sh finds one or starts Xvfb)";
        else if (!DrivenWindow.XdotoolInstalled())
            Skip = "no xdotool: this window test clicks with real X input (apt-get install xdotool)";
    }
}
