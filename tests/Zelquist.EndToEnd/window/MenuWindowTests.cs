/*
 * Runs the app for a fixed number of seconds and then reads the prefs.json it left in the
 * profile's folder. Two profiles are used, so neither run sees the other's counters: "early" is
 * stopped before the menu starts and "fresh" after it. Comparing the two files shows which values
 * belong to the start of the app and which to the menu.
 */
using System.Text.Json;

namespace Zelquist.EndToEnd.window;

/// <summary>The real window from a fresh profile: the logo, then the menu, which asks for a name.</summary>
public sealed class MenuWindowTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "zelquist-e2e", Guid.NewGuid().ToString("N"));

    public MenuWindowTests()
    {
        Directory.CreateDirectory(dataDir);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private JsonElement Prefs(string profile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, profile, "prefs.json")));
        // The clone outlives the document, which is disposed when this method returns.
        return doc.RootElement.Clone();
    }

    [WindowFact]
    public void A_fresh_profile_goes_from_the_logo_to_the_menu_and_gets_a_guest_name()
    {
        using (var early = AppProcess.Start(dataDir, "--profile", "early", "--no-audio", "--exit-after", "2"))
            Assert.True(early.WaitForExit(TimeSpan.FromSeconds(120)) == 0, early.text);
        var beforeMenu = Prefs("early");
        Assert.Equal(1, beforeMenu.GetProperty("ints").GetProperty("GameOpenedCount").GetInt32());
        // After 2 s the opening is already counted, but RateUsCounter must still be missing; the 8
        // s run below has it at 1.
        Assert.False(beforeMenu.GetProperty("ints").TryGetProperty("RateUsCounter", out _), "the menu started before 4 s");

        using (var app = AppProcess.Start(dataDir, "--profile", "fresh", "--no-audio", "--exit-after", "8"))
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(120)) == 0, app.text);
        var prefs = Prefs("fresh");
        var ints = prefs.GetProperty("ints");
        Assert.Equal(1, ints.GetProperty("GameOpenedCount").GetInt32());
        Assert.Equal(1, ints.GetProperty("RateUsCounter").GetInt32());
        Assert.Equal(0, ints.GetProperty("Music").GetInt32());
        Assert.Equal(0, ints.GetProperty("Sound").GetInt32());
        // One to four digits are accepted, as in Guest_7 or Guest_4821.
        Assert.Matches("^Guest_[0-9]{1,4}$", prefs.GetProperty("strings").GetProperty("playerName").GetString());
    }
}
