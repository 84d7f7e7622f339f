using Zelquist.art;
using Zelquist.platform;
using Zelquist.platform.gallery;
using Zelquist.Platform.Runtime;

namespace Zelquist;

/// <summary>The table of contents: read the switches, pick what runs, hand it to the window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--art-sheet") return art.ArtSheet.Run(args[1..]);
        var options = DesktopOptions.Parse(args);
        if (options.Has("--help") || options.Has("-h"))
        {
            Console.Write("usage: Zelquist [--gallery] [window switches]\n" + DesktopOptions.Usage);
            return 0;
        }

        AppSetup setup = options.Has("--gallery")
            ? new GallerySetup()
            : new ZelquistApp(new ZelquistOptions { paths = new FixedAppPaths(options.profileFolder) });
        return DesktopHost.Run(setup, options, ArtLoader.For(options));
    }
}
