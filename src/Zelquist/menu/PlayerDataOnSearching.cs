using Zelquist.Platform.Views;

namespace Zelquist.menu;

/// <summary>One seat slot of the searching panel: its caption and picture, and the player it shows.</summary>
public sealed class PlayerDataOnSearching
{
    public PlayerDataOnSearching(Text? text, Image? image, View? waiting)
    {
        this.text = text;
        this.image = image;
        this.waiting = waiting;
    }

    public Text? text { get; }
    public Image? image { get; }

    /// <summary>The slot's waiting animation (shown while the slot is being searched for).</summary>
    public View? waiting { get; }

    public string uid = "";
    public bool isAquired;

    public Button? button => image?.view.GetComponent<Button>();
}
