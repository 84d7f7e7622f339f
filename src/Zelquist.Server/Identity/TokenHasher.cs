using System.Security.Cryptography;
using System.Text;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Identity;

/// <summary>Salted SHA-256 of an identity's token; tokens themselves are never stored or logged.</summary>
public static class TokenHasher
{
    public const int SaltBytes = 16;
    public const int MaxTokenLength = 256;

    public static StoredToken Create(string id, string token)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new StoredToken(id, salt, Hash(salt, token));
    }

    /// <summary>True when the token hashes to the stored value; compared in constant time.</summary>
    public static bool Matches(StoredToken stored, string token) =>
        CryptographicOperations.FixedTimeEquals(Hash(stored.Salt, token), stored.Hash);

    private static byte[] Hash(byte[] salt, string token)
    {
        var tokenBytes = Encoding.UTF8.GetBytes(token);
        var input = new byte[salt.Length + tokenBytes.Length];
        salt.CopyTo(input, 0);
        tokenBytes.CopyTo(input, salt.Length);
        return SHA256.HashData(input);
    }
}
