using System.Security.Cryptography;
using System.Text;
using Game.Launcher;
using Lanes.Runtime;

namespace Lanes.Builder;

/// <summary>
/// The publisher's private key, ECDSA over P-256, with which the builder signs the file lists that it writes; the
/// package carries the public half, against which the game checks every list before it takes one. It is named on the
/// command line or in <see cref="EnvironmentVariable"/>, and never kept with the sources. Without one, a development
/// key beside the build output is used, made at its first use, so that what one machine builds matches itself.
/// </summary>
public sealed class PublisherKey : IDisposable
{
    /// <summary>Names the file of the publisher's key when the command line does not.</summary>
    public const string EnvironmentVariable = "LANES_PUBLISHER_KEY";

    private const string DevelopmentFileName = "publisher-development-key.pem";

    private static readonly Lazy<PublisherKey> Default = new(() => Given(null));

    private readonly ECDsa key;

    // How much of a file's start shows whether it is text: a video or an image has a zero byte well within it.
    private const int TextShownBy = 4096;

    // Made at the first look through the content, for every file of it.
    private readonly Lazy<byte[][]> heldForms;

    private PublisherKey(ECDsa key, string said, string? file = null)
    {
        this.key = key;
        Said = said;
        FileRead = file;
        heldForms = new(() => HeldForms(key));
    }

    /// <summary>Which key this is, as a build says it: its file, or the development key and where it lies.</summary>
    public string Said { get; }

    /// <summary>The file that the key was read from, as named; none for a key made here.</summary>
    public string? FileRead { get; }

    /// <summary>The key named in the environment, or the development one; read once a process.</summary>
    public static PublisherKey Current => Default.Value;

    /// <summary>Where the development key is kept: in the build output's folder, which is never committed.</summary>
    public static string DevelopmentPath => Path.Combine(ArtifactsFolder(), DevelopmentFileName);

    /// <summary>The public half as PEM text, as the package carries it.</summary>
    public string PublicPem => key.ExportSubjectPublicKeyInfoPem();

    /// <summary>A key of its own that nobody else has, as a publisher makes one.</summary>
    public static PublisherKey Create() =>
        new(ECDsa.Create(ECCurve.NamedCurves.nistP256), "a key of its own that nobody else has");

    /// <summary>
    /// The key of the file named, else of the environment's, else the development key. A variable that is set but
    /// empty, as when a build machine's secret is missing, names no key: that is an error, never the development key,
    /// since a release signed with that key takes no update signed anywhere else.
    /// The same holds for a <c>--key</c> given empty. A variable or <c>--key</c> that holds a key's own text, as a
    /// secret handed over whole, is refused without a word of the text, which a build log would keep.
    /// </summary>
    /// <exception cref="ContentException">The key cannot be had, or the variable or --key is set and empty.</exception>
    public static PublisherKey Given(string? file)
    {
        if (file is not null)
            return Named(
                "--key",
                file,
                "",
                "it is empty, so it names no key. Give it the file of the publisher's key, or leave it out"
            );
        string? named = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (named is null)
            return Development();
        return Named(
            EnvironmentVariable,
            named,
            $"the file that {EnvironmentVariable} names: ",
            "it is set but empty, so it names no key. Give it the file of the publisher's key, or unset it to "
                + "sign with this machine's development key"
        );
    }

    // What the variable or --key gives, which a build job may fill from a secret: the secret may be the key itself.
    private static PublisherKey Named(string giver, string named, string namedBy, string whenEmpty)
    {
        if (string.IsNullOrWhiteSpace(named))
            throw new ContentException(giver, whenEmpty);
        if (named.Contains("-----BEGIN", StringComparison.Ordinal) || named.Contains('\n', StringComparison.Ordinal))
            throw new ContentException(
                giver,
                "it holds a key's text, not the name of a file, so it names no key. Write the key to a file readable "
                    + $"by its owner only, and give {(giver == EnvironmentVariable ? "the variable" : "it")} that "
                    + "file's name"
            );
        try
        {
            return Read(named, namedBy);
        }
        catch (ContentException) when (Directory.Exists(named))
        {
            throw new ContentException(
                giver,
                "it names a folder, not the file of a key. Give it the file of the publisher's key"
            );
        }
        catch (ContentException) when (!File.Exists(named))
        {
            // Not repeated: a key's text in another form, as base64 on one line, may stand there by mistake.
            throw new ContentException(
                giver,
                "it names no file that is there, so it names no key. Give it the file of the publisher's key; its "
                    + "value is not repeated here, in case it holds a key's text"
            );
        }
    }

