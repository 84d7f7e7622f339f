using Zelquist.Platform.Headless;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;
using Zelquist.Platform.Views;
using Zelquist.platform.gallery;

namespace Zelquist.Tests.platform;

/// <summary>The gallery screen in the headless host: layout, the panel's pop-in and its controls.</summary>
public sealed class GalleryTests
{
    private static (HeadlessHost host, FakeDevice device) Start(int resourceCount = 12)
    {
        var resources = new MemoryResources();
        resources.Add("World", 64, 64);
        for (var i = 1; i < resourceCount; i++) resources.Add($"flags/Country{i:00}", 96, 64);
        var device = new FakeDevice();
        var host = new HeadlessHost(new GallerySetup(), AppServices.InMemory() with { resources = resources, device = device },
            width: 540, height: 1080);
        return (host, device);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(300)]
    public void Every_resource_gets_a_tile_above_the_panel(int count)
    {
        var (host, _) = Start(count);
        var grid = host.Find("Grid");
        Assert.Equal(count, grid.childCount);
        var card = host.Find("PanelBackground/Card");
        var cardTop = card.worldBounds.yMax;
        foreach (var tile in grid.children)
        {
            Assert.True(tile.worldBounds.yMin > cardTop, $"{tile.name} overlaps the panel");
            Assert.InRange(tile.worldBounds.xMin, -270.5f, 270.5f);
            Assert.InRange(tile.worldBounds.xMax, -270.5f, 270.5f);
        }
        Assert.Equal("flags/Country07", grid.GetChild(7).name);
    }

    [Fact]
    public void The_panel_pops_in_with_the_overshoot_and_its_background_fades_to_0_9()
    {
        var (host, _) = Start();
        var card = host.Find("PanelBackground/Card");
        var backdrop = host.Find("PanelBackground").GetComponent<Image>()!;
        var peak = 0f;
        for (var i = 0; i < 18; i++)
        {
            host.Frames();
            peak = Math.Max(peak, card.localScale.X);
        }
        Assert.True(peak > 1.05f, $"the scale peaked at {peak}");
        Assert.Equal(0.9f, backdrop.alpha, 3);
        host.Advance(0.1f);
        Assert.Equal(1f, card.localScale.X, 4);
    }

    [Fact]
    public void Close_closes_the_panel_and_it_opens_again()
    {
        var (host, _) = Start();
        var card = host.Find("PanelBackground/Card");
        host.Advance(0.5f);
        host.Tap("PanelBackground/Card/Face/CloseButton");
        host.Advance(0.35f);
        Assert.Equal(0f, card.localScale.X, 3);
        host.Advance(1.0f);
        Assert.Equal(1f, card.localScale.X, 3);
    }

    [Fact]
    public void Play_vibrates_the_typed_name_is_greeted_and_the_toggle_reports()
    {
        var (host, device) = Start();
        host.Advance(0.5f);
        host.Tap("PanelBackground/Card/Face/PlayButton");
        Assert.Equal(1, device.vibrateCount);

        host.Tap("PanelBackground/Card/Face/NameField");
        host.Type("Ξένια");
        var status = host.Find("PanelBackground/Card/Face/Status").GetComponent<Text>()!;
        Assert.Equal("Hello, Ξένια!", status.text);
        Assert.False(host.Find("PanelBackground/Card/Face/NameField/Placeholder").activeSelf);

        host.Tap("PanelBackground/Card/Face/Toggle");
        Assert.Equal("Sound effects off", status.text);
    }
}
