using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Lanes.Base;

// A scrambled file is the marker, four key bytes of its own, and its payload XORed with the head key and those bytes.
// It keeps casual eyes out and is no protection against anyone who has the client.
public static partial class FileUtil
{
    private const int MarkerLength = 4;
    private const int HeadKeyLength = 5;
    private const int DecryptBodyLen = 4;
    private const int HeaderLength = MarkerLength + DecryptBodyLen;
    private const byte invalidByte = (byte)'\n';
    private const char ClearPartEnd = '@';

    private static readonly byte[] companyNameKey = BuildSetting("ScrambleMarker", MarkerLength);
    private static readonly byte[] decryptHeadKey = BuildSetting("ScrambleHeadKey", HeadKeyLength);

    public static ReadOnlySpan<byte> CompanyNameKey => companyNameKey;

    public static ReadOnlySpan<byte> DecryptHeadKey => decryptHeadKey;

    /// <summary>The line feeds that descrambling leaves after the payload, as many as the file's header takes.</summary>
    public const int FillerLength = HeaderLength;

    /// <summary>Whether the data is a scrambled file, which <see cref="DecryptToBytes"/> changes.</summary>
    public static bool IsScrambled(ReadOnlySpan<byte> data) =>
        data.Length >= HeaderLength && data.StartsWith(CompanyNameKey);

    /// <summary>
    /// Descrambles in place: the buffer then holds the payload and eight line feeds. Other data is left as it is.
    /// </summary>
    [return: NotNullIfNotNull(nameof(data))]
    public static byte[]? DecryptToBytes(byte[]? data)
    {
        if (data is null || !IsScrambled(data))
            return data;

        ApplyKey(data.AsSpan(MarkerLength, DecryptBodyLen), data.AsSpan(HeaderLength), data);
        data.AsSpan(^HeaderLength..).Fill(invalidByte);
        return data;
    }

    /// <summary>
    /// Descrambles in place as <see cref="DecryptToBytes"/> does, and tells whether the payload proves itself: whether
    /// it is still the one that its key part was made from, as <see cref="Scramble"/> takes that part from the
    /// payload's digest, so that a byte damaged on the disk shows here. Other data is left as it is, and passes.
    /// </summary>
    public static bool DecryptWhole(byte[] data) => DecryptWhole(data, out _);

    /// <inheritdoc cref="DecryptWhole(byte[])"/>
    /// <param name="md5AsGiven">
    /// Null when the data proves itself. Otherwise the MD5 of its bytes as they were given: the format lets a producer
    /// choose any four key bytes, so a file that does not prove itself is damaged or another producer's, and only a
    /// record of it kept elsewhere can tell which.
    /// </param>
    public static bool DecryptWhole(byte[] data, [NotNullWhen(false)] out byte[]? md5AsGiven)
    {
        md5AsGiven = null;
        if (!IsScrambled(data))
            return true;

        Span<byte> keyPart = stackalloc byte[DecryptBodyLen];
        data.AsSpan(MarkerLength, DecryptBodyLen).CopyTo(keyPart);
        DecryptToBytes(data);
        if (SHA256.HashData(data.AsSpan(..^HeaderLength)).AsSpan(0, DecryptBodyLen).SequenceEqual(keyPart))
            return true;
        md5AsGiven = Md5OfScrambled(keyPart, data.AsSpan(..^HeaderLength));
        return false;
    }

    // The digest of the file that scrambling the payload with this key part gives, without making the file again.
    private static byte[] Md5OfScrambled(ReadOnlySpan<byte> keyPart, ReadOnlySpan<byte> payload)
    {
        using IncrementalHash md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        md5.AppendData(CompanyNameKey);
        md5.AppendData(keyPart);
        // A whole number of keys long, so that each piece starts at the key's first byte.
        Span<byte> piece = stackalloc byte[(HeadKeyLength + DecryptBodyLen) * 256];
        for (int start = 0; start < payload.Length; start += piece.Length)
        {
            ReadOnlySpan<byte> source = payload[start..Math.Min(payload.Length, start + piece.Length)];
            ApplyKey(keyPart, source, piece);
            md5.AppendData(piece[..source.Length]);
        }
        return md5.GetHashAndReset();
    }

    /// <summary>
    /// Drops the eight line feeds that descrambling leaves. Data that does not end in them is left as it is; data that
    /// was not scrambled may end in line feeds of its own, so ask <see cref="IsScrambled"/> before descrambling.
    /// </summary>
    public static byte[] WithoutFiller(byte[] data) =>
        data.Length < HeaderLength || data.AsSpan(^HeaderLength..).ContainsAnyExcept(invalidByte)
            ? data
            : data[..^HeaderLength];

    public static string DecryptToString(byte[] data) => Encoding.UTF8.GetString(DecryptToBytes(data));

    /// <summary>Reads a file that is clear up to its first "@" and scrambled after it, given as bytes and as text.</summary>
    public static string DecryptFileForByte(byte[]? bytes, string? strContent)
    {
        if (string.IsNullOrEmpty(strContent))
        {
            Debuger.Log("1==>待解密文件内容为空");
            return "";
        }

        int clearLength = strContent.IndexOf(ClearPartEnd) + 1;
        if (clearLength == 0)
            return strContent;

        string clearPart = strContent[..clearLength];
        if (bytes is null)
            return clearPart;

        // Found in the bytes themselves: a byte-order mark makes the text's length a wrong guide.
        int bodyStart = Array.IndexOf(bytes, (byte)ClearPartEnd) + 1;
        return bodyStart == 0 ? clearPart : clearPart + DecryptToString(bytes[bodyStart..]);
    }

    /// <summary>
    /// The producer's side. The file's key bytes come from its payload, so unchanged content keeps its digest and is
    /// not downloaded again.
    /// </summary>
    public static byte[] Scramble(ReadOnlySpan<byte> payload)
    {
        ReadOnlySpan<byte> keyPart = SHA256.HashData(payload).AsSpan(0, DecryptBodyLen);
        byte[] file = [.. CompanyNameKey, .. keyPart, .. payload];
        ApplyKey(keyPart, payload, file.AsSpan(HeaderLength));
        return file;
    }

    private static void ApplyKey(ReadOnlySpan<byte> keyPart, ReadOnlySpan<byte> source, Span<byte> target)
    {
        Span<byte> MallocKey = stackalloc byte[HeadKeyLength + DecryptBodyLen];
        DecryptHeadKey.CopyTo(MallocKey);
        keyPart.CopyTo(MallocKey[HeadKeyLength..]);
        for (int i = 0; i < source.Length; i++)
            target[i] = (byte)(source[i] ^ MallocKey[i % MallocKey.Length]);
    }

    private static byte[] BuildSetting(string name, int length)
    {
        string? word = typeof(FileUtil)
            .Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(setting => setting.Key == name)
            .Value;
        return word?.Length == length && word.All(char.IsAsciiLetterLower)
            ? Encoding.ASCII.GetBytes(word)
            : throw new InvalidOperationException($"The build setting {name} must be {length} lower-case letters.");
    }
}
