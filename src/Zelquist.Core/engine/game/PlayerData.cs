using Zelquist.Platform.Views;

namespace Zelquist.Core.engine.game;

/// <summary>
/// One seat of a game. A value record: assigning copies the fields, while texts, pictures and
/// view references stay shared. Fields keep their order and their names as the game knows them.
/// </summary>
public struct PlayerData
{
    public string name;
    public bool isWon;
    public bool isLost;
    public bool hasLeft;
    public bool isComputerPlayer;
    public bool isMultiplayer;
    public int rank;
    public int muTurn;
    public string uid;
    public bool isPlayedOnce;
    public bool RemovedOrbs;
    public int live;
    public int IsFB;
    public string ProfileLink;
    public Color color;
    public string country;
    public int noOfBalls;
    public int Wins;
    public int Losses;

    // References into the game screen's views; filled by the seat panel setup, never serialized.
    public Sprite? ballSprite;
    public View? livesParentObj;
    public Image? BallImageAtHUD;
    public Text? NameAtHUD;
    public Image? PhotoAtHUD;
    public Image? timer;
    public View? PlayerProfileObj;
    public Button? EmojiOpenButton;
    public View? turnColorIndicatorForLocal;
    public Image? flagAtHUD;
    public Button? openMyProfileBtn;
    public View? flagForInvite;

    /// <summary>A blank seat: empty texts, zeros, no references.</summary>
    public PlayerData()
    {
        name = "";
        uid = "";
        ProfileLink = "";
        country = "";
        color = Color.clear;
    }

    /// <summary>A seat of a local game, as the setup panels fill it.</summary>
    public static PlayerData Local(int seat, string name, bool isComputer = false) => new()
    {
        name = name,
        muTurn = seat,
        uid = "0",
        ProfileLink = "0",
        isComputerPlayer = isComputer,
        country = "World",
    };
}
