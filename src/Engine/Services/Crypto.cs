using System.Security.Cryptography;
using System.Text;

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

/// <summary>
/// AES (128-bit block) in ECB mode with PKCS#7 padding under one key of 16, 24 or 32 bytes, set up once. Not for use
/// by two threads at the same time.
/// </summary>
public sealed class AesEcbCipher : IDisposable
{
    private readonly Aes _aes;

    /// <exception cref="CryptographicException">the key is not 16, 24 or 32 bytes long</exception>
    public AesEcbCipher(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length is not (16 or 24 or 32))
            throw new CryptographicException("AES key must be 16, 24 or 32 bytes, got " + key.Length);
        _aes = Aes.Create();
        _aes.Key = key;
        _aes.Mode = CipherMode.ECB;
        _aes.Padding = PaddingMode.PKCS7;
    }

    public byte[] Encrypt(byte[] plain) => _aes.EncryptEcb(plain, PaddingMode.PKCS7);

    /// <summary>Throws <see cref="CryptographicException"/> for a wrong key or damaged data.</summary>
    public byte[] Decrypt(byte[] cipher) => _aes.DecryptEcb(cipher, PaddingMode.PKCS7);

    public void Dispose() => _aes.Dispose();
}
