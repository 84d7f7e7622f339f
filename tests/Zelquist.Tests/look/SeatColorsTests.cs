/*
 * Keeps the seat colours used by the views equal to those in the art library.
 */
using Zelquist.art;
using Zelquist.look;

namespace Zelquist.Tests.look;

public class SeatColorsTests
{
    [Fact]
    public void Seat_colours_are_the_colours_the_orbs_are_drawn_in()
    {
        var seats = SeatColors.ViewColors;
        // Equal counts make the shared index valid for both lists.
        Assert.Equal(ArtLibrary.colorList.Count, seats.Count);
        for (int i = 0; i < seats.Count; i++)
        {
            var orb = ArtLibrary.colorList[i];
            // View channels run from 0 to 1, so they are scaled to 255 and rounded before
            // comparing.
            Assert.Equal(orb.R, (int)Math.Round(seats[i].r * 255));
            Assert.Equal(orb.G, (int)Math.Round(seats[i].g * 255));
            Assert.Equal(orb.B, (int)Math.Round(seats[i].b * 255));
        }
    }
}
