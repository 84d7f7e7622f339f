namespace Zelquist.Platform.Runtime;

/// <summary>
/// One static of the game kept per app: declare it once as a static readonly field and read
/// <see cref="Value"/>; each app (each headless player in a test) sees its own value, starting at the default.
/// <code>
/// static readonly AppSlot&lt;GameManager?&gt; instanceSlot = new(null);
/// public static GameManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
/// </code>
/// </summary>
public sealed class AppSlot<T>
{
    private readonly Func<T> initial;

    public AppSlot(T initialValue)
    {
        initial = () => initialValue;
    }

    public AppSlot(Func<T> factory)
    {
        initial = factory;
    }

    /// <summary>The value in the current app (<see cref="App.Current"/>).</summary>
    public T Value
    {
        get => In(App.Current);
        set => Set(App.Current, value);
    }

    public T In(App app)
    {
        if (app.Slots.TryGetValue(this, out var boxed)) return (T)boxed!;
        var value = initial();
        app.Slots[this] = value;
        return value;
    }

    public void Set(App app, T value) => app.Slots[this] = value;
}
