using Zelquist.menu;
using Zelquist.Platform.Behaviours;
using Zelquist.settings;

namespace Zelquist.online;

/// <summary>What an online quick start asks for: a public game, a new private room, or the room to join.</summary>
public sealed record OnlineStart(string mode, string roomKey = "")
{
    public const string Public = "public";
    public const string Private = "private";
    public const string Join = "join";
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
    private bool started;
    private bool announced;

    // A fresh profile would otherwise open the name panel over the search.
    protected override void Start() => GameManager.StoreGuestNameIfEmpty();

    protected override void Update(float dt)
    {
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
        }
    }
}
