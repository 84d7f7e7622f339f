namespace Zelquist.online;

/// <summary>The invitation link of a private room, built on this device (the server shortens it later).</summary>
public static class DynamicLinks
{
    public const string DeepLinkPrefix = "http://PrivateRoomLink/";

    /// <summary>The link domain of the deployment.</summary>
    public const string LinkDomain = "https://zelquist.page.link";

    public const string PreviewImage = "https://zelquist.page.link/preview.png";

    /// <summary>The long link that wraps the room's deep link with the preview and app parameters.</summary>
    public static string LongLink(string roomName)
    {
        var deep = DeepLinkPrefix + (roomName ?? "");
        var description = "Brace for utter excitement. Play the game of uncertainty with friends. \nYou are invited to play !!!";
        return LinkDomain + "/?link=" + Uri.EscapeDataString(deep)
               + "&apn=com.quorvane.plimsett&ibi=com.Quorvane.Zelquist"
               + "&st=" + Uri.EscapeDataString("Zelquist")
               + "&sd=" + Uri.EscapeDataString(description)
               + "&si=" + Uri.EscapeDataString(PreviewImage);
    }

    /// <summary>The room ID a received deep link carries, or null when it is not a room link.</summary>
    public static string? RoomOf(string? deepLink) =>
        deepLink != null && deepLink.StartsWith(DeepLinkPrefix, StringComparison.Ordinal) ? deepLink[DeepLinkPrefix.Length..] : null;
}
