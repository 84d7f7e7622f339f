namespace Zelquist.online;

/// <summary>
/// The colour each seat of an online game shows on this device: the local player his chosen colour, the seat
/// that would have had it the local player's seat colour, every other seat the colour of its number. So no two
/// seats share a colour.
/// </summary>
public static class SeatColouring
{
    /// <summary>
    /// The colour number (1..<paramref name="colourCount"/>) of seat <paramref name="seat"/>. A chosen colour
    /// outside the list is first brought into it.
    /// </summary>
    public static int ColourOf(int seat, bool isMine, int myColor, int myTurn, int colourCount)
    {
        var chosen = Chosen(myColor, colourCount);
        int colour;
        if (isMine) colour = chosen;
        else if (seat == chosen) colour = myTurn;
        else colour = seat;
        // A local seat that was never found leaves the swapped seat its own colour.
        return colour >= 1 && colour <= colourCount ? colour : Math.Clamp(seat, 1, colourCount);
    }

    /// <summary>The chosen colour number brought into 1..<paramref name="colourCount"/>.</summary>
    public static int Chosen(int myColor, int colourCount) => Math.Clamp(myColor, 1, Math.Max(1, colourCount));
}
