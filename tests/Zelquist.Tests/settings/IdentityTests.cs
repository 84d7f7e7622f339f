/*
 * Checks how the app gives a player an identity: device identifier, user identifier, install token
 * and guest name. Tests build a TestGame, some run its frames so that start-up code can act, and
 * then they compare what GameManager reports with the device or the key-value store. Access to
 * GameManager goes through Read or Run, which tie the static members to that game's app.
 */
using System.Text.RegularExpressions;
using Zelquist.Platform.Services;
using Zelquist.settings;

namespace Zelquist.Tests.settings;

public class IdentityTests
{
    [Fact]
    public void A_guest_start_stores_the_device_identifier_in_both_places()
    {
        using var game = new TestGame(device: new FakeDevice { deviceUniqueIdentifier = "aaaabbbbccccddddeeeeffff00001111" });
        // Read before any frame has run, so the identifier is still empty; the frames below are
        // what fill it in.
        Assert.Equal("", game.Read(() => GameManager.myDeviceID));
        game.host.Frames();
        Assert.Equal("aaaabbbbccccddddeeeeffff00001111", game.Read(() => GameManager.myDeviceID));
        Assert.Equal("aaaabbbbccccddddeeeeffff00001111", game.store.GetString("myUserAuthID"));
    }

    [Theory]
    [InlineData("isFB", 1, false)]
    [InlineData("isApple", 1, false)]
    [InlineData("isFB", 2, true)] // only 1 counts as logged in
    [InlineData("isApple", 0, true)]
    public void A_social_login_keeps_its_identity(string key, int value, bool becomesDevice)
    {
        // The login flag and the old identity are seeded before the frames run, because start-up
        // decides from them whether to overwrite myUserAuthID.
        using var game = new TestGame(prepare: s =>
        {
            s.store.SetInt(key, value);
            s.store.SetString("myUserAuthID", "social-42");
        });
        game.host.Frames();
        Assert.Equal(game.device.deviceUniqueIdentifier, game.Read(() => GameManager.myDeviceID));
        Assert.Equal(becomesDevice ? game.device.deviceUniqueIdentifier : "social-42", game.store.GetString("myUserAuthID"));
    }

    [Fact]
    public void The_install_token_is_the_device_secret_and_not_the_identifier()
    {
        using var game = new TestGame();
        game.host.Frames();
        Assert.Equal(game.device.installSecret, game.Read(() => GameManager.myInstallToken));
        Assert.NotEqual(game.Read(() => GameManager.myUserAuthID), game.Read(() => GameManager.myInstallToken));
    }

    [Fact]
    public void Guest_names_are_Guest_and_a_number_below_9999()
    {
        using var game = new TestGame();
        var names = game.Read(() => Enumerable.Range(0, 2000).Select(_ => GameManager.NewGuestName()).ToList());
        foreach (var name in names)
        {
            // The pattern rejects leading zeros, so Guest_0 and Guest_42 match but Guest_007 does
            // not. It would accept 9999, which the range check below excludes.
            var m = Regex.Match(name, @"^Guest_(0|[1-9][0-9]{0,3})$");
            Assert.True(m.Success, name);
            Assert.InRange(int.Parse(m.Groups[1].Value), 0, 9998);
        }
        Assert.True(names.Distinct().Count() > 100, "the numbers come from the random source");
    }

    [Fact]
    public void A_guest_name_is_stored_only_when_the_name_is_empty()
    {
        using var game = new TestGame();
        var first = game.Read(GameManager.StoreGuestNameIfEmpty);
        Assert.StartsWith("Guest_", first);
        Assert.Equal(first, game.store.GetString("playerName"));
        game.Run(() => GameManager.playerName = "Marta");
        // The stored name is no longer empty, so the same call now returns it and generates
        // nothing.
        Assert.Equal("Marta", game.Read(GameManager.StoreGuestNameIfEmpty));
    }
}
