using Zelquist.art;

namespace Zelquist.Tests.art;

/// <summary>One generation shared by the art tests; generating takes a fraction of a second.</summary>
internal static class Art
{
    private static readonly Lazy<ArtLibrary> Shared = new(() => ArtLibrary.Generate());

    public static ArtLibrary Library => Shared.Value;
}
