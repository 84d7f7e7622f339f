namespace Zelquist.Server.Edge;

/// <summary>wss:// (section "Zelquist:Tls"): on when a certificate is given; the plain listener then stays on loopback.</summary>
public sealed record TlsOptions
{
    /// <summary>A PKCS#12 (.pfx) file with the certificate and its private key.</summary>
    public string? CertificatePath { get; init; }

    /// <summary>The .pfx password; a secret, never logged. Best given in the environment (Zelquist__Tls__CertificatePassword).</summary>
    public string? CertificatePassword { get; init; }

    /// <summary>The port of the wss:// listener; 0 picks a free one.</summary>
    public int Port { get; init; } = 8889;

    public bool Enabled => !string.IsNullOrWhiteSpace(CertificatePath);

    /// <summary>Keeps the password out of anything that prints the options.</summary>
    public override string ToString() => $"TlsOptions {{ CertificatePath = {CertificatePath}, Port = {Port} }}";
}
