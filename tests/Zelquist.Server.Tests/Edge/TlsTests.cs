/*
 * Runs a server with a TLS listener on a freshly made self-signed certificate and checks which
 * clients get through on wss and where plain ws can be reached. MakeCertificate writes the .pfx
 * the server loads and returns the thumbprint, from which TrustingOnly builds a client that
 * accepts that one certificate. A separate test checks that printing the settings leaves the
 * password out.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Zelquist.Server.Edge;
using Zelquist.Server.Hosting;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Edge;

public class TlsTests
{
    private const string Password = "pfx-secret-4711";

    /// <summary>A self-signed certificate in a .pfx file, as the README shows for LAN play.</summary>
    private static (string Path, string Thumbprint) MakeCertificate(string folder)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=zelquist-test", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        var path = Path.Combine(folder, "server.pfx");
        // The .pfx holds the private key along with the certificate; the server needs both to
        // complete a handshake.
        File.WriteAllBytes(path, certificate.Export(X509ContentType.Pfx, Password));
        return (path, certificate.Thumbprint);
    }

    /// <summary>
    /// The callback replaces the usual verdict: chain and name errors, which a self-signed
    /// certificate brings, are ignored and the thumbprint alone decides.
    /// </summary>
    private static HttpMessageInvoker TrustingOnly(string thumbprint) => new(new SocketsHttpHandler
    {
        SslOptions = new SslClientAuthenticationOptions
        {
            RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                certificate is not null && new X509Certificate2(certificate).Thumbprint == thumbprint,
        },
    });

    [Fact]
    public async Task With_a_certificate_wss_says_First_to_a_client_that_pins_it_and_plain_ws_stays_on_loopback()
    {
        var folder = Directory.CreateTempSubdirectory("zelquist-tls-").FullName;
        var (path, thumbprint) = MakeCertificate(folder);
        await using var live = await LiveServer.StartAsync(o => o with
        {
            Host = "0.0.0.0",
            Tls = new TlsOptions { CertificatePath = path, CertificatePassword = Password, Port = 0 },
        });
        // Port 0 lets the system choose a free port, so the real one is known only from this
        // address after the start.
        var secure = live.Server.SecureConnectAddress;
        Assert.NotNull(secure);
        Assert.Equal("wss", secure.Scheme);

        using var pinned = TrustingOnly(thumbprint);
        await using (var client = await TestClient.ConnectAsync(secure, TestClient.NewIdentity(), TestClient.NewToken(), pinned))
        {
            // A new identity has no games, so the 0 and 0 show that a whole login and reply passed
            // through TLS.
            var profile = await client.ProfileAsync();
            Assert.Equal((0, 0), (profile.Wins, profile.Losses));
        }
        // A thumbprint of the usual 40 digits that differs from the certificate's, so the callback
        // returns false and the connect fails.
        using var wrongPin = TrustingOnly(new string('0', 40));
        await Assert.ThrowsAnyAsync<Exception>(() => TestClient.ConnectAsync(secure, TestClient.NewIdentity(), TestClient.NewToken(), wrongPin));

        // The TLS listener answers on every address; the plain one only on 127.0.0.1.
        using var other = new TcpClient();
        // A bare TCP connect is enough here, since the question is only whether something listens
        // on this address.
        await other.ConnectAsync(IPAddress.Parse("127.0.0.2"), secure.Port);
        using var plainElsewhere = new TcpClient();
        var refused = await Assert.ThrowsAsync<SocketException>(() => plainElsewhere.ConnectAsync(IPAddress.Parse("127.0.0.2"), live.Server.Address.Port));
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
        await using (var local = await live.ClientAsync()) await local.ProfileAsync();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void The_certificate_password_is_never_printed_with_the_settings()
    {
        var options = new GameServerOptions { Tls = new TlsOptions { CertificatePath = "/srv/lan.pfx", CertificatePassword = Password } };
        // Finding the path proves that the TLS settings are printed at all; without it, the
        // password's absence would prove little.
        Assert.Contains("/srv/lan.pfx", options.ToString());
        Assert.DoesNotContain(Password, options.ToString());
        Assert.DoesNotContain(Password, options.Tls.ToString());
    }
}
