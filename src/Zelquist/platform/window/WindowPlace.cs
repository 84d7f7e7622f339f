using System.Globalization;
using System.Text.Json;
using Zelquist.Desktop.Store;

namespace Zelquist.Desktop.Window;

/// <summary>A rectangle on the desktop in screen pixels (origin top left of the first screen).</summary>
public readonly record struct ScreenArea(int x, int y, int width, int height)
{
    public int Overlap(ScreenArea o)
    {
        var w = Math.Min(x + width, o.x + o.width) - Math.Max(x, o.x);
        var h = Math.Min(y + height, o.y + o.height) - Math.Max(y, o.y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window was and how large, kept in the profile's "window.json" when the window closes and taken
/// again at the next start, fitted to the screens present then.
/// </summary>
public sealed record WindowPlace(ScreenArea area, bool fullScreen)
{
    public const string FileName = "window.json";

    /// <summary>The window keeps at least this much of itself on some screen, or it goes to the first one.</summary>
    public const int MinimumShown = 120;

    public const int MinimumWidth = 180, MinimumHeight = 360;

    /// <summary>
    /// The same place moved and shrunk onto <paramref name="screens"/>: no larger than the screen it is most on,
    /// and wholly on it when too little of it showed there (a screen since unplugged: onto the first one, centred).
    /// </summary>
    public WindowPlace FittedTo(IReadOnlyList<ScreenArea> screens)
    {
        if (screens.Count == 0) return this;
        var best = screens.OrderByDescending(s => s.Overlap(area)).First();
        var width = Math.Clamp(area.width, Math.Min(MinimumWidth, best.width), best.width);
        var height = Math.Clamp(area.height, Math.Min(MinimumHeight, best.height), best.height);
        var x = area.x;
        var y = area.y;
        var shown = best.Overlap(new ScreenArea(x, y, width, height));
        if (shown < MinimumShown * MinimumShown)
        {
            best = screens[0];
            width = Math.Min(width, best.width);
            height = Math.Min(height, best.height);
            x = best.x + (best.width - width) / 2;
            y = best.y + (best.height - height) / 2;
        }
        x = Math.Clamp(x, best.x, best.x + best.width - width);
        y = Math.Clamp(y, best.y, best.y + best.height - height);
        return new WindowPlace(new ScreenArea(x, y, width, height), fullScreen);
    }

    public string ToJson() => JsonSerializer.Serialize(new Stored(area.x, area.y, area.width, area.height, fullScreen), WindowPlaceJson.Default.Stored);

    /// <summary>The place in <paramref name="json"/>; null when it is not one (a broken or foreign file).</summary>
    public static WindowPlace? FromJson(string json)
    {
        try
        {
            var s = JsonSerializer.Deserialize(json, WindowPlaceJson.Default.Stored);
            if (s == null || s.width <= 0 || s.height <= 0) return null;
            return new WindowPlace(new ScreenArea(s.x, s.y, s.width, s.height), s.fullScreen);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The place kept in the profile <paramref name="folder"/>, or null.</summary>
    public static WindowPlace? Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            return File.Exists(path) ? FromJson(File.ReadAllText(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps the place in the profile <paramref name="folder"/>; false when it cannot be written.</summary>
    public bool Save(string folder)
    {
        try
        {
            PrivateFile.Write(Path.Combine(folder, FileName), s => s.Write(System.Text.Encoding.UTF8.GetBytes(ToJson())));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{area.width}x{area.height} at {area.x},{area.y}{(fullScreen ? " full screen" : "")}");

    internal sealed record Stored(int x, int y, int width, int height, bool fullScreen);
}

/// <summary>The window file's reader and writer, made at build time (no reflection at start-up).</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(WindowPlace.Stored))]
internal sealed partial class WindowPlaceJson : System.Text.Json.Serialization.JsonSerializerContext;
