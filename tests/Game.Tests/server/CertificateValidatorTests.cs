/*
 * Checks that CertificateValidator accepts a server certificate only when a loaded authority
 * signed it and its common name is the host. MakeCa creates a self-signed authority and MakeLeaf
 * signs a server certificate with it, all in memory. The tests write certificate files to a
 * temporary folder, load that folder and then validate, since a validator starts with nothing
 * loaded.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Quarnel.Core.Net;

namespace Quarnel.Game.Tests.server;

/// <summary>A private certificate authority, a server certificate it signed, and a stranger's.</summary>
public sealed class CertificateValidatorTests
{
    private static X509Certificate2 MakeCa(string name)
    {
        using var key = RSA.Create(2048);
        var req = new CertificateRequest($"CN={name}", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Marks the certificate as an authority without a path length limit. Together with the
        // KeyCertSign usage below, this is what lets MakeLeaf use it as issuer;
        // CertificateRequest.Create throws for an issuer whose extensions rule out signing.
        req.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        req.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        return req.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddYears(1));
    }

    private static X509Certificate2 MakeLeaf(X509Certificate2 ca, string host)
    {
        using var key = RSA.Create(2048);
        var req = new CertificateRequest($"CN={host}", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        req.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        var serial = new byte[8];
        RandomNumberGenerator.Fill(serial);
        // The validity must lie within the issuer's, or Create throws: one hour ago to 30 days
        // ahead fits inside the authority's one day ago to one year ahead. The result carries no
        // private key, which validation does not need.
        return req.Create(ca, DateTimeOffset.UtcNow.AddHours(-1), DateTimeOffset.UtcNow.AddDays(30), serial);
    }

    [Fact]
    public async Task Accepts_only_the_host_named_by_a_certificate_of_a_loaded_authority()
    {
        var ca = MakeCa("Quarnel Test CA");
        var stranger = MakeCa("Someone Else");
        var dir = Directory.CreateTempSubdirectory("quarnel-certs-");
        try
        {
            // Only the first authority is written to the folder; the stranger stays unknown to the
            // validator.
            await File.WriteAllTextAsync(Path.Combine(dir.FullName, "ca.pem"), ca.ExportCertificatePem());
            var validator = new CertificateValidator();
            Assert.False(validator.Validate("game.example", MakeLeaf(ca, "game.example")), "nothing loaded yet");
            await validator.LoadCertificatesAsync(dir.FullName);
            Assert.Single(validator.certificates!);

            // The accepted case comes first, and each refusal below changes one thing about it:
            // the host asked for, then the authority that signed.
            Assert.True(validator.Validate("game.example", MakeLeaf(ca, "game.example")));
            Assert.False(validator.Validate("other.example", MakeLeaf(ca, "game.example")), "common name must be the host");
            Assert.False(validator.Validate("game.example", MakeLeaf(stranger, "game.example")), "unknown authority");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task A_broken_certificate_file_fails_the_load_and_leaves_nothing_loaded()
    {
        var dir = Directory.CreateTempSubdirectory("quarnel-certs-");
        try
        {
            await File.WriteAllBytesAsync(Path.Combine(dir.FullName, "junk.der"), [1, 2, 3]);
            var validator = new CertificateValidator();
            // Three bytes cannot be parsed as a certificate. The error has to reach the caller,
            // and the list stays null, as before any load, instead of becoming an empty list.
            await Assert.ThrowsAnyAsync<CryptographicException>(() => validator.LoadCertificatesAsync(dir.FullName));
            Assert.Null(validator.certificates);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
