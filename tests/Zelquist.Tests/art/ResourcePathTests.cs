/*
 * Checks the art catalogue: which picture paths exist, how its lists are ordered, and the sizes,
 * visible pixels and nine-slice insets of the pictures. The tests look pictures up by path through
 * the shared library behind Lib and change nothing in it, so they can run in any order. Several of
 * them compare a static list or count of ArtLibrary with the pictures stored under the matching
 * prefix, so a change to just one side fails here.
 */
using Zelquist.art;

namespace Zelquist.Tests.art;

public class ResourcePathTests
{
    private static ArtLibrary Lib => Art.Library;

    /// <summary>
    /// A picture is needed under "flags/" for each listed country, looked up by the exact country
    /// name. World stays outside that folder; inside it, the folder would hold one entry more than
    /// the country list.
    /// </summary>
    [Fact]
    public void Every_country_of_the_list_has_a_flag_and_World_is_a_picture_of_its_own()
    {
        // A lower bound, so countries can be added without touching this test.
        Assert.True(ArtLibrary.Countries.Count >= 60, $"only {ArtLibrary.Countries.Count} countries");
        foreach (var country in ArtLibrary.Countries)
            Assert.True(Lib.TryGetImage("flags/" + country, out _), $"no flag for {country}");
        Assert.True(Lib.TryGetImage("World", out _));
        Assert.False(Lib.TryGetImage("flags/World", out _));
    }

    [Fact]
    public void Country_names_are_unique_sorted_and_survive_the_dropdowns_cut_at_the_first_dot()
    {
        var names = ArtLibrary.Countries;
        // Distinct drops repeats, so a name listed twice makes the second count smaller.
        Assert.Equal(names.Count, names.Distinct().Count());
        // Ordinal order goes by character code and not by culture: capitals come before small
        // letters, and accented letters after "z".
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
        // Cut at its first dot, a name such as "St. Lucia" would come back as "St" and match no
        // country.
        Assert.All(names, n => Assert.DoesNotContain('.', n));
        Assert.All(names, n => Assert.Equal(n.Trim(), n));
        foreach (var common in new[] { "United States", "United Kingdom", "Germany", "India", "Brazil", "Japan", "Turkey", "Pakistan", "Bangladesh", "France", "China" })
            Assert.Contains(common, names);
    }

