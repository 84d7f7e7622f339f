using Zelquist.Core.engine.game;
using Zelquist.identity;
using Zelquist.menu;
using Zelquist.settings;
using Zelquist.StandInProvider;

namespace Zelquist.Tests.identity;

/// <summary>Pictures through the app against the stand-in's graph: dropped when bad or late, kept to their slot.</summary>
public class PictureFlowTests : IClassFixture<SignInRig>
{
    private readonly SignInRig rig;

    public PictureFlowTests(SignInRig rig)
    {
        this.rig = rig;
    }

    public static TheoryData<string> BadPictures => new() { "not an image", "too large", "too slow" };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_bad_picture_is_dropped_and_the_avatar_stays(string kind)
    {
        // The last arm takes whatever is not named before it, so a new kind needs its own arm or
        // it would test the slow picture again.
        var user = kind switch { "not an image" => SignInRig.NotAnImage, "too large" => SignInRig.TooLarge, _ => SignInRig.TooSlow };
        using var app = rig.Start(pictureTimeout: TimeSpan.FromSeconds(1));
        rig.social.NextLoginUser = user;
        app.m.Do(x => x.OnFbButtonClick());
        // The name shows that the login itself went through; settling afterwards gives the picture
        // time to fail, so the checks below see the final state.
        app.Until(() => GameManager.playerName == user.FirstName + " " + user.LastName, "the name");
        app.Settled();
        Assert.Equal(1, app.Read(() => GameManager.FBLoggedIn));
        Assert.Null(app.Read(() => GameManager.FBTexture));
        Assert.Equal("avatars/0", app.Read(() => GameManager.myTexture!.name));
        Assert.Equal("avatars/0", app.m.Read(x => x.playerProfileImage!.sprite!.name));
    }

    /// <summary>
    /// The link has two meanings: with isFb 1 it is the address of a picture, with isFb 0 the
    /// number of an avatar, so "4" shows avatars/4.
    /// </summary>
    private static PlayerData Seat(int turn, string uid, string name, int isFb, string link) =>
        new() { muTurn = turn, uid = uid, name = name, IsFB = isFb, ProfileLink = link };

    /// <summary>
    /// The trim keeps a single slash between base and subject, whether or not the base ends in one.
    /// </summary>
    private string PictureOf(StandInUser user) =>
        rig.social.GraphBase.AbsoluteUri.TrimEnd('/') + "/" + user.Subject + GraphApi.PicturePath;

    [Fact]
    public void A_lobby_picture_reaches_its_slot_only_while_the_slot_shows_that_player()
    {
        using var app = rig.Start();
        app.m.Do(x =>
        {
            x.OpenSearchingPanel();
            x.DataInitializedOnSearcjhing = false;
            x.initializePlayerDataOnSearching(4);
        });
        app.m.Settle();
        // The player's own seat carries the app's real id, by which the lobby tells it from the
        // opponents. Opponents fill the slots from 0, so turn 2 lands in slot 0 and turn 3 in slot
        // 1.
        var me = app.Read(() => GameManager.myUserAuthID);
        // Turns count from 1; this filler at index 0 makes each entry's list index equal its turn.
        var placeholder = new PlayerData { muTurn = 0, uid = "" };
        app.m.Do(x => x.FillPlayerDataOnSearching([placeholder, Seat(1, me, "Rita", 0, "0"),
            Seat(2, SignInRig.Ada.Subject, "Ada", 1, PictureOf(SignInRig.Ada)),
            Seat(3, SignInRig.Alan.Subject, "Alan", 1, PictureOf(SignInRig.Alan))]));
        // Before Alan's picture can arrive, Alan leaves and Bo takes his slot.
        app.m.Do(x => x.FillPlayerDataOnSearching([placeholder, Seat(1, me, "Rita", 0, "0"),
            Seat(2, SignInRig.Ada.Subject, "Ada", 1, PictureOf(SignInRig.Ada)), Seat(3, "bo-device", "Bo", 0, "4")]));
        app.Settled();

        Assert.StartsWith("pictures/", app.m.Read(x => x.PlayerDataOnSearchingArr[0].image!.sprite!.name));
        Assert.Equal("Bo", app.m.Read(x => x.PlayerDataOnSearchingArr[1].text!.text));
        // Had Alan's late picture been applied by slot alone, a pictures/ sprite would stand here
        // instead of Bo's avatar.
        Assert.Equal("avatars/4", app.m.Read(x => x.PlayerDataOnSearchingArr[1].image!.sprite!.name));
    }

