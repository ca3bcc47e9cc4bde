using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Quarnel.Engine;

namespace Quarnel.Core.Net;

/// <summary>
/// Extra trust roots for the game server's host: a server certificate is accepted when its common name is
/// the host and its chain ends in one of the loaded certificates or in a root the platform trusts.
/// </summary>
public class CertificateValidator
{
    /// <summary>The loaded trust certificates; null until <see cref="LoadCertificatesAsync"/> has completed.</summary>
    public X509Certificate2Collection? certificates { get; private set; }

    /// <summary>Reads every certificate file (PEM or DER) of a folder, in name order, and publishes them together.</summary>
    public async Task LoadCertificatesAsync(string path)
    {
        var files = Directory.GetFiles(path).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        var loaded = new X509Certificate2Collection();
        foreach (var file in files)
        {
            var bytes = await File.ReadAllBytesAsync(file).ConfigureAwait(false);
            loaded.Add(Decode(bytes));
        }
        certificates = loaded;
    }

    /// <summary>Uses certificates already in memory (tests, or a store packaged differently).</summary>
    public void SetCertificates(X509Certificate2Collection trusted) => certificates = trusted;

    public bool Validate(string host, X509Certificate2 certificate)
    {
        var trusted = certificates;
        if (trusted is null)
        {
            return false;
        }
        if (!string.Equals(host, certificate.GetNameInfo(X509NameType.SimpleName, forIssuer: false), StringComparison.Ordinal))
        {
            return false;
        }
        try
        {
            using var chain = new X509Chain();
            chain.ChainPolicy.ExtraStore.AddRange(trusted);
            chain.ChainPolicy.VerificationFlags = X509VerificationFlags.AllowUnknownCertificateAuthority;
            chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            if (!chain.Build(certificate))
            {
                return false;
            }
            var root = chain.ChainElements[^1].Certificate;
            var complete = chain.ChainStatus.All(st => st.Status != X509ChainStatusFlags.PartialChain) && root.SubjectName.RawData.SequenceEqual(root.IssuerName.RawData);
            if (complete && trusted.Cast<X509Certificate2>().Any(c => c.Thumbprint == root.Thumbprint))
            {
                return true;
            }
            // Not one of ours: accept only a chain the platform itself trusts.
            using var strict = new X509Chain();
            strict.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            return strict.Build(certificate);
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The process-wide callback form: platform-valid certificates pass, others are checked against the host.</summary>
    public bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
        {
            return true;
        }
        if (certificates is null)
        {
            Debug.LogWarning("Certificates aren't loaded");
            return false;
        }
        if (certificate is null)
        {
            return false;
        }
        var host = sender switch
        {
            HttpRequestMessage message => message.RequestUri?.Host,
            string s => s,
            _ => null,
        };
        if (host is null)
        {
            Debug.LogError("Unknown sender.");
            return false;
        }
        var colon = host.IndexOf(':');
        if (colon >= 0)
        {
            host = host[..colon];
        }
        return Validate(host, certificate as X509Certificate2 ?? X509CertificateLoader.LoadCertificate(certificate.GetRawCertData()));
    }

    internal static X509Certificate2 Decode(byte[] bytes)
    {
        var text = System.Text.Encoding.ASCII.GetString(bytes);
        return text.Contains("-----BEGIN CERTIFICATE-----", StringComparison.Ordinal)
            ? X509Certificate2.CreateFromPem(text)
            : X509CertificateLoader.LoadCertificate(bytes);
    }
}
