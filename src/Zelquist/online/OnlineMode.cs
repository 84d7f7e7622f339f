using System.Collections;
using Zelquist.Core.engine.game;
using Zelquist.menu;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.online;

/// <summary>The public game panel: a colour, the board size, and the search for a room of four seats.</summary>
public sealed class OnlineMode : SeatCounter
{
    private static readonly AppSlot<OnlineMode?> instanceSlot = new((OnlineMode?)null);

    /// <summary>Seconds between closing a setup panel and opening the searching panel.</summary>
    public const float OpenDelay = 0.35f;

    public static OnlineMode? instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    /// <summary>The colour buttons, in colour-number order.</summary>
    public List<Image> colorObjList = new();

    protected override int lowest => 2;
    protected override int highest => 4;
    protected override int startCount => 4;

    protected override void Awake() => instance ??= this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OnColor(int num) => OnlineSetup.TintColours(colorObjList, num);

    public void OnSubmit()
    {
        var menu = MainMenu.instance;
        if (!OnlineSetup.Reachable(runtime, () => menu?.CloseMultiplayerPanel())) return;
        var setup = new Game
        {
            currentState = GameState.Creating,
            mapSize = largeGridToggle?.isOn == true ? mapSizeEnum.size_6X9 : mapSizeEnum.size_10X16,
            totalPlayer = 4,
            isPrivate = false,
            IsOnline = true,
        };
        GameManager.gameProperties = setup;
        GameManager.isCreator = true;
        GameManager.isOnline = true;
        if (menu == null) return;
        menu.CloseMultiplayerPanel();
        menu.DataInitializedOnSearcjhing = false;
        menu.initializePlayerDataOnSearching(4);
        menu.PendingSearchingPanelOpening = menu.StartSequence(OnlineSetup.OpenSearchingPanelAndConnect(runtime, menu));
    }
}

/// <summary>What both online setup panels share: the connection checks, the colour buttons, the delayed search.</summary>
public static class OnlineSetup
{
    /// <summary>False (after a toast and <paramref name="close"/>) without a network or an open connection.</summary>
    public static bool Reachable(App app, Action close)
    {
        if (app.device.internetReachability == NetworkReachability.NotReachable)
        {
            GameManager.ShowToast(MainMenu.NoNetworkText);
            close();
            return false;
        }
        if (SocketHandler.socketState != SocketState.Connected)
        {
            GameManager.ShowToast(MainMenu.NoServerText);
            close();
            return false;
        }
        return true;
    }

    /// <summary>Stores colour <paramref name="num"/> as the player's and marks its button.</summary>
    public static void TintColours(List<Image> buttons, int num)
    {
        GameManager.myColor = num;
        foreach (var b in buttons) b.color = Color.black.WithAlpha(0.3f);
        if (num >= 1 && num <= buttons.Count) buttons[num - 1].color = Color.white;
    }

    /// <summary>The checks again, then 0.35 s later the searching panel and the "did".</summary>
    public static IEnumerator OpenSearchingPanelAndConnect(App app, MainMenu menu)
    {
        if (!Reachable(app, menu.CloseSearchingPanel)) yield break;
        yield return Wait.Seconds(OnlineMode.OpenDelay);
        menu.PendingSearchingPanelOpening = null;
        menu.OpenSearchingPanel();
        MultiplayerHandler.instance?.OnFirstResponse();
    }
}
