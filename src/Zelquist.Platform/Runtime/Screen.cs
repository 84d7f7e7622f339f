using System.Numerics;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Runtime;

/// <summary>A loaded screen: its name and its content root, laid out in design units of a 2160-high canvas.</summary>
public sealed class Screen
{
    internal Screen(string name, App app, View root)
    {
        this.name = name;
        this.app = app;
        this.root = root;
    }

    public string name { get; }
    public App app { get; }

    /// <summary>The content root: scaled by screen height / 2160, sized to the screen in design units.</summary>
    public View root { get; }

    public Vector2 designSize => root.size;

    /// <summary>A screen controller on its own view under the screen's root (lives as long as the screen).</summary>
    public T AddBehaviour<T>(string name) where T : Behaviours.Behaviour, new() => new View(name, root).AddComponent<T>();
}

/// <summary>The screens of a game by name, each with the builder that lays it out.</summary>
public sealed class ScreenRegistry
{
    private readonly Dictionary<string, Action<Screen>> builders = new();

    public void Register(string name, Action<Screen> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
    }

    public bool Contains(string name) => builders.ContainsKey(name);

    public IEnumerable<string> names => builders.Keys;

    internal Action<Screen> Get(string name) =>
        builders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"no screen named '{name}' is registered", nameof(name));
}
