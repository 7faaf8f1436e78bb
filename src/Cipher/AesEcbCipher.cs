using System.Security.Cryptography;

namespace MergeLane.Cipher;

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
