using System.Security.Cryptography;
using System.Text;
using MergeLane.Cipher;

namespace MergeLane.Engine;

/// <summary>AES-128/256 in ECB mode with PKCS#7 padding, MD5, Base64 and a cryptographic random source.</summary>
public static class Crypto
{
    public static byte[] AesEcbEncrypt(byte[] plain, byte[] key)
    {
        using var aes = new AesEcbCipher(key);
        return aes.Encrypt(plain);
    }

    /// <summary>Throws <see cref="CryptographicException"/> for a wrong key or damaged data.</summary>
    public static byte[] AesEcbDecrypt(byte[] cipher, byte[] key)
    {
        using var aes = new AesEcbCipher(key);
        return aes.Decrypt(cipher);
    }

    public static string Md5Hex(string text) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();
    public static byte[] Md5(byte[] data) => MD5.HashData(data);
    public static byte[] RandomBytes(int count) => RandomNumberGenerator.GetBytes(count);
    /// <summary>Uniform integer in [min, max) from the cryptographic source.</summary>
    public static int RandomInt(int minInclusive, int maxExclusive) => RandomNumberGenerator.GetInt32(minInclusive, maxExclusive);
}
