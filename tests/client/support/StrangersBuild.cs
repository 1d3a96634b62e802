using System.Security.Cryptography;
using Lanes.Base;

namespace Lanes.Client.Tests;

/// <summary>
/// Scrambled files as a builder written from the file format alone makes them: its own four key bytes, here random ones,
/// where ours takes them from the payload's digest.
/// </summary>
internal static class StrangersBuild
{
    /// <summary>The payload scrambled with four random key bytes that are not the start of its digest.</summary>
    public static byte[] Scramble(ReadOnlySpan<byte> payload)
    {
        byte[] keyPart = RandomNumberGenerator.GetBytes(4);
        if (SHA256.HashData(payload).AsSpan(0, 4).SequenceEqual(keyPart))
            keyPart[0] ^= 1;
        byte[] key = [.. FileUtil.DecryptHeadKey, .. keyPart];
        byte[] file = [.. FileUtil.CompanyNameKey, .. keyPart, .. payload];
        for (int i = 0; i < payload.Length; i++)
            file[8 + i] ^= key[i % key.Length];
        return file;
    }
}
