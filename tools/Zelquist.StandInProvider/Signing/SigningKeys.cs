using System.Security.Cryptography;
using Microsoft.IdentityModel.Tokens;

namespace Zelquist.StandInProvider.Signing;

/// <summary>
/// The instance's RSA signing key (published in the key set) and a second key under the same key id that is
/// never published, for tokens a verifier must refuse on their signature alone.
/// </summary>
internal sealed class SigningKeys : IDisposable
{
    private readonly RSA published = RSA.Create(2048);
    private readonly Lazy<RSA> forged = new(() => RSA.Create(2048));

    public SigningKeys() => KeyId = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(12));

    public string KeyId { get; }

    public RsaSecurityKey Published => new(published) { KeyId = KeyId };

    public RsaSecurityKey Forged => new(forged.Value) { KeyId = KeyId };

    public void Dispose()
    {
        published.Dispose();
        if (forged.IsValueCreated) forged.Value.Dispose();
    }
}
