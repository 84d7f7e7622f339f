using System.Security.Cryptography;
using System.Text;

namespace Zelquist.StandInProvider.Users;

/// <summary>Subjects in each provider's own shape, derived from a typed name so that a name keeps its user.</summary>
internal static class SubjectMaker
{
    public static string ForName(ProviderFlavour flavour, string name)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(name.ToLowerInvariant()));
        return flavour == ProviderFlavour.Social ? SocialId(hash) : AppleSubject(hash);
    }

    // Social-network ids are long decimal numbers.
    private static string SocialId(byte[] hash)
    {
        var number = BitConverter.ToUInt64(hash, 0) % 1_000_000_000_000UL;
        return "10" + number.ToString("D12", System.Globalization.CultureInfo.InvariantCulture);
    }

    // Apple's subjects are "NNNNNN.<32 hex digits>.NNNN".
    private static string AppleSubject(byte[] hash)
    {
        var team = BitConverter.ToUInt32(hash, 0) % 1_000_000;
        var tail = BitConverter.ToUInt16(hash, 4) % 10_000;
        var middle = Convert.ToHexStringLower(hash, 8, 16);
        return $"{team:D6}.{middle}.{tail:D4}";
    }
}
