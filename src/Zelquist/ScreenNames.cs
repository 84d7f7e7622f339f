namespace Zelquist;

/// <summary>The three screens, by the names every screen switch and screen check uses.</summary>
public static class ScreenNames
{
    public const string Loader = "Loader";
    public const string Menu = "Menu";
    public const string Game = "Game";
}
