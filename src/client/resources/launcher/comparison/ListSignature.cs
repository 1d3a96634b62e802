using System.Security.Cryptography;
using System.Text;
using Engine;
using Lanes.Client;
using Lanes.Runtime;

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

    private static readonly Lazy<ECCurve> P256 = new(() =>
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return key.ExportExplicitParameters(includePrivateParameters: false).Curve;
    });

    /// <summary>
    /// Whether the key is of the curve P-256, by the curve's own numbers: its size alone would take another curve of 256
    /// bits, whose signatures no package proves.
    /// </summary>
    public static bool IsOfTheCurve(ECDsa key)
    {
        ECCurve curve;
        try
        {
            curve = key.ExportExplicitParameters(includePrivateParameters: false).Curve;
        }
        catch (CryptographicException)
        {
            return false;
        }
        ECCurve p256 = P256.Value;
        return curve.IsPrime
            && Same(curve.Prime, p256.Prime)
            && Same(curve.A, p256.A)
            && Same(curve.B, p256.B)
            && Same(curve.G.X, p256.G.X)
            && Same(curve.G.Y, p256.G.Y)
            && Same(curve.Order, p256.Order)
            && Same(curve.Cofactor, p256.Cofactor);

        static bool Same(byte[]? one, byte[]? other) =>
            one is not null && other is not null && one.AsSpan().SequenceEqual(other);
    }

    /// <summary>
    /// Checks the package's key before anything of the data folder is touched: a key that cannot be read, or that does
    /// not prove the package's own list, would have every list refused, and the folder cleared as though damaged. A
    /// key that carries its private half is taken, and warned about: anyone who has the package can sign with it.
    /// </summary>
    /// <exception cref="InvalidDataException">The key cannot be read, or does not prove the package's list.</exception>
    public static void CheckPackageKey()
    {
        using ECDsa key =
            PackageKey(out string? why)
            ?? throw new InvalidDataException(
                $"The package's publisher key {KeyPath} cannot be read: {why}. {PackageFile.InstallAgain}"
            );
        if (HoldsPrivateHalf(key))
            Debuger.LogWarning(
                "The package's publisher key {0} holds the key's private half, which a package must never carry: "
                    + "whoever has the package can sign updates that it takes.",
                KeyPath
            );
        string list = FileLists.PackagedPath;
        if (Packaged(list) is not { } bytes)
            return;
        if (WhyNotSigned(bytes, Packaged(PathOf(list))) is { } refused)
            throw new InvalidDataException(
                $"The file list {list} is refused: {refused}, by the package's key {KeyPath}. {PackageFile.InstallAgain}"
            );
    }

    // The package's list and its signature are no file of the player's to move: what stands in their place, a pipe
    // among them, is told as what a new install mends, rather than as a list that its signature does not prove.
    private static byte[]? Packaged(string path)
    {
        try
        {
            return PackageFile.Read(path);
        }
        catch (IOException unreadable)
        {
            throw new InvalidDataException(unreadable.Message, unreadable);
        }
    }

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
        if (PackageKey(out _) is not { } key)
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

    // Read at each check: a few lists a start, and the package may be replaced between two starts. Why not is told in
    // the words of a reading, without the file's name, which the caller gives.
    private static ECDsa? PackageKey(out string? why)
    {
        var key = ECDsa.Create();
        FileFound found = KeptFile.Read(KeyPath, LauncherFile.MaxLength);
        try
        {
            if (PackageFile.WhyUnreadable(found) is { } unreadable)
                why = unreadable;
            else if (found.Bytes is not { } bytes)
                why = PackageFile.NotThere;
            else
            {
                key.ImportFromPem(LauncherFile.Text(bytes));
                why = IsOfTheCurve(key) ? null : "it is not a key of the curve P-256";
            }
        }
        catch (Exception error) when (error is ArgumentException or CryptographicException)
        {
            // A pipe gives what it holds now, most often nothing.
            why = PackageFile.NotAFile(KeyPath) ?? (error is ArgumentException ? "it holds no key" : error.Message);
        }
        if (why is null)
            return key;
        key.Dispose();
        return null;
    }

    /// <summary>Whether the key carries its private half, with which it signs.</summary>
    public static bool HoldsPrivateHalf(ECDsa key)
    {
        try
        {
            return key.ExportParameters(includePrivateParameters: true).D is not null;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }
}
