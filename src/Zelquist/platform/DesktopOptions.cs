using System.Globalization;
using Zelquist.Desktop.Store;

namespace Zelquist.Desktop;

/// <summary>
/// The window's command-line switches. Unknown switches are left in <see cref="rest"/> for the game's own
/// modes (Program decides which setup runs).
/// </summary>
public sealed class DesktopOptions
{
    public string profile { get; private set; } = ProfileFolder.DefaultProfile;

    /// <summary>The profile's data folder (preferences, identity, analytics).</summary>
    public string profileFolder => ProfileFolder.For(profile);

    /// <summary>Close after this many frames (0 = run until closed).</summary>
    public int frames { get; private set; }

    /// <summary>Close after this many seconds (0 = run until closed).</summary>
    public double exitAfterSeconds { get; private set; }

    /// <summary>Save a PNG of the window to this path after <see cref="screenshotFrame"/> frames, then close (unless --frames runs longer).</summary>
    public string? screenshot { get; private set; }

    public int screenshotFrame { get; private set; } = 60;

    /// <summary>Print frame timings when the window closes.</summary>
    public bool frameStats { get; private set; }

    public bool noAudio { get; private set; }

    public int windowWidth { get; private set; } = 540;
    public int windowHeight { get; private set; } = 1080;

    /// <summary>--size was given: the window opens at that size, not at the one the profile kept.</summary>
    public bool sizeGiven { get; private set; }

    public List<string> rest { get; } = new();

    /// <summary>
    /// The address the app was opened with: an argument that is a "zelquist:" address or an http(s) link (the
    /// desktop entry passes the opened link this way); null when there is none.
    /// </summary>
    public string? link { get; private set; }

    public string? error { get; private set; }

    public const string Usage =
        "window switches:\n" +
        "  --profile NAME       preferences and identity of this profile (default \"default\"); one window per profile\n" +
        "  --frames N           close after N frames\n" +
        "  --exit-after SECONDS close after that many seconds\n" +
        "  --screenshot PATH    save a PNG of the window after --screenshot-frame frames (default 60), then close\n" +
        "  --screenshot-frame N the frame to capture\n" +
        "  --frame-stats        print update + draw submission time and frame interval (median, p99) at close\n" +
        "  --size WxH           window size at start (default: the size and place the profile's window last had,\n" +
        "                       else 540x1080)\n" +
        "  --no-audio           do not open the sound device\n" +
        "  ADDRESS              an invitation to open: zelquist://open?link=..., the room's deep link or its short\n" +
        "                       link; with the profile already open, the open window gets it and this launch ends\n";

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--profile":
                        o.profile = Next();
                        if (!ProfileFolder.IsValidName(o.profile))
                            throw new FormatException($"--profile: '{o.profile}' is not a profile name (1 to 64 letters, digits, '-' or '_', and not '{ProfileFolder.ServerFolderName}')");
                        break;
                    case "--frames": o.frames = PositiveInt(a, Next()); break;
                    case "--exit-after": o.exitAfterSeconds = PositiveDouble(a, Next()); break;
                    case "--screenshot": o.screenshot = Next(); break;
                    case "--screenshot-frame": o.screenshotFrame = PositiveInt(a, Next()); break;
                    case "--frame-stats": o.frameStats = true; break;
                    case "--no-audio": o.noAudio = true; break;
                    case "--size":
                    {
                        var v = Next();
                        var parts = v.Split('x');
                        if (parts.Length != 2) throw new FormatException($"--size: '{v}' is not WxH");
                        o.windowWidth = PositiveInt(a, parts[0]);
                        o.windowHeight = PositiveInt(a, parts[1]);
                        o.sizeGiven = true;
                        break;
                    }
                    default:
                        if (!Zelquist.online.DynamicLinks.IsAddress(a)) o.rest.Add(a);
                        else if (o.link == null) o.link = a;
                        else throw new FormatException($"one link at a time: '{o.link}' and '{a}'");
                        break;
                }
            }
            catch (FormatException e)
            {
                o.error = e.Message;
                return o;
            }
        }
        return o;
    }

    public bool Has(string flag) => rest.Contains(flag);

    private static int PositiveInt(string flag, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new FormatException($"{flag}: '{v}' is not a positive whole number");

    private static double PositiveDouble(string flag, string v) =>
        double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 && double.IsFinite(d)
            ? d : throw new FormatException($"{flag}: '{v}' is not a positive number of seconds");
}
