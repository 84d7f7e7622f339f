namespace Zelquist.Core.engine.state_json;

/// <summary>The text is not a game state the reader accepts; no game is produced.</summary>
public sealed class GameStateFormatException : FormatException
{
    public GameStateFormatException(string message) : base(message) { }

    public GameStateFormatException(string message, Exception inner) : base(message, inner) { }
}