    [Fact]
    public void A_picture_that_arrives_after_the_menu_is_gone_is_dropped()
    {
        using var app = rig.Start();
        app.m.Do(x =>
        {
            x.OpenSearchingPanel();
            x.DataInitializedOnSearcjhing = false;
            x.initializePlayerDataOnSearching(2);
        });
        app.m.Settle();
        // Kept so that the slot of the replaced menu can still be read at the end.
        var oldMenu = app.m.menu;
        // The slow picture arrives seconds after the game screen replaced the menu.
        app.m.Do(x =>
        {
            x.FillPlayerDataOnSearching([new PlayerData { muTurn = 0, uid = "" },
                Seat(1, SignInRig.TooSlow.Subject, "Sam", 1, PictureOf(SignInRig.TooSlow))]);
            // Loaded in the same step as the fill, so the download has begun but its picture
            // cannot have arrived before the menu goes.
            Zelquist.Platform.Runtime.App.Current.LoadScreen(ScreenNames.Game);
        });
        app.Settled();
        Assert.Equal(ScreenNames.Game, app.Read(() => app.m.host.app.activeScreenName));
        // A count of zero shows that the download is over, so the unchanged avatar below means its
        // result was dropped and is not merely still to come.
        Assert.Equal(0, app.Read(() => FacebookManager.instance!.downloadsUnderWay));
        Assert.Equal("avatars/1", oldMenu.PlayerDataOnSearchingArr[0].image!.sprite!.name);
    }
}

/// <summary>Seat photos on the online game screen: a social-network player's picture replaces the stand-in avatar.</summary>
public class SeatPictureTests : IClassFixture<SignInRig>
{
    private readonly SignInRig rig;

    public SeatPictureTests(SignInRig rig)
    {
        this.rig = rig;
    }

    [Fact]
    public void A_social_players_seat_shows_the_downloaded_picture_and_a_seat_whose_player_left_keeps_its_own()
    {
        var game = Zelquist.Tests.engine.screen.GameScreenHost.Online(3);
        var link = rig.social.GraphBase.AbsoluteUri.TrimEnd('/') + "/" + SignInRig.Ada.Subject + GraphApi.PicturePath;
        var slow = rig.social.GraphBase.AbsoluteUri.TrimEnd('/') + "/" + SignInRig.TooSlow.Subject + GraphApi.PicturePath;
        // Each changed entry is written back to its place, so the change holds whether entries are
        // values or references.
        var ada = game.players[2];
        ada.IsFB = 1;
        ada.ProfileLink = link;
        game.players[2] = ada;
        var sam = game.players[3];
        sam.IsFB = 1;
        sam.ProfileLink = slow;
        game.players[3] = sam;
        using var s = new Zelquist.Tests.engine.screen.GameScreenHost(game, online: true, myTurn: 1,
            prepare: services =>
            {
                var res = (Zelquist.Platform.Services.MemoryResources)services.resources;
                // The bound is inclusive: eleven names, emoji/0 to emoji/10.
                for (var i = 0; i <= 10; i++) res.Add("emoji/" + i);
                res.Add("avatars/0");
            },
            signIn: new SignInSetup { settings = rig.Settings() });
        // Sam's slow picture is still on its way when Sam leaves: the seat shows the departed picture.
        var departed = new Zelquist.Platform.Views.Sprite("departed");
        // Setting the sprite by hand plays the departure; a sprite made only for this test cannot
        // be mistaken for an avatar or a download.
        s.Run(c => c.game.players[3].PhotoAtHUD!.sprite = departed);
        // Both seats' downloads must have ended, Sam's too, or the check on his seat would prove
        // nothing.
        Assert.True(s.host.RunUntil(() => FacebookManager.instance!.downloadsUnderWay == 0, SignInRig.Patience));
        Assert.StartsWith("pictures/", s.game.players[2].PhotoAtHUD!.sprite!.name);
        Assert.Same(departed, s.game.players[3].PhotoAtHUD!.sprite);
    }
}
