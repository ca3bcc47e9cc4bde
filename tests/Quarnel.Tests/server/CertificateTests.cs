/*
 * Checks which server certificates CertificateValidator accepts, using authorities and host
 * certificates made in memory. Issue creates a self-signed authority and has IssueFrom sign a host
 * certificate with it; tests needing another certificate from a known authority call IssueFrom
 * directly. One pair is shared by the whole class, while each test builds its own validator, so
 * loaded roots do not carry over between tests. The handler and folder tests cover the layers
 * around the validator: caching by host, and loading roots from files.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Quarnel.Core.Net;

namespace Quarnel.Tests.Server;

/// <summary>Extra trust roots for a server with a private certificate authority.</summary>
public sealed class CertificateTests
{
    /// <summary>
    /// Made once, when the class is initialized, and only read by the tests. The host certificate
    /// is valid for "game.test" alone.
    /// </summary>
    private static readonly (X509Certificate2 ca, X509Certificate2 leaf) Private = Issue("Quarnel Test CA", "game.test");

    [Theory]
    [InlineData("game.test", true, true)]
    [InlineData("other.test", true, false)]
    [InlineData("game.test", false, false)]
    public void A_server_certificate_passes_only_for_its_own_host_and_a_loaded_authority(string host, bool trustCa, bool accepted)
    {
        var validator = new CertificateValidator();
        // The stranger also issues for "game.test", so in the third case the host name matches and
        // only the missing authority can cause the refusal.
        var (strangerCa, _) = Issue("Stranger CA", "game.test");
        validator.SetCertificates(new X509Certificate2Collection(trustCa ? Private.ca : strangerCa));

        Assert.Equal(accepted, validator.Validate(host, Private.leaf));
    }

    [Fact]
    public void A_look_alike_authority_with_the_trusted_name_but_another_key_is_refused()
    {
        // Same authority name and same host as the shared pair, but freshly generated keys. A
        // validator that matched issuers by name alone would accept this certificate.
        var (impostorCa, impostorLeaf) = Issue("Quarnel Test CA", "game.test");
        var validator = new CertificateValidator();
        validator.SetCertificates(new X509Certificate2Collection(Private.ca));

        Assert.False(validator.Validate("game.test", impostorLeaf));
        Assert.NotEqual(Private.ca.Thumbprint, impostorCa.Thumbprint);
    }

    [Fact]
    public void The_handler_answers_a_repeat_certificate_from_its_cached_thumbprint()
    {
        var validator = new CertificateValidator();
        validator.SetCertificates(new X509Certificate2Collection(Private.ca));
        // Get keeps one handler for each host, so a random host name ensures this test starts with
        // a handler that has no thumbprint and no counted checks.
        var handler = ServerManager.LetsEncryptCertificateHandler.Get("cached-" + Guid.NewGuid().ToString("N")[..8] + ".test", validator);
        var (_, wrongHost) = Issue("Quarnel Test CA 2", "elsewhere.test");

        // A refused certificate must leave the thumbprint unset, or its next appearance would be
        // answered from the cache.
        Assert.False(handler.ValidateCertificate(wrongHost.RawData));
        Assert.Null(handler.thumbprint);
        var leaf = IssueFrom(Private.ca, handler.host);
        Assert.True(handler.ValidateCertificate(leaf.RawData));
        Assert.True(handler.ValidateCertificate(leaf.RawData));
        // Three calls make two chain checks: one for the refused certificate, one for the first
        // sight of the good one, and none for the repeat.
        Assert.Equal(2, handler.ChainChecks);
        Assert.Equal(leaf.Thumbprint, handler.thumbprint);
        // The host alone selects the handler; the new, empty validator passed here does not
        // replace the existing entry.
        Assert.Same(handler, ServerManager.LetsEncryptCertificateHandler.Get(handler.host, new CertificateValidator()));
    }

    [Fact]
    public async Task Certificates_load_from_a_folder_in_pem_and_der()
    {
        var folder = Directory.CreateTempSubdirectory("quarnel-trust-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "a.pem"), Private.ca.ExportCertificatePem());
            File.WriteAllBytes(Path.Combine(folder, "b.der"), Issue("Second CA", "x.test").ca.RawData);
            var validator = new CertificateValidator();

            await validator.LoadCertificatesAsync(folder);

            Assert.Equal(2, validator.certificates!.Count);
            Assert.True(validator.Validate("game.test", Private.leaf));
            // The folder now holds two good files and a broken one. The load must fail as a whole
            // and leave the certificates null, not keep the two that could be read.
            File.WriteAllText(Path.Combine(folder, "c.pem"), "not a certificate");
            var broken = new CertificateValidator();
            await Assert.ThrowsAnyAsync<Exception>(() => broken.LoadCertificatesAsync(folder));
            Assert.Null(broken.certificates);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (X509Certificate2 ca, X509Certificate2 leaf) Issue(string caName, string host)
    {
        using var caKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var caRequest = new CertificateRequest("CN=" + caName, caKey, HashAlgorithmName.SHA256);
        // The first argument marks this as an authority. The second says there is no path length
        // limit, so the 0 after it has no effect.
        caRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        caRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        caRequest.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(caRequest.PublicKey, false));
        // The certificate returned here carries its private key, which IssueFrom needs for
        // signing.
        var ca = caRequest.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddYears(1));
        return (ca, IssueFrom(ca, host));
    }

    private static X509Certificate2 IssueFrom(X509Certificate2 ca, string host)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=" + host, key, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        // Copies the authority's subject key identifier into the host certificate, which is why
        // Issue adds that extension to the authority.
        request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(ca, true, false));
        // The validity must lie inside the authority's own, or Create throws: one hour ago is
        // after its start a day ago, and 30 days ahead is before its end in a year. Eight bytes of
        // a new GUID serve as the serial number.
        return request.Create(ca, DateTimeOffset.UtcNow.AddHours(-1), DateTimeOffset.UtcNow.AddDays(30), Guid.NewGuid().ToByteArray()[..8]);
    }
}
