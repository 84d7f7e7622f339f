/*
 * Verifies where GameManager keeps the text of a saved game. The isOnline flag selects one of two
 * store keys, for saving and for loading alike, so a local and an online game can exist side by
 * side. Tests enter the app's scope first, then set the flag, save or load, and look at the raw
 * store as well.
 */
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;
using Zelquist.settings;

namespace Zelquist.Tests.settings;

public class SavedGameTests
{
    private readonly MemoryKeyValueStore store;
    private readonly App app;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case begins with an empty store
    /// and an app whose flag is unset.
    /// </summary>
    public SavedGameTests()
    {
        var services = AppServices.InMemory();
        store = (MemoryKeyValueStore)services.store;
        app = new App(services);
    }

    [Theory]
    [InlineData(false, "LastGame", "OnlineGame")]
    [InlineData(true, "OnlineGame", "LastGame")]
    public void The_online_flag_chooses_the_key(bool online, string written, string untouched)
    {
        using var scope = app.Enter();
        GameManager.isOnline = online;
        GameManager.SaveToDbString("{\"key\":\"0\"}");
        Assert.Equal("{\"key\":\"0\"}", store.GetString(written));
        Assert.False(store.HasKey(untouched));
        Assert.Equal("{\"key\":\"0\"}", GameManager.GetDbString());
    }

    [Fact]
    public void The_flag_is_read_at_each_call()
    {
        using var scope = app.Enter();
        GameManager.SaveToDbString("local");
        GameManager.isOnline = true;
        Assert.Equal("", GameManager.GetDbString());
        // Empties the online slot only. The local text must survive this, and the OnlineGame key
        // must exist afterwards.
        GameManager.SaveToDbString("");
        GameManager.isOnline = false;
        Assert.Equal("local", GameManager.GetDbString());
        Assert.True(store.HasKey("OnlineGame"));
    }

    [Fact]
    public void Saving_the_empty_text_leaves_a_present_empty_key()
    {
        using var scope = app.Enter();
        GameManager.SaveToDbString("game");
        GameManager.SaveToDbString("");
        Assert.True(store.HasKey("LastGame"));
        // The explicit fallback tells a present empty value from a missing key, which would return
        // "<absent>".
        Assert.Equal("", store.GetString("LastGame", "<absent>"));
        Assert.Equal("", GameManager.GetDbString());
    }

    [Fact]
    public void Nothing_saved_reads_empty()
    {
        using var scope = app.Enter();
        Assert.Equal("", GameManager.GetDbString());
        GameManager.isOnline = true;
        Assert.Equal("", GameManager.GetDbString());
    }
}
