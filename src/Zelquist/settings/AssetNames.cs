namespace Zelquist.settings;

/// <summary>The clip names the audio controller asks <c>IAudio.GetClip</c> for; the art generator registers them.</summary>
public static class SoundNames
{
    public const string Loader = "loader";
    public const string Music = "music";
    public const string Click = "click";
    public const string Jump = "jump";
    public const string StartWin = "startwin";

    public static readonly IReadOnlyList<string> all = [Loader, Music, Click, Jump, StartWin];
}

/// <summary>Resource folders and paths the settings read; the art generator fills them.</summary>
public static class ResourcePaths
{
    /// <summary>Orb pictures "orbs/1" .. "orbs/8" (seat k takes "orbs/k").</summary>
    public const string Orbs = "orbs";

    /// <summary>Avatar pictures "avatars/0" .. (the stored avatar number is the index).</summary>
    public const string Avatars = "avatars";

    public const string Flags = "flags";
    public const string World = "World";
}
