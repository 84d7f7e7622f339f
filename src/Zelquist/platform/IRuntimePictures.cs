using Zelquist.Platform.Views;

namespace Zelquist.Desktop;

/// <summary>Resources that can take a picture made while the game runs (a downloaded profile picture).</summary>
public interface IRuntimePictures
{
    /// <summary>A sprite for straight RGBA rows from the top (main thread only); it is not listed among the resources by path.</summary>
    Sprite AddPicture(string name, int width, int height, byte[] rgba);
}