    /// <summary>Reads a private key in PEM, as one that openssl or <see cref="Save"/> writes.</summary>
    /// <exception cref="ContentException">The file cannot be read, or holds no private key of the curve P-256.</exception>
    public static PublisherKey Read(string file) => Read(file, "");

    // The curve is compared itself, not the key's size: another curve of 256 bits signs what no package proves.
    private static PublisherKey Read(string file, string namedBy, string? said = null)
    {
        // A pipe with no writer would hold the build for ever, and a device such as /dev/zero fill its memory.
        if (KeptFile.IsNoFile(file))
            throw new ContentException(
                file,
                $"{namedBy}the publisher's key cannot be read: it is a pipe, a socket or a device, not a file"
            );
        string pem;
        try
        {
            pem = File.ReadAllText(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, $"{namedBy}the publisher's key cannot be read: {error.Message}");
        }
        var key = ECDsa.Create();
        string? why = WhyNoKeyIn(pem);
        if (why is null)
        {
            try
            {
                key.ImportFromPem(pem);
                if (!ListSignature.IsOfTheCurve(key))
                    why = "it is not a key of the curve P-256";
                else if (!ListSignature.HoldsPrivateHalf(key))
                    why = "it is not a private key";
            }
            catch (Exception error) when (error is ArgumentException or CryptographicException)
            {
                // The library's own words name its methods and parameters, which tell a publisher nothing.
                why =
                    error is CryptographicException && Labels(pem) is ["EC PRIVATE KEY"]
                        ? $"it is damaged: {error.Message}"
                        : "it is not a key of ECDSA, or it is damaged";
            }
        }
        if (why is not null)
        {
            key.Dispose();
            throw new ContentException(file, $"{namedBy}not a publisher's key: {why}. {WhatItIs}");
        }
        return new PublisherKey(key, said ?? $"the publisher's key {Path.GetFullPath(file)}", Path.GetFullPath(file));
    }

    private const string WhatItIs =
        "The publisher's key is a private key of ECDSA over the curve P-256, in PEM and without a password, as "
        + "\"openssl genpkey -algorithm EC -pkeyopt ec_paramgen_curve:P-256\" writes it";

    // What the file's PEM blocks show before the key is read. The curve's parameters, which some tools write before the
    // key, are no key of their own.
    private static string? WhyNoKeyIn(string pem)
    {
        string[] keys = [.. Labels(pem).Where(label => label != "EC PARAMETERS")];
        return keys switch
        {
            [] when string.IsNullOrWhiteSpace(pem) => "it is empty",
            [] => "it holds no whole key in PEM, from a \"-----BEGIN\" line to its \"-----END\" line",
            [_, _, ..] => $"it holds {keys.Length} keys, where it must hold one",
            ["ENCRYPTED PRIVATE KEY"] =>
                "it is locked with a password, which the builder does not ask for: write it out without one, "
                    + "readable by its owner only, as \"openssl pkey -in FILE -out NEW\" does",
            ["RSA PRIVATE KEY" or "RSA PUBLIC KEY" or "DSA PRIVATE KEY" or "OPENSSH PRIVATE KEY"] =>
                "it is not a key of ECDSA",
            _ => null,
        };
    }

    private static string[] Labels(string pem)
    {
        List<string> labels = [];
        ReadOnlySpan<char> text = pem;
        while (PemEncoding.TryFind(text, out PemFields found))
        {
            labels.Add(text[found.Label].ToString());
            text = text[found.Location.End..];
        }
        return [.. labels];
    }

    /// <summary>
    /// Writes the private key, readable by its owner only, its bytes on the disk before it takes the name. An existing
    /// file is never replaced.
    /// </summary>
    /// <exception cref="IOException">The file is there already, or the disk failed to take the key.</exception>
    public void Save(string file)
    {
        byte[] pem = Encoding.ASCII.GetBytes(key.ExportPkcs8PrivateKeyPem() + "\n");
        if (!KeptFile.WriteNew(file, file, pem, ownerOnly: true))
            throw new IOException($"{file} is there already.");
    }

