/*
 * Turns passwords into Base64 AES-CBC text and back, under a key and vector drawn once per
 * process, so text from one run cannot be decrypted in another.
 */
using System.Security.Cryptography;
using System.Text;

namespace Lanes.Peers;

/// <summary>How the account service hides a guest's password from all but the phone's host application.</summary>
public static class GuestCipher
{
    private static readonly byte[] Key = RandomNumberGenerator.GetBytes(16);
    private static readonly byte[] Vector = RandomNumberGenerator.GetBytes(16);

    public static string Encrypt(string password) =>
        Convert.ToBase64String(With(aes => aes.EncryptCbc(Encoding.UTF8.GetBytes(password), Vector)));

    public static string Decrypt(string encrypted) =>
        Encoding.UTF8.GetString(With(aes => aes.DecryptCbc(Convert.FromBase64String(encrypted), Vector)));

    /// <summary>
    /// Each call makes its own Aes, so calls share only the two arrays.
    /// </summary>
    private static byte[] With(Func<Aes, byte[]> transform)
    {
        using var aes = Aes.Create();
        aes.Key = Key;
        return transform(aes);
    }
}
