/*
 * Gives the code that reads a preference and the code that writes it the same key text. The fixed
 * keys all begin with a letter, while VersionMarker turns a code such as 12 into "12" with
 * invariant digits, so a marker cannot collide with a setting.
 */
using System.Globalization;

namespace Zelquist.settings;

/// <summary>Every key of the stored preferences, exactly as stored (case included).</summary>
public static class PrefKeys
{
    /// <summary>
    /// Changing the text of a key, unlike renaming its constant, leaves values saved under the old
    /// text unread.
    /// </summary>
    public const string Music = "Music";
    public const string Sound = "Sound";
    public const string vibration = "vibration";
    public const string shakeEffect = "shakeEffect";
    public const string myCountry = "myCountry";
    public const string myAvatar = "myAvatar";
    public const string myColor = "myColor";
    public const string myUserAuthID = "myUserAuthID";
    public const string myAppleUserID = "myAppleUserID";
    public const string FBID = "FBID";
    public const string isApple = "isApple";
    public const string isFB = "isFB";
    public const string playerName = "playerName";
    public const string GameOpenedCount = "GameOpenedCount";
    public const string LastGame = "LastGame";
    public const string OnlineGame = "OnlineGame";
    public const string RateUsCounter = "RateUsCounter";
    public const string RateUsDone = "RateUsDone";
    public const string fastCascades = "fastCascades";
    public const string cascadePreview = "cascadePreview";
    /// <summary>
    /// The spelling counts too: "colorMarks" would be a different key.
    /// </summary>
    public const string colourMarks = "colourMarks";

    /// <summary>The first-start marker of a version: the version code in decimal digits.</summary>
    public static string VersionMarker(int versionCode) => versionCode.ToString(CultureInfo.InvariantCulture);
}
