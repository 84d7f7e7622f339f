using Zelquist.menu;
using Zelquist.Platform.Behaviours;
using Zelquist.settings;

namespace Zelquist.online;

/// <summary>What an online quick start asks for: a public game, a new private room, the room to join or to watch.</summary>
public sealed record OnlineStart(string mode, string roomKey = "")
{
    public const string Public = "public";
    public const string Private = "private";
    public const string Join = "join";
    public const string Watch = "watch";
}

/// <summary>
/// Starts the online flow of <see cref="OnlineStart"/> by itself once the menu shows and the server has answered
/// the profile: the same panels' submit as a player's tap. A new private room's key is written to standard output
/// as "room: KEY" as soon as the room exists.
/// </summary>
public sealed class OnlineQuickStart : Behaviour
{
    public OnlineStart start = new(OnlineStart.Public);
    public Action<string> output = Console.WriteLine;

    /// <summary>The creator of a private room starts its game as soon as another player is in it (autoplay).</summary>
    public bool startWhenJoined;
    private bool startSent;

    /// <summary>A chat line sent, with an emoji to the next seat, once the online game has started; null for none.</summary>
    public string? say;
    private bool said;
    private bool started;
    private bool announced;

    // A fresh profile would otherwise open the name panel over the search.
    protected override void Start() => GameManager.StoreGuestNameIfEmpty();

    protected override void Update(float dt)
    {
        if (say != null && !said && runtime.activeScreenName == ScreenNames.Game) Say();
        if (runtime.activeScreenName != ScreenNames.Menu || MainMenu.instance is not { } menu) return;
        if (!started)
        {
            if (SocketHandler.socketState != SocketState.Connected || !GameManager.GetUserDataRecievd) return;
            started = true;
            Begin(menu);
            return;
        }
        if (start.mode != OnlineStart.Private || !menu.DataInitializedOnSearcjhing || GameManager.roomName.Length == 0) return;
        if (!announced)
        {
            announced = true;
            output("room: " + GameManager.roomName);
        }
        if (startWhenJoined && !startSent && menu.PlayerDataOnSearchingArr.Any(s => s.isAquired))
        {
            startSent = true;
            menu.onSendStartGame();
        }
    }

    private void Say()
    {
        if (engine.screen.GameController.instance is not { } game || !game.gameSetupComplete || !game.game.IsOnline
            || game.game.currentState != Core.engine.game.GameState.Ready) return;
        said = true;
        var me = engine.screen.GameController.myTurnForOnline;
        MultiplayerHandler.instance?.SendChat(say!, me, game.game.key);
        var seats = game.game.players.Count - 1;
        if (seats >= 2) StartSequence(EmojiLater(me, me % seats + 1));
    }

    // The emoji follows the line a moment later, so both show at once without covering each other.
    private static System.Collections.IEnumerator EmojiLater(int from, int to)
    {
        yield return Wait.Seconds(1.2f);
        MultiplayerHandler.instance?.SendEmoji(from, to, 1);
    }

    private void Begin(MainMenu menu)
    {
        switch (start.mode)
        {
            case OnlineStart.Public:
                menu.onlineMode?.OnSubmit();
                break;
            case OnlineStart.Private:
                if (menu.onlineModeBuddies is { } create)
                {
                    create.OnCreate();
                    create.OnSubmit();
                }
                break;
            case OnlineStart.Join:
                GameManager.roomName = start.roomKey;
                menu.StartSequence(menu.SetupGameForPrivateJoinee());
                break;
            case OnlineStart.Watch:
                MultiplayerHandler.instance?.SendWatch(start.roomKey);
                break;
        }
    }
}
