using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Behaviours;

/// <summary>
/// Code attached to a view: Awake when it joins an app's tree, Start before its first update, Update every frame
/// while enabled and its view is active, OnDestroy when released. It owns its timed sequences and scheduled
/// calls: destroying it, its view or its screen stops them at once.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> operationCache = new();

    private readonly List<Sequence> sequences = new();
    private Dictionary<string, Action>? operations;
    private App? registeredWith;

    internal bool IsAwake;
    internal bool HasStarted;

    protected Behaviour() { }

    protected Behaviour(View view) : base(view) { }

    /// <summary>Runs once, when the behaviour first sits on a view of an app's tree.</summary>
    protected virtual void Awake() { }

    /// <summary>Runs once, in the update stage of the first frame in which the behaviour is active and enabled.</summary>
    protected virtual void Start() { }

    /// <summary>Runs every frame while active and enabled; <paramref name="dt"/> is the frame time in seconds.</summary>
    protected virtual void Update(float dt) { }

    /// <summary>Runs at the end of the frame in which the behaviour (or its view) was destroyed.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>The app is shutting down (the window closed): flush what must survive. Runs before OnDestroy.</summary>
    protected virtual void OnApplicationQuit() { }

    internal void RunApplicationQuit() => OnApplicationQuit();

    /// <summary>The app this behaviour runs in (its view's), or the current one.</summary>
    protected App runtime => registeredWith ?? app ?? App.Current;

    /// <summary>Starts a timed sequence: it runs at once up to its first wait. The handle stops it.</summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var target = RequireApp();
        if (isDestroyed) throw new InvalidOperationException($"{GetType().Name} is destroyed");
        var s = new Sequence(this, routine);
        sequences.Add(s);
        return target.Sequences.Adopt(s);
    }

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences()
    {
        foreach (var s in sequences.ToArray()) s.Stop();
    }

    internal void ForgetSequence(Sequence s) => sequences.Remove(s);

    /// <summary>Names an operation for Invoke when it should not be found by reflection (or is a lambda).</summary>
    public void RegisterOperation(string name, Action operation)
    {
        operations ??= new Dictionary<string, Action>();
        operations[name] = operation;
    }

    /// <summary>Calls the operation named <paramref name="methodName"/> (a parameterless method) after a delay.</summary>
    public void Invoke(string methodName, float delay) =>
        RequireApp().Calls.Schedule(this, methodName, Resolve(methodName), delay, 0);

    /// <summary>Calls the operation after <paramref name="delay"/> and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (repeatRate <= 0) throw new ArgumentOutOfRangeException(nameof(repeatRate), "the repeat rate must be above 0");
        RequireApp().Calls.Schedule(this, methodName, Resolve(methodName), delay, repeatRate);
    }

    public void CancelInvoke(string methodName) => registeredWith?.Calls.Cancel(this, methodName);

    public void CancelInvoke() => registeredWith?.Calls.Cancel(this, null);

    public bool IsInvoking(string methodName) => registeredWith?.Calls.IsScheduled(this, methodName) ?? false;

    public bool IsInvoking() => registeredWith?.Calls.IsScheduled(this, null) ?? false;

    private Action Resolve(string name)
    {
        if (operations != null && operations.TryGetValue(name, out var registered)) return registered;
        var method = operationCache.GetOrAdd((GetType(), name), static key => FindMethod(key.Item1, key.Item2));
        if (method == null)
            throw new ArgumentException($"{GetType().Name} has no parameterless operation '{name}'", nameof(name));
        return () =>
        {
            try
            {
                method.Invoke(this, null);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        };
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    private App RequireApp() =>
        registeredWith ?? throw new InvalidOperationException(
            $"{GetType().Name} is not on a view of an app's tree; attach its view under a screen or the process-wide root first");

    internal override void OnJoinedApp(App newApp)
    {
        if (registeredWith != null && !ReferenceEquals(registeredWith, newApp)) registeredWith.Unregister(this);
        registeredWith = newApp;
        newApp.Register(this);
        if (IsAwake) return;
        IsAwake = true;
        newApp.Call(this, Awake, "Awake");
    }

    internal override void OnViewDestroyed()
    {
        base.OnViewDestroyed();
        StopAllSequences();
        CancelInvoke();
    }

    internal override void Release()
    {
        base.Release();
        var owner = registeredWith;
        if (owner == null) return;
        owner.Call(this, OnDestroy, "OnDestroy");
        owner.Unregister(this);
    }

    internal void RunStart()
    {
        HasStarted = true;
        Start();
    }

    internal void RunUpdate(float dt) => Update(dt);
}
