using System.Security.Cryptography;
using System.Text;

namespace MergeLane.Engine;

/// <summary>AES-128/256 in ECB mode with PKCS#7 padding, MD5, Base64 and a cryptographic random source.</summary>
public static class Crypto
{
    public static byte[] AesEcbEncrypt(byte[] plain, byte[] key)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptEcb(plain, PaddingMode.PKCS7);
    }

    /// <summary>Throws <see cref="CryptographicException"/> for a wrong key or damaged data.</summary>
    public static byte[] AesEcbDecrypt(byte[] cipher, byte[] key)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.DecryptEcb(cipher, PaddingMode.PKCS7);
    }

    /// <summary>UTF-8 text enciphered and returned as standard Base64.</summary>
    public static string EncryptToBase64(string text, string key) =>
        Convert.ToBase64String(AesEcbEncrypt(Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes(key)));

    /// <summary>Base64 deciphered to UTF-8 text; false (never an exception) when it does not decipher.</summary>
    public static bool TryDecryptFromBase64(string base64, string key, out string text)
    {
        text = "";
        try
        {
            text = Encoding.UTF8.GetString(AesEcbDecrypt(Convert.FromBase64String(base64), Encoding.UTF8.GetBytes(key)));
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return false;
        }
    }

    public static string Md5Hex(string text) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();
    public static byte[] Md5(byte[] data) => MD5.HashData(data);
    public static byte[] RandomBytes(int count) => RandomNumberGenerator.GetBytes(count);
    /// <summary>Uniform integer in [min, max) from the cryptographic source.</summary>
    public static int RandomInt(int minInclusive, int maxExclusive) => RandomNumberGenerator.GetInt32(minInclusive, maxExclusive);
}
