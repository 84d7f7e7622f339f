namespace Zelquist.Platform.Runtime;

/// <summary>The current app's clock, read the way game code reads the engine's time.</summary>
public static class Time
{
    public static float deltaTime => App.Current.time.deltaTime;
    public static float time => (float)App.Current.time.time;
    public static float unscaledTime => (float)App.Current.time.unscaledTime;
    public static float fixedTime => (float)App.Current.time.fixedTime;
    public static float fixedDeltaTime => App.Current.time.fixedDeltaTime;
    public static long frameCount => App.Current.time.frameCount;
}
