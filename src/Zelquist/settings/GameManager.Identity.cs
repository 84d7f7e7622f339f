using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.settings;

/// <summary>The identity state of the run that sign-in keeps beside the stored identity keys.</summary>
public sealed partial class GameManager
{
    private static readonly AppSlot<Sprite?> FBTextureSlot = new((Sprite?)null);

    /// <summary>The downloaded social-network picture while logged in there; none after logout.</summary>
    public static Sprite? FBTexture { get => FBTextureSlot.Value; set => FBTextureSlot.Value = value; }
}
