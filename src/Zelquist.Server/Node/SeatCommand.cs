using Orleans;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Node;

/// <summary>A command from a seated player to its room, as data, so it can travel to wherever the room runs.</summary>
[GenerateSerializer, Immutable]
public abstract record SeatCommand
{
    /// <summary>Carries the command out in the room for the identity.</summary>
    public abstract void ApplyTo(Room room, string identity);

    /// <summary>The protocol's name of the command, for logs.</summary>
    public abstract string Procedure { get; }
}

[GenerateSerializer, Immutable]
public sealed record PlayCommand([property: Id(0)] int PlayerId, [property: Id(1)] int Row, [property: Id(2)] int Column) : SeatCommand
{
    public override void ApplyTo(Room room, string identity) => room.Play(identity, PlayerId, Row, Column);
    public override string Procedure => "play";
}

[GenerateSerializer, Immutable]
public sealed record ChatCommand([property: Id(0)] string Message) : SeatCommand
{
    public override void ApplyTo(Room room, string identity) => room.Chat(identity, Message);
    public override string Procedure => "chat";
}

[GenerateSerializer, Immutable]
public sealed record EmojiCommand([property: Id(0)] int To, [property: Id(1)] int Number) : SeatCommand
{
    public override void ApplyTo(Room room, string identity) => room.Emoji(identity, To, Number);
    public override string Procedure => "emoji";
}

[GenerateSerializer, Immutable]
public sealed record StartGameCommand : SeatCommand
{
    public override void ApplyTo(Room room, string identity) => room.StartByCreator(identity);
    public override string Procedure => "startGame";
}