    [Fact]
    public void The_flags_folder_lists_exactly_the_countries_in_their_order()
    {
        var folder = Lib.Folder("flags/");
        // The range drops the six characters of the prefix, so "flags/France" becomes "France";
        // the comparison is in order, not just by content.
        Assert.Equal(ArtLibrary.Countries, folder.Select(i => i.Name["flags/".Length..]));
        // A second view of the folder, taken from the keys themselves, finds a flag that Folder
        // leaves out. Both sides are sorted because dictionary keys come in no promised order.
        var byPrefix = Lib.Images.Keys.Where(k => k.StartsWith("flags/", StringComparison.Ordinal)).Order(StringComparer.Ordinal);
        Assert.Equal(byPrefix, folder.Select(i => i.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Colour_and_orb_lists_have_at_least_eight_entries_in_the_same_order()
    {
        Assert.True(ArtLibrary.colorList.Count >= 8);
        Assert.Equal(ArtLibrary.colorList.Count, Lib.ballSpriteList.Count);
        // Orb names count from 1 and the list from 0, so "orbs/1" is entry 0. Same asks for the
        // identical object, which means that Image may not build a new picture per call.
        for (var k = 1; k <= ArtLibrary.colorList.Count; k++)
            Assert.Same(Lib.Image($"orbs/{k}"), Lib.ballSpriteList[k - 1]);
    }

    [Fact]
    public void Avatar_and_emoji_lists_are_indexed_as_the_game_indexes_them()
    {
        Assert.True(Lib.AvatarList.Count >= 8);
        Assert.Equal(ArtLibrary.AvatarCount, Lib.AvatarList.Count);
        // Unlike the orbs, avatars and emoji count from 0, so the number in the name is the list
        // index.
        for (var i = 0; i < Lib.AvatarList.Count; i++) Assert.Equal($"avatars/{i}", Lib.AvatarList[i].Name);
        Assert.Equal(12, ArtLibrary.EmojiCount);
        Assert.Equal(ArtLibrary.EmojiCount, Lib.EmojiList.Count);
        for (var i = 0; i < Lib.EmojiList.Count; i++) Assert.Equal($"emoji/{i}", Lib.EmojiList[i].Name);
    }

    /// <summary>
    /// Path, width and height. Both grids fit 64 pixels a cell plus 8: 6 x 64 + 8 = 392 wide and 9
    /// x 64 + 8 = 584 high, and likewise 648 by 1032 for 10 by 16.
    /// </summary>
    public static TheoryData<string, int, int> Sizes() => new()
    {
        { "flags/France", 96, 64 }, { "flags/United Kingdom", 96, 64 }, { "World", 96, 64 },
        { "orbs/1", 128, 128 }, { "orbs/8", 128, 128 }, { "avatars/0", 128, 128 }, { "emoji/11", 128, 128 },
        { "ui/trophy", 192, 192 }, { "ui/halo", 256, 256 }, { "ui/left", 128, 128 }, { "ui/lost", 128, 128 },
        { "ui/plus", 128, 128 }, { "ui/star_on", 96, 96 }, { "ui/star_off", 96, 96 }, { "ui/life", 48, 48 },
        { "ui/card", 96, 96 }, { "ui/button", 96, 96 }, { "ui/pill", 96, 48 }, { "ui/clock_ring", 160, 160 },
        { "ui/ring", 256, 256 }, { "board/glow", 192, 192 }, { "board/highlight", 128, 128 },
        { "board/grid6x9", 392, 584 }, { "board/grid10x16", 648, 1032 },
        { "logo", 512, 336 }, { "logo/0", 512, 336 }, { "logo/6", 512, 336 },
        { "icons/play", 96, 96 }, { "anim/finding/0", 128, 128 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Pictures_have_their_documented_size_at_scale_one(string path, int width, int height)
    {
        var image = Lib.Image(path);
        Assert.Equal((width, height), (image.Width, image.Height));
    }

    /// <summary>
    /// The picture has to exist and have more than 200 opaque pixels; the count is skipped when the
    /// lookup fails, as there is no picture to count.
    /// </summary>
    [Theory]
    [InlineData("play")]
    [InlineData("pass_and_play")]
    [InlineData("computer")]
    [InlineData("online")]
    [InlineData("private_room")]
    [InlineData("buddies")]
    [InlineData("leaderboard")]
    [InlineData("settings")]
    [InlineData("rules")]
    [InlineData("profile")]
    [InlineData("feedback")]
    [InlineData("exit")]
    [InlineData("sound")]
    [InlineData("sound_off")]
    [InlineData("music")]
    [InlineData("music_off")]
    [InlineData("vibration")]
    [InlineData("shake")]
    [InlineData("chat")]
    [InlineData("emoji")]
    [InlineData("back")]
    [InlineData("close")]
    [InlineData("plus")]
    [InlineData("minus")]
    [InlineData("share")]
    [InlineData("copy")]
    public void Every_menu_and_game_control_has_an_icon(string name) =>
        Assert.True(Lib.TryGetImage("icons/" + name, out var icon) && icon.CountOpaquePixels() > 200, $"icons/{name} missing or empty");

    [Fact]
    public void Seat_pictures_rewards_and_logo_overlays_exist()
    {
        foreach (var path in new[] { "ui/trophy", "ui/halo", "ui/left", "ui/lost", "ui/plus", "ui/star_on", "ui/star_off", "logo" })
            Assert.True(Lib.TryGetImage(path, out _), path);
        for (var k = 0; k < ArtLibrary.LogoPieceCount; k++)
            Assert.True(Lib.TryGetImage($"logo/{k}", out _), $"logo/{k}");
        // The loop above runs up to the count itself and would pass with a count of zero, so the
        // number is pinned too.
        Assert.Equal(7, ArtLibrary.LogoPieceCount);
    }

    [Fact]
    public void Every_picture_has_visible_pixels()
    {
        // One pixel that passes is enough here, so that thin or mostly clear pictures are
        // accepted.
        foreach (var image in Lib.Images.Values)
            Assert.True(image.CountOpaquePixels(128) > 0, $"{image.Name} has no clearly visible pixel");
    }

    [Fact]
    public void Unknown_paths_are_reported_by_name()
    {
        // The message has to carry the path asked for, so a mistyped name can be found from the
        // log. The Try form answers false instead of throwing.
        var e = Assert.Throws<KeyNotFoundException>(() => Lib.Image("flags/Atlantis"));
        Assert.Contains("flags/Atlantis", e.Message);
        Assert.False(Lib.TryGetClip("sound/none", out _));
    }

    [Fact]
    public void Nine_slice_textures_say_their_inset_and_the_rest_draw_whole()
    {
        Assert.Equal(32, Lib.Image("ui/card").SliceInset);
        Assert.Equal(32, Lib.Image("ui/button").SliceInset);
        // The inset is taken from each side: 24 + 24 uses up the pill's whole height of 48 and
        // leaves 48 of its 96 columns to stretch.
        Assert.Equal(24, Lib.Image("ui/pill").SliceInset);
        Assert.Equal(64, Lib.Image("board/glow").SliceInset);
        Assert.Equal(0, Lib.Image("orbs/1").SliceInset);
    }
}
