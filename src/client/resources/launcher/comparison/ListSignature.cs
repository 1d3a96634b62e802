using System.Security.Cryptography;
using System.Text;
using Lanes.Client;

namespace Game.Launcher;

/// <summary>
/// The publisher's signature of a file list: ECDSA over P-256 with SHA-256 of the list's exact bytes, as base64 text in
/// "hotfix_ver.txt.sig" beside it. The list names the scripts that the game runs, so whoever could change what a file
/// server holds could run code on every player's machine; only a list that the key in the package proves is taken.
/// </summary>
public static class ListSignature
{
    public const string Extension = ".sig";

    /// <summary>The publisher's public key, as PEM text, in the package beside its list.</summary>
    public const string KeyFileName = "publisher_key.pem";

    public static string KeyPath => AppConst.streamingPath + KeyFileName;

    public static string PathOf(string list) => list + Extension;

    /// <summary>Null when the signature proves that the publisher wrote these bytes; else why not.</summary>
    /// <param name="signature">Null when there is none.</param>
    public static string? WhyNotSigned(ReadOnlySpan<byte> list, byte[]? signature)
    {
        if (
            signature is null
            || signature.Length == 0
            || Encoding.ASCII.GetString(signature).Trim() is not { Length: > 0 } text
        )
            return "it comes with no signature";
        if (PackageKey() is not { } key)
            return $"the package holds no publisher's key that can be read, {KeyPath}";
        using (key)
        {
            byte[] proof;
            try
            {
                proof = Convert.FromBase64String(text);
            }
            catch (FormatException)
            {
                return "its signature is not one";
            }
            return key.VerifyData(list, proof, HashAlgorithmName.SHA256)
                ? null
                : "its signature is not the publisher's: the list was changed after it was signed, or signed with another key";
        }
    }

    // Read at each check: a few lists a start, and the package may be replaced between two starts.
    private static ECDsa? PackageKey()
    {
        try
        {
            if (LauncherFile.ReadText(KeyPath) is not { } pem)
                return null;
            var key = ECDsa.Create();
            key.ImportFromPem(pem);
            return key;
        }
        catch (Exception error)
            when (error is IOException or UnauthorizedAccessException or ArgumentException or CryptographicException)
        {
            return null;
        }
    }
}
