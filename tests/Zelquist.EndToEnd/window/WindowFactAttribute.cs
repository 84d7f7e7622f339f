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
