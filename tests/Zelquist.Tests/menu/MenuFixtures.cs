using Zelquist.Platform.Services;
using Zelquist.settings;

namespace Zelquist.Tests.menu;

/// <summary>Stores for starts that should open no panel of their own.</summary>
public static class MenuFixtures
{
    /// <summary>A player with a name who has already rated: the menu opens no panel at start.</summary>
    public static MemoryKeyValueStore NamedPlayer(string name = "Rita")
    {
        var store = new MemoryKeyValueStore();
        store.SetString(PrefKeys.playerName, name);
        store.SetInt(PrefKeys.RateUsDone, 1);
        return store;
    }

    /// <summary>The menu straight away (no logo sequence), settled.</summary>
    public static MenuHost BareMenu(MemoryKeyValueStore? store = null, Action<Zelquist.Platform.Runtime.App>? beforeStart = null)
    {
        var m = new MenuHost(store ?? NamedPlayer(), firstScreen: ScreenNames.Menu, beforeStart: beforeStart);
        m.host.Frames(2);
        m.Settle();
        return m;
    }
}
