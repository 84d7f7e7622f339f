using Zelquist.platform;
using Zelquist.platform.gallery;

namespace Zelquist;

/// <summary>The table of contents: read the switches, pick what runs, hand it to the window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--art-sheet")
            return art.ArtSheet.Run(args[1], args.Length >= 3 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1f);
        var options = DesktopOptions.Parse(args);
        if (options.Has("--help") || options.Has("-h"))
        {
            Console.Write("usage: Zelquist [--gallery] [window switches]\n" + DesktopOptions.Usage);
            return 0;
        }

        // The visual check of the engine's drawing; until the game's screens land it is also the default.
        var setup = new GallerySetup();
        return DesktopHost.Run(setup, options, PlaceholderArt.Fill);
    }
}
