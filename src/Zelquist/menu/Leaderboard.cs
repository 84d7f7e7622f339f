using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.menu;

/// <summary>
/// The leaderboard panel's table: places 1 to 10 and the player's own row, from the last reply kept in
/// <see cref="GameManager.leaderboardData"/>, for the view its toggles choose.
/// </summary>
public sealed class Leaderboard : Behaviour
{
    public const int Places = 10;
    public const string AllTimeSection = "AllTime";
    public const string TodaySection = "Today";

    private static readonly AppSlot<Leaderboard?> instanceSlot = new((Leaderboard?)null);

    public static Leaderboard? instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    public Toggle? Alltime, Daily;

    /// <summary>Child 0 the header, children 1 to 10 the places, child 11 the player's own row.</summary>
    public View? table;

    protected override void Awake()
    {
        if (instance == null || instance.isDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OnAllTime()
    {
        if (Alltime is { isOn: true }) Fill(AllTimeSection);
    }

    public void OnDaily()
    {
        if (Daily is { isOn: true }) Fill(TodaySection);
    }

    public void OnBack() => MainMenu.instance?.CloseLeaderBoard();

    private void Fill(string sectionName)
    {
        if (table == null) return;
        var section = GameManager.leaderboardData?[sectionName] as JsonObject;
        var names = section?["Name"] as JsonArray;
        var scores = section?["Score"] as JsonArray;
        for (var k = 1; k <= Places && k < table.childCount; k++)
            SetRow(table.GetChild(k), k.ToString(CultureInfo.InvariantCulture), Entry(names, k - 1), Entry(scores, k - 1));
        if (table.childCount > Places + 1)
            SetRow(table.GetChild(Places + 1), TextOf(section?["MyRank"]), "You", TextOf(section?["MyScore"]));
    }

    private static string Entry(JsonArray? list, int index) => list != null && index < list.Count ? TextOf(list[index]) : "";

    /// <summary>A JSON value as shown: a string as it is, any other value as its JSON text, nothing as "".</summary>
    public static string TextOf(JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => node.ToJsonString(),
    };

    private static void SetRow(View row, string place, string name, string score)
    {
        string[] cells = [place, name, score];
        for (var c = 0; c < cells.Length && c < row.childCount; c++)
        {
            var cell = row.GetChild(c);
            if (cell.childCount > 0 && cell.GetChild(0).GetComponent<Text>() is { } text) text.text = cells[c];
        }
    }
}
