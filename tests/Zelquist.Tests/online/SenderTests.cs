/*
 * Checks the exact JSON text that MultiplayerHandler's send methods put on the socket, and the
 * cases in which they send nothing. Connected builds an app on the game screen or the menu, plants
 * the client end of a loopback socket in SocketHandler and fills GameManager through Player.
 * SendCase then turns a case name into one send call, and the test reads the result at the peer.
 * Frames are compared as text, so field order and the quoting of numbers count. To show that
 * nothing was sent, a test sends a known frame afterwards and expects that one first.
 */
using Zelquist.Core.engine.game;
using Zelquist.online;
using Zelquist.settings;
using Zelquist.Tests.gamescreen;

namespace Zelquist.Tests.online;

public class SenderTests
{
    /// <summary>
    /// Replaces the TOKEN marker in the expected did and profile frames. Player does not set it, so
    /// it has to equal the token the fixture's app already holds.
    /// </summary>
    private const string Token = "fedcba9876543210fedcba9876543210";

    // A player whose device id, server identity and names all differ, so each frame shows which one it used.
    private static void Player()
    {
        GameManager.myDeviceID = "dev-1";
        // Goes into leave, leaderboard and the buddy frames, while did and start carry the device
        // id dev-1. The profile frame uses dev-1 for both of its ids under DeviceLogin, and this
        // one as UserAuthID under AppleLogin.
        GameManager.myUserAuthID = "auth-9";
        GameManager.playerName = "Ann";
        GameManager.myAvatar = 3;
        GameManager.myCountry = "Peru";
        GameManager.WinCount = 5;
        GameManager.LoseCount = 2;
        GameManager.serverRelease = "r1";
        GameManager.roomName = "room-A";
        // As a joiner the did frame names room-A in roomJoineName; a creator's did frame has 0
        // there, whatever roomName holds.
        GameManager.isCreator = false;
        // The setup is read, changed and assigned back, so the change holds even if the property
        // hands out a copy.
        var setup = GameManager.gameProperties;
        setup.totalPlayer = 4;
        // The size name gives columns first: size_10X16 becomes Columns 10 and Rows 16 in the
        // frames.
        setup.mapSize = mapSizeEnum.size_10X16;
        setup.isPrivate = true;
        GameManager.gameProperties = setup;
    }

    /// <summary>
    /// The app has to exist before its state is set, so the fixture comes first, then the socket
    /// pair, then the values. With onGame false the app starts on the menu, which turns
    /// readyToStartNew from 0 to 1 in the did frame. The caller disposes both results.
    /// </summary>
    private static async Task<(PanelsFixture f, LoopbackSocket peer)> Connected(bool onGame = true)
    {
        var game = Games.OnlineOver((1, 0, false, false), (2, 0, false, false));
        game.currentState = GameState.Ready;
        var f = new PanelsFixture(game, myTurn: 1, startOnGame: onGame);
        var peer = await LoopbackSocket.OpenAsync();
        f.Run(() =>
        {
            // Both the socket and the state are needed for a send: an open state with no socket
            // sends nothing, and neither does a socket under a state that is not open.
            SocketHandler.socket = peer.client;
            SocketHandler.socketState = SocketState.Connected;
            Player();
        });
        return (f, peer);
    }

    /// <summary>
    /// Each row pairs a SendCase name with the whole frame expected. Values are strings throughout,
    /// with flags as 0 or 1. SendStart(true) gives resume 1 and isCreator 0, and SendStart(false)
    /// gives resume 0 and isCreator 1 although Player sets isCreator to false. The emoji call
    /// passes no key, so the room-7 in its frame comes from the app's own state.
    /// </summary>
    public static TheoryData<string, string> Frames => new()
    {
        { "play", """{"Procedure":"play","Data":{"Row":"3","Column":"4","key":"abc","PlayerID":"2"}}""" },
        { "chat", """{"Procedure":"chat","Data":{"key":"k1","turnID":"3","message":"hi \"you\" ✓"}}""" },
        { "emoji", """{"Procedure":"emoji","Data":{"from":"1","to":"2","num":"5","key":"room-7"}}""" },
        { "leave", """{"Procedure":"leave","Data":{"key":"room-7","did":"auth-9"}}""" },
        { "startGame", """{"Procedure":"startGame","Data":{"key":"room-A"}}""" },
        {
            "did",
            """{"Procedure":"did","Data":{"did":"dev-1","serverRelease":"r1","totalPlayer":"4","name":"Ann","IsFB":"0","ProfileLink":"3","readyToStartNew":"0","isPrivate":"1","Rows":"16","Columns":"10","isCreator":"0","roomJoineName":"room-A","Wins":"5","Losses":"2","Country":"Peru","Token":"TOKEN"}}"""
        },
        {
            "start",
            """{"Procedure":"start","Data":{"did":"dev-1","totalPlayer":"4","name":"Ann","IsFB":"0","ProfileLink":"3","readyToStartNew":"0","isPrivate":"1","Wins":"5","Losses":"2","Rows":"16","Columns":"10","resume":"1","isCreator":"0","roomJoineName":"0","Country":"Peru"}}"""
        },
        {
            "startAnew",
            """{"Procedure":"start","Data":{"did":"dev-1","totalPlayer":"4","name":"Ann","IsFB":"0","ProfileLink":"3","readyToStartNew":"0","isPrivate":"1","Wins":"5","Losses":"2","Rows":"16","Columns":"10","resume":"0","isCreator":"1","roomJoineName":"0","Country":"Peru"}}"""
        },
        {
            "profile",
            """{"Procedure":"profile","Data":{"Uid":"dev-1","FCMToken":"-","Name":"Ann","UserAuthID":"dev-1","LoginType":"DeviceLogin","Email":"","Token":"TOKEN"}}"""
        },
        { "leaderboard", """{"Procedure":"leaderboard","Data":{"UserAuthID":"auth-9"}}""" },
        { "wipeout", """{"Procedure":"wipeout","Data":{"UserAuthID":"old-id"}}""" },
        { "buddyRequest", """{"Procedure":"sendBuddyRequest","Data":{"MyId":"auth-9","BuddyId":"b1"}}""" },
        { "buddyAnswer", """{"Procedure":"respondBuddyRequest","Data":{"MyId":"auth-9","BuddyId":"b1","Action":"accept"}}""" },
        { "invite", """{"Procedure":"sendInvite","Data":{"MyId":"auth-9","BuddyId":"b2","RoomName":"room-A"}}""" },
        { "unbuddy", """{"Procedure":"deleteBuddy","Data":{"MyId":"auth-9","BuddyId":"b3"}}""" },
    };

