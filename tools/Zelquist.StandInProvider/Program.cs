/*
 * Starts a social and an Apple instance, adds the sample users, prints the settings and waits for
 * a signal. Completing the stop task lets the program run to its end, where the await using
 * declarations shut both instances down.
 */
using System.Runtime.InteropServices;
using Zelquist.StandInProvider;

// Both stand-in providers on one machine, for trying sign-in by hand: the login page asks who signs in.
var socialPort = PortArgument(args, "--social-port", 7801);
var applePort = PortArgument(args, "--apple-port", 7802);

await using var social = await StandInProvider.StartAsync(new StandInOptions { Flavour = ProviderFlavour.Social, Port = socialPort });
await using var apple = await StandInProvider.StartAsync(new StandInOptions { Flavour = ProviderFlavour.Apple, Port = applePort });
foreach (var user in SampleUsers.Social) social.AddUser(user);
foreach (var user in SampleUsers.Apple) apple.AddUser(user);

Console.WriteLine(ProviderSettings.Describe(social, apple));
Console.WriteLine("Press Ctrl+C to stop.");

var stop = new TaskCompletionSource();
void Stop(PosixSignalContext signal)
{
    // Suppresses the default termination, which would end the process before the instances are
    // disposed.
    signal.Cancel = true;
    // TrySetResult tolerates a second signal, where SetResult would throw.
    stop.TrySetResult();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
await stop.Task;

static int PortArgument(string[] args, string name, int fallback)
{
    var at = Array.IndexOf(args, name);
    if (at < 0) return fallback;
    // A missing, non-numeric or out-of-range value, such as 70000, falls through to the error and
    // exit code 2.
    if (at + 1 < args.Length && int.TryParse(args[at + 1], out var port) && port is >= 0 and <= 65535) return port;
    Console.Error.WriteLine($"{name} needs a port number (0 to 65535).");
    Environment.Exit(2);
    return fallback;
}
