namespace Zelquist.Platform.Views;

/// <summary>
/// A particle effect on a view: the engine keeps its play state and advances its simulated time every frame
/// while it plays; the host draws the particles from these settings (headless draws nothing).
/// </summary>
public sealed class ParticleSystem : Component
{
    internal override void OnJoinedApp(Runtime.App newApp) => newApp.RegisterParticles(this);

    internal override void Release()
    {
        base.Release();
        app?.UnregisterParticles(this);
    }

    public bool isPlaying { get; private set; }

    /// <summary>Seconds of simulation so far (advanced by the host while playing, or by <see cref="Simulate"/>).</summary>
    public float time { get; set; }

    public Color startColor { get; set; } = Color.white;
    public float startSize { get; set; } = 16;
    public float startSpeed { get; set; } = 200;
    public float lifetime { get; set; } = 2;
    public float emissionRate { get; set; } = 30;
    public Sprite? sprite { get; set; }

    protected internal override Component? CloneComponent() => new ParticleSystem
    {
        startColor = startColor, startSize = startSize, startSpeed = startSpeed, lifetime = lifetime,
        emissionRate = emissionRate, sprite = sprite,
    };

    public void Play()
    {
        isPlaying = true;
    }

    public void Stop()
    {
        isPlaying = false;
    }

    /// <summary>Advances the effect by <paramref name="seconds"/> of simulated time.</summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        if (restart) time = 0;
        time += Math.Max(0, seconds);
        if (!withChildren) return;
        foreach (var child in view.children)
            child.GetComponent<ParticleSystem>()?.Simulate(seconds, true, restart);
    }
}
