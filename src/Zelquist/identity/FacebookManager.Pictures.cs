using Zelquist.engine.screen;
using Zelquist.menu;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.identity;

/// <summary>
/// Profile pictures: the player's own, other players' in the lobby and on the seats. Each arrives later; one
/// whose screen is gone (or whose slot, seat or login changed meanwhile) is dropped.
/// </summary>
public sealed partial class FacebookManager
{
    public void GetMyProfilePic() => getMyFBPicture(GameManager.myFbId);

    public void getMyFBPicture(string facebookId)
    {
        var address = context.graph.PictureLink(facebookId);
        Download(address, picture =>
        {
            if (picture == null || GameManager.FBLoggedIn == 0 || GameManager.myFbId != facebookId) return;
            var sprite = context.MakeSprite(picture);
            GameManager.myTexture = sprite;
            GameManager.FBTexture = sprite;
            if (!OnMenu() || MainMenu.instance is not { } menu) return;
            menu.ShowMyPictureEverywhere();
        });
    }

    /// <summary>Another player's picture for lobby slot <paramref name="index"/>, which must still show <paramref name="uid"/>.</summary>
    public void getOthersFBPicture(string fbString, int index, string uid)
    {
        var askedBy = MainMenu.instance;
        Download(fbString, picture =>
        {
            if (picture == null || !OnMenu() || MainMenu.instance is not { } menu || menu != askedBy) return;
            menu.ReceivedFBPic(index, uid, context.MakeSprite(picture));
        });
    }

    /// <summary>Another player's picture for a seat's photo <paramref name="image"/> on the game screen.</summary>
    public void getOthersFBPictureInGame(Image image, string fbString)
    {
        var askedBy = game;
        var waiting = image.sprite;
        Download(fbString, picture =>
        {
            // A seat that shows something else by now (its player left or lost) keeps it.
            if (picture == null || !OnGame() || game == null || game != askedBy || image.isDestroyed || image.sprite != waiting) return;
            image.sprite = context.MakeSprite(picture);
        });
    }

    /// <summary>Pictures asked for that have neither arrived nor been given up yet.</summary>
    public int downloadsUnderWay { get; private set; }

    private void Download(string address, Action<DownloadedPicture?> done)
    {
        downloadsUnderWay++;
        Run(ctx => ctx.pictures.FetchAsync(address, stopping.Token), picture =>
        {
            downloadsUnderWay--;
            done(picture);
        }, null);
    }
}
