using Zelquist.art;
using Zelquist.engine.screen;
using Zelquist.platform;
using Zelquist.platform.gallery;
using Zelquist.Platform.Runtime;

namespace Zelquist;

/// <summary>The table of contents: read the switches, pick what runs, hand it to the window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--art-sheet") return ArtSheet.Run(args[1..]);
        var options = DesktopOptions.Parse(args);
        if (options.Has("--help") || options.Has("-h"))
        {
            Console.Write("usage: Zelquist [--gallery] [game switches] [window switches]\n" + QuickStart.Usage + DesktopOptions.Usage);
            return 0;
        }
        if (options.Has("--gallery")) return DesktopHost.Run(new GallerySetup(), options, ArtLoader.For(options));

        var game = new ZelquistApp(new ZelquistOptions { paths = new FixedAppPaths(options.profileFolder) });
        var quick = QuickStart.FromArgs(options.rest, game, out var error);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        return DesktopHost.Run(quick ?? (AppSetup)game, options, ArtLoader.For(options));
    }
}
