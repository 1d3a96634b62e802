using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Lanes.Runtime;

/// <summary>
/// A server's certificate that the handshake refused, with the handshake's own findings. The check throws it where the
/// platform would only refuse, because a refused certificate and any other failed handshake end in the same exception,
/// whose text alone cannot tell them apart.
/// </summary>
public sealed class UntrustedCertificateException(string findings)
    : Exception($"the server's certificate is not trusted: {findings}")
{
    /// <summary>The platform's own judgement of the certificate, unchanged: what it takes is taken.</summary>
    public static SslClientAuthenticationOptions Checked => new() { RemoteCertificateValidationCallback = Check };

    /// <summary>The one among the causes of a failure, if the certificate was one of them.</summary>
    public static UntrustedCertificateException? Among(Exception failure)
    {
        for (Exception? cause = failure; cause is not null; cause = cause.InnerException)
        {
            if (cause is UntrustedCertificateException untrusted)
                return untrusted;
        }
        return null;
    }

    private static bool Check(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        errors == SslPolicyErrors.None ? true : throw new UntrustedCertificateException(Findings(errors, chain));

    private static string Findings(SslPolicyErrors errors, X509Chain? chain)
    {
        List<string> findings = [];
        if (errors.HasFlag(SslPolicyErrors.RemoteCertificateNotAvailable))
            findings.Add("the server sent none");
        if (errors.HasFlag(SslPolicyErrors.RemoteCertificateNameMismatch))
            findings.Add("it is made out for another name");
        if (errors.HasFlag(SslPolicyErrors.RemoteCertificateChainErrors))
        {
            IEnumerable<string> links = (chain?.ChainStatus ?? []).Select(status =>
                string.IsNullOrWhiteSpace(status.StatusInformation)
                    ? status.Status.ToString()
                    : status.StatusInformation.Trim().TrimEnd('.')
            );
            findings.AddRange(links.DefaultIfEmpty("nothing that is trusted vouches for it"));
        }
        return string.Join("; ", findings.Distinct());
    }
}
