namespace Zelquist.Server.Node;

/// <summary>Room keys: six characters without look-alike letters and digits.</summary>
public static class RoomKeys
{
    public const int Length = 6;
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    public static string Next(Random random)
    {
        Span<char> key = stackalloc char[Length];
        for (int i = 0; i < Length; i++) key[i] = Alphabet[random.Next(Alphabet.Length)];
        return new string(key);
    }

    /// <summary>The key a player typed, as rooms are filed: trimmed, letter case ignored.</summary>
    public static string Normalize(string? typed) => (typed ?? "").Trim().ToUpperInvariant();
}
