using Zelquist.Platform.Runtime;

namespace Zelquist.identity;

/// <summary>The command-line switches of sign-in: another settings file, and a browser for scripts.</summary>
public static class SignInSwitches
{
    public const string Usage =
        "sign-in switches:\n" +
        "  --sign-in FILE       the sign-in settings (providers' addresses and client ids) from FILE instead of the\n" +
        "                       shipped identity/sign-in.json\n" +
        "  --sign-in-browser auto  no browser window: the app requests the provider's login page itself and follows\n" +
        "                       it back (scripts against the stand-in provider, whose next login is a fixed user)\n";

    /// <summary>The sign-in the switches ask for; <paramref name="error"/> says what is wrong with them.</summary>
    public static SignInSetup Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var file = Value(args, "--sign-in");
        var browser = Value(args, "--sign-in-browser");
        SignInSettings? settings = null;
        Task<SignInSettings>? reading = null;
        // The shipped file's problems go unreported, so nothing waits for it: it is read while the window opens.
        if (file == null) reading = Task.Run(() => SignInSettings.Load(SignInSettings.ShippedPath, out _));
        else if (file.Length == 0 || file.StartsWith("--", StringComparison.Ordinal))
        {
            error = "--sign-in: a settings file is needed";
            return new SignInSetup();
        }
        else
        {
            settings = SignInSettings.Load(file, out var problem);
            if (problem != null)
            {
                error = "--sign-in: " + problem;
                return new SignInSetup();
            }
        }
        Func<App, IAuthorizationOpener>? opener = null;
        if (browser != null)
        {
            if (browser != "auto")
            {
                error = $"--sign-in-browser: '{browser}' is not auto";
                return new SignInSetup();
            }
            var following = new FollowingOpener();
            opener = _ => following;
        }
        return reading != null
            ? new SignInSetup { reading = reading, browser = opener }
            : new SignInSetup { settings = settings!, browser = opener };
    }

    private static string? Value(IReadOnlyList<string> args, string name)
    {
        for (var i = 0; i < args.Count; i++)
            if (args[i] == name) return i + 1 < args.Count ? args[i + 1] : "";
        return null;
    }
}