    /// <summary>
    /// Has to run inside f.Run, on the app's side. A new row in Frames needs a case here too, as
    /// the test without a connection also walks through all the rows.
    /// </summary>
    private static void SendCase(MultiplayerHandler m, string name)
    {
        switch (name)
        {
            // The arguments are key, player, row and column, so 2, 3, 4 must come out as PlayerID
            // 2, Row 3, Column 4; a mix-up shows because the three differ.
            case "play": m.SendPlay("abc", 2, 3, 4); break;
            case "chat": m.SendChat("hi \"you\" ✓", 3, "k1"); break;
            case "emoji": m.SendEmoji(1, 2, 5); break;
            case "leave": m.SendLeave("room-7"); break;
            case "startGame": m.SendStartGame(GameManager.roomName); break;
            case "did": m.OnFirstResponse(); break;
            case "start": m.SendStart(true); break;
            case "startAnew": m.SendStart(false); break;
            case "profile": m.SendMyProfile(); break;
            case "leaderboard": m.GiveLeaderboard(); break;
            case "wipeout": m.SendWipeOutData("old-id"); break;
            case "buddyRequest": m.SendBuddyRequest("b1"); break;
            case "buddyAnswer": m.SendRespondBuddyRequest("b1", "accept"); break;
            case "invite": m.SendBuddyInvite("b2", GameManager.roomName); break;
            case "unbuddy": m.UnBuddy("b3"); break;
            // An unknown name throws, since a silent return would let the no-connection test pass
            // without calling anything.
            default: throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    [Theory]
    [MemberData(nameof(Frames))]
    public async Task Each_sender_puts_its_exact_frame_on_the_wire(string name, string expected)
    {
        var (f, peer) = await Connected();
        // The inner using ends first, so the app is taken down before the peer of the socket it
        // holds.
        await using (peer)
        using (f)
        {
            f.Run(() => SendCase(MultiplayerHandler.instance!, name));
            Assert.Equal(expected.Replace("TOKEN", Token, StringComparison.Ordinal), peer.Next());
        }
    }

    [Theory]
    [InlineData("chat", "Sending_Chat")]
    [InlineData("emoji", "SendEmoji")]
    [InlineData("leave", "Sending_Leave")]
    [InlineData("startGame", "Send_Start_Game")]
    public async Task Some_senders_log_their_event_first(string name, string eventName)
    {
        var (f, peer) = await Connected();
        await using (peer)
        using (f)
        {
            f.Run(() => SendCase(MultiplayerHandler.instance!, name));
            // Reading the frame shows that the send went through; the event is then looked up by
            // its name with two empty parameters.
            peer.Next();
            Assert.Contains((eventName, "", ""), f.Events());
        }
    }

    /// <summary>
    /// The social login changes did to fb-42, IsFB to 1 and ProfileLink from the avatar number to
    /// the picture link. Being the creator gives isCreator 1 and roomJoineName 0, though roomName
    /// is still room-A. The size 6X9 gives Rows 9 and Columns 6.
    /// </summary>
    [Fact]
    public async Task On_the_menu_a_logged_in_creator_asks_for_a_new_room_with_the_social_picture()
    {
        var (f, peer) = await Connected(onGame: false);
        await using (peer)
        using (f)
        {
            f.Run(() =>
            {
                GameManager.FBLoggedIn = 1;
                GameManager.myFbId = "fb-42";
                GameManager.myFbPicLink = "http://pics/fb-42";
                GameManager.isCreator = true;
                var setup = GameManager.gameProperties;
                setup.mapSize = mapSizeEnum.size_6X9;
                setup.isPrivate = false;
                GameManager.gameProperties = setup;
                MultiplayerHandler.instance!.OnFirstResponse();
            });
            Assert.Equal(
                """{"Procedure":"did","Data":{"did":"fb-42","serverRelease":"r1","totalPlayer":"4","name":"Ann","IsFB":"1","ProfileLink":"http://pics/fb-42","readyToStartNew":"1","isPrivate":"0","Rows":"9","Columns":"6","isCreator":"1","roomJoineName":"0","Wins":"5","Losses":"2","Country":"Peru","Token":"TOKEN"}}"""
                    .Replace("TOKEN", Token, StringComparison.Ordinal),
                peer.Next());
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("-")]
    public async Task A_profile_without_a_usable_name_stores_a_guest_name_and_sends_it_next_time(string stored)
    {
        var (f, peer) = await Connected();
        await using (peer)
        using (f)
        {
            f.Run(() =>
            {
                GameManager.playerName = stored;
                GameManager.FCMToken = "push-1";
                GameManager.myEmail = "ann@example.org";
                // This makes LoginType AppleLogin and also switches UserAuthID from the device id
                // to auth-9.
                GameManager.AppleLoggedIn = 1;
                MultiplayerHandler.instance!.SendMyProfile();
            });
            // The first frame has no Name field at all, neither an empty one nor the new guest
            // name.
            Assert.Equal(
                """{"Procedure":"profile","Data":{"Uid":"dev-1","FCMToken":"push-1","UserAuthID":"auth-9","LoginType":"AppleLogin","Email":"ann@example.org","Token":"TOKEN"}}"""
                    .Replace("TOKEN", Token, StringComparison.Ordinal),
                peer.Next());
            // The guest number is not predictable, so the stored name is read back, checked for
            // one to four digits and then expected in the second frame.
            var guest = f.Read(() => GameManager.playerName);
            Assert.Matches("^Guest_[0-9]{1,4}$", guest);

            f.Run(() => MultiplayerHandler.instance!.SendMyProfile());
            Assert.Contains("\"Name\":\"" + guest + "\"", peer.Next(), StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public async Task Leaving_without_a_room_key_sends_nothing(string? key)
    {
        var (f, peer) = await Connected();
        await using (peer)
        using (f)
        {
            f.Run(() =>
            {
                MultiplayerHandler.instance!.SendLeave(key);
                // The leaderboard request is a marker: had SendLeave sent anything, that frame
                // would reach the peer first.
                MultiplayerHandler.instance.GiveLeaderboard();
            });
            Assert.StartsWith("""{"Procedure":"leaderboard""", peer.Next(), StringComparison.Ordinal);
            // The key is checked before the event is logged, so a skipped leave leaves no trace in
            // the events either.
            Assert.DoesNotContain(f.Events(), e => e.name == "Sending_Leave");
        }
    }

    [Theory]
    [InlineData(SocketState.Connecting)]
    [InlineData(SocketState.CoundNotConnect)]
    [InlineData(SocketState.Disconnected)]
    [InlineData(SocketState.killed)]
    public async Task Nothing_goes_out_while_the_connection_is_not_open(SocketState state)
    {
        var (f, peer) = await Connected();
        await using (peer)
        using (f)
        {
            f.Run(() =>
            {
                // Only the state changes; the working socket stays in place, so it is the state
                // alone that holds the three sends back.
                SocketHandler.socketState = state;
                MultiplayerHandler.instance!.SendPlay("abc", 1, 0, 0);
                MultiplayerHandler.instance.SendChat("lost", 1, "abc");
                SocketHandler.SendString("raw");
                // JustConnected already counts as open for sending, before the state has moved on
                // to Connected.
                SocketHandler.socketState = SocketState.JustConnected;
                MultiplayerHandler.instance.GiveLeaderboard();
            });
            // The first frame through is the one sent once the connection was open again.
            Assert.StartsWith("""{"Procedure":"leaderboard""", peer.Next(), StringComparison.Ordinal);
            // The earlier sends were dropped, not queued: a queue would have let them out after
            // the connection opened.
            Assert.Empty(peer.Drain());
        }
    }

    [Fact]
    public void With_no_connection_ever_made_every_sender_is_a_quiet_no_op()
    {
        using var f = new PanelsFixture(new Game());
        f.Run(() =>
        {
            // Confirms the starting point, as a socket left in place would make the calls below
            // real sends.
            Assert.Equal(SocketState.killed, SocketHandler.socketState);
            Assert.Null(SocketHandler.socket);
            var m = MultiplayerHandler.instance!;
            foreach (var name in Frames.Select(row => (string)row[0]))
                SendCase(m, name);
            // A claimed open state with no socket object sends nothing either.
            SocketHandler.socketState = SocketState.Connected;
            // Ping has to check the socket as well as the state, or it would fail on the null
            // here.
            m.Ping();
        });
    }
}