    /// <summary>The signature of these exact bytes, as the text of a ".sig" file.</summary>
    public byte[] Sign(byte[] bytes) =>
        Encoding.ASCII.GetBytes(Convert.ToBase64String(key.SignData(bytes, HashAlgorithmName.SHA256)) + "\n");

    /// <summary>Signs a list as it lies, and writes the signature beside it, as "NAME.sig". Gives that file.</summary>
    public string SignFile(string list)
    {
        string signature = list + ".sig";
        File.WriteAllBytes(signature, Sign(File.ReadAllBytes(ContentFiles.Checked(list))));
        return signature;
    }

    /// <summary>
    /// Whether these bytes hold this key's private half, in any form that a key's tools write it: in PEM of any label
    /// that it reads, in binary (where every form carries the private number as it is), or as base64 on one line. A
    /// file packed with them would hand the power to sign updates to whoever has the game.
    /// </summary>
    public bool IsHeldIn(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        // Base64 is text, which holds no zero byte: a video is not searched for it, only for the number itself.
        bool isText = span[..Math.Min(span.Length, TextShownBy)].IndexOf((byte)0) < 0;
        foreach (byte[] form in isText ? heldForms.Value : heldForms.Value[..1])
        {
            if (span.IndexOf(form) >= 0)
                return true;
        }
        if (span.IndexOf("PRIVATE KEY-----"u8) < 0)
            return false;
        byte[] mine = heldForms.Value[0];
        ReadOnlySpan<char> text = Encoding.Latin1.GetString(bytes);
        while (PemEncoding.TryFind(text, out PemFields found))
        {
            if (text[found.Label].EndsWith("PRIVATE KEY", StringComparison.Ordinal))
            {
                using var held = ECDsa.Create();
                try
                {
                    held.ImportFromPem(text[found.Location]);
                    if (
                        held.ExportParameters(includePrivateParameters: true).D is { } theirs
                        && theirs.SequenceEqual(mine)
                    )
                        return true;
                }
                catch (Exception error) when (error is ArgumentException or CryptographicException) { }
            }
            text = text[found.Location.End..];
        }
        return false;
    }

    // The private number as it is, then as the characters of base64 that it alone decides wherever it starts in a run of
    // base64: each of the three places in a group of three bytes, the groups that it shares with the bytes around it
    // left out. Any of them is a chance of one in 2^200 or less in bytes that do not hold the key.
    private static byte[][] HeldForms(ECDsa key)
    {
        byte[] number = key.ExportParameters(includePrivateParameters: true).D!;
        List<byte[]> forms = [number];
        for (int before = 0; before < 3; before++)
        {
            string text = Convert.ToBase64String([.. new byte[before], .. number]);
            int whole = (before + number.Length) / 3 * 4;
            forms.Add(Encoding.ASCII.GetBytes(text[(before == 0 ? 0 : 4)..whole]));
        }
        return [.. forms];
    }

    public void Dispose() => key.Dispose();

    // Made at its first use and said so: a package built with it takes only updates built on the same machine.
    private static PublisherKey Development()
    {
        string file = DevelopmentPath;
        if (File.Exists(file))
            return Read(file, "", DevelopmentSaid(file));

        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        PublisherKey made = Create();
        try
        {
            made.Save(file);
        }
        catch (IOException) when (File.Exists(file))
        {
            // Another build made it meanwhile: theirs holds.
            made.Dispose();
            return Read(file, "", DevelopmentSaid(file));
        }
        Console.Error.WriteLine(
            $"Made a development key to sign file lists with, {file}. Packages and updates built on this machine "
                + $"match; to publish, name your own key with --key or {EnvironmentVariable}."
        );
        made.Dispose();
        return Read(file, "", DevelopmentSaid(file));
    }

    private static string DevelopmentSaid(string file) => $"the development key at {file}, which only this machine has";

    // The folder "artifacts" above the builder's own, as the build lays it out; else that of the current folder.
    private static string ArtifactsFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (folder.Name == "artifacts")
                return folder.FullName;
        }
        return Path.GetFullPath("artifacts");
    }
}
