using System.Globalization;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Views;

namespace Zelquist.menu;

/// <summary>The count text with its two pairs of raise and lower buttons, shared by both local setup panels.</summary>
public abstract class SeatCounter : Behaviour
{
    public Text? noOfPLayerText;
    public Button? plusBtn, plusBtn2, minusBtn, minusBtn2;
    public Toggle? largeGridToggle;

    protected abstract int lowest { get; }
    protected abstract int highest { get; }

    /// <summary>The count the panel starts with each time the menu screen starts.</summary>
    protected abstract int startCount { get; }

    protected override void Start() => ArrangeByPlayerCount(startCount);

    public virtual void ArrangeByPlayerCount(int noOfPlayers)
    {
        if (noOfPLayerText != null) noOfPLayerText.text = noOfPlayers.ToString(CultureInfo.InvariantCulture);
        var canLower = noOfPlayers != lowest;
        var canRaise = noOfPlayers != highest;
        SetInteractable(minusBtn, canLower);
        SetInteractable(minusBtn2, canLower);
        SetInteractable(plusBtn, canRaise);
        SetInteractable(plusBtn2, canRaise);
    }

    /// <summary>The count shown in <see cref="noOfPLayerText"/>.</summary>
    protected int shownCount => int.Parse(noOfPLayerText?.text ?? startCount.ToString(CultureInfo.InvariantCulture),
        NumberStyles.Integer, CultureInfo.InvariantCulture);

    public void OnPLus() => ArrangeByPlayerCount(shownCount + 1);

    public void OnMinus() => ArrangeByPlayerCount(shownCount - 1);

    /// <summary>A fresh board by the capacity rule: corners 1, edges 2, inner cells 3.</summary>
    public List<List<int>> CreateMap(int rows, int columns) => Zelquist.Core.engine.game.Board.CreateMap(rows, columns);

    private static void SetInteractable(Button? button, bool value)
    {
        if (button != null) button.interactable = value;
    }
}
