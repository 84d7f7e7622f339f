using System.Runtime.CompilerServices;

namespace Zelquist.Core.engine.rules;

/// <summary>
/// What placing and bursting do to one cell. Both the Game-level operations and the flat
/// resolver use these, so the cell rules are written once.
/// </summary>
internal static class CellRules
{
    /// <summary>One orb of the mover lands by placement: the cell becomes the mover's.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Place(ref int owner, ref int count, int mover)
    {
        owner = mover;
        count++;
    }

    /// <summary>True when the cell holds more orbs than its capacity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CheckBlast(int count, int capacity) => count > capacity;

    /// <summary>
    /// The cell loses capacity + 1 orbs (one per neighbour); what is left stays the mover's, and an
    /// emptied cell has no owner.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Burst(ref int owner, ref int count, int capacity, int mover)
    {
        count -= capacity + 1;
        owner = count != 0 ? mover : 0;
    }
}
