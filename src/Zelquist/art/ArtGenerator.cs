namespace Zelquist.art;

/// <summary>Draws every picture and synthesises every clip, spread over the machine's cores.</summary>
internal static class ArtGenerator
{
    public static ArtLibrary Generate(float scale)
    {
        if (!(scale > 0) || scale > 8) throw new ArgumentOutOfRangeException(nameof(scale), scale, "expected 0 < scale <= 8");
        var clipTask = Task.Run(SoundArt.Clips);
        var jobs = AllJobs().ToArray();
        var images = new ArtImage[jobs.Length];
        // the logo and the big grids are the slow ones: start them first
        var order = Enumerable.Range(0, jobs.Length)
            .OrderByDescending(i => jobs[i].BaseWidth * jobs[i].BaseHeight).ToArray();
        Parallel.For(0, order.Length, n => images[order[n]] = jobs[order[n]].Render(scale));
        return new ArtLibrary(scale, images, clipTask.GetAwaiter().GetResult());
    }

    internal static IEnumerable<ArtJob> AllJobs() =>
        OrbArt.Jobs()
            .Concat(MarkArt.Jobs())
            .Concat(FlagArt.Jobs())
            .Concat(AvatarArt.Jobs())
            .Concat(EmojiArt.Jobs())
            .Concat(UiArt.Jobs())
            .Concat(IconArt.Jobs())
            .Concat(LogoArt.Jobs());
}
