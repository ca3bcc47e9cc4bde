using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Quarnel.Core.Net;
using Quarnel.Engine;

public partial class ServerManager
{
    /// <summary>
    /// The certificate check attached to game-server requests when extra trust roots are loaded: one shared
    /// handler per host, remembering the last accepted certificate so a repeat check needs no chain building.
    /// </summary>
    public sealed class LetsEncryptCertificateHandler
    {
        private static readonly Dictionary<string, LetsEncryptCertificateHandler> _handlers = new(StringComparer.Ordinal);

        private volatile string? _thumbprint;

        private LetsEncryptCertificateHandler(string host, CertificateValidator validator)
        {
            this.host = host;
            this.validator = validator;
        }

        public string host { get; }

        public CertificateValidator validator { get; }

        /// <summary>The last accepted certificate's SHA-1 thumbprint (hexadecimal).</summary>
        public string? thumbprint => _thumbprint;

        /// <summary>How many checks built a chain (the rest were answered from the cached thumbprint).</summary>
        public int ChainChecks { get; private set; }

        public static LetsEncryptCertificateHandler Get(string host, CertificateValidator validator)
        {
            lock (_handlers)
            {
                if (!_handlers.TryGetValue(host, out var handler))
                {
                    handler = new LetsEncryptCertificateHandler(host, validator);
                    _handlers[host] = handler;
                }
                return handler;
            }
        }

        public bool ValidateCertificate(byte[] certificateData)
        {
            CrashReporter.Log("LetsEncryptCertificateHandler.ValidateCertificate");
            X509Certificate2 certificate;
            try
            {
                certificate = X509CertificateLoader.LoadCertificate(certificateData);
            }
            catch (CryptographicException)
            {
                return false;
            }
            using (certificate)
            {
                if (_thumbprint is { } known && known == certificate.Thumbprint)
                {
                    return true;
                }
                ChainChecks++;
                if (!validator.Validate(host, certificate))
                {
                    return false;
                }
                _thumbprint = certificate.Thumbprint;
                return true;
            }
        }
    }
}
