using Zelquist.Core.online.protocol;

namespace Zelquist.menu;

/// <summary>The five kinds of row the buddies panels are built from.</summary>
public enum BuddyRowKind { Buddy, SentRequest, ReceivedRequest, Invitation, Invite }

/// <summary>One row to show: its kind and the buddy entry it stands for.</summary>
public sealed record BuddyRow(BuddyRowKind Kind, IReadOnlyDictionary<string, string> Buddy)
{
    public string Id => Buddy.GetValueOrDefault("BuddyId", "");
    public string Name => Buddy.GetValueOrDefault("BuddyName", "");
    public string Room => Buddy.GetValueOrDefault("RoomName", "");

    /// <summary>The running room the buddy plays in, "" when none.</summary>
    public string PlayingIn => Buddy.GetValueOrDefault("PlayingIn", "");
}

/// <summary>
/// Sorts a buddy list into the rows of the buddies panel's two lists and counts what the badges show:
/// requests received (buddies tab) and invitations to rooms (requests tab).
/// </summary>
public sealed class BuddyRows
{
    public List<BuddyRow> buddiesList { get; } = new();
    public List<BuddyRow> requestsList { get; } = new();
    public int requests { get; private set; }
    public int invitations { get; private set; }
    public int total => requests + invitations;

    public static BuddyRows Of(IEnumerable<IReadOnlyDictionary<string, string>> buddies)
    {
        var rows = new BuddyRows();
        foreach (var buddy in buddies)
        {
            var status = buddy.GetValueOrDefault("BuddyStatus", "");
            var room = buddy.GetValueOrDefault("RoomName", "");
            if (status == BuddyEntry.Accepted && room.Length == 0)
            {
                rows.buddiesList.Add(new BuddyRow(BuddyRowKind.Buddy, buddy));
            }
            else if (status == BuddyEntry.Sent)
            {
                rows.buddiesList.Add(new BuddyRow(BuddyRowKind.SentRequest, buddy));
            }
            else if (status == BuddyEntry.Received)
            {
                rows.buddiesList.Add(new BuddyRow(BuddyRowKind.ReceivedRequest, buddy));
                rows.requests++;
            }
            else if (status == BuddyEntry.Accepted && room != NoRoom)
            {
                rows.requestsList.Add(new BuddyRow(BuddyRowKind.Invitation, buddy));
                rows.invitations++;
                rows.buddiesList.Add(new BuddyRow(BuddyRowKind.Buddy, buddy));
            }
            // An accepted buddy whose room is "-" shows in neither list.
        }
        return rows;
    }

    /// <summary>The room name that stands for no invitation.</summary>
    public const string NoRoom = "-";

    /// <summary>
    /// The invite list: every accepted buddy, with whether it is already present (invited to this room or
    /// seated in it), in list order.
    /// </summary>
    public static List<(BuddyRow row, bool present)> Invites(IEnumerable<IReadOnlyDictionary<string, string>> buddies,
        ICollection<string> invited, ICollection<string> seated)
    {
        var list = new List<(BuddyRow, bool)>();
        foreach (var buddy in buddies)
        {
            if (buddy.GetValueOrDefault("BuddyStatus", "") != BuddyEntry.Accepted) continue;
            var id = buddy.GetValueOrDefault("BuddyId", "");
            list.Add((new BuddyRow(BuddyRowKind.Invite, buddy), invited.Contains(id) || seated.Contains(id)));
        }
        return list;
    }
}
