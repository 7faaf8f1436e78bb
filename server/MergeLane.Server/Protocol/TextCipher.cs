using System.Security.Cryptography;
using System.Text;
using MergeLane.Cipher;

namespace MergeLane.Server.Protocol;

/// <summary>AES in ECB mode with PKCS#7 padding (the game's <see cref="AesEcbCipher"/>); the key is the UTF-8 bytes
/// of a text, the cipher text travels as standard Base64. This is the format the game uses on the wire.</summary>
public sealed class TextCipher
{
    private readonly byte[] _key;

    public TextCipher(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _key = Encoding.UTF8.GetBytes(key);
        if (_key.Length is not (16 or 24 or 32))
            throw new ArgumentException("cipher key must be 16, 24 or 32 bytes of UTF-8", nameof(key));
    }

    public string Encrypt(string plain)
    {
        using var aes = new AesEcbCipher(_key); // one per call: requests are served on several threads at once
        return Convert.ToBase64String(aes.Encrypt(Encoding.UTF8.GetBytes(plain)));
    }

    /// <summary>Deciphers Base64 text; false when the text is not Base64, does not decipher with this key
    /// or is not UTF-8.</summary>
    public bool TryDecrypt(string cipherText, out string plain)
    {
        plain = "";
        byte[] data;
        try
        {
            data = Convert.FromBase64String(cipherText.Trim());
        }
        catch (FormatException)
        {
            return false;
        }
        if (data.Length == 0 || data.Length % 16 != 0) return false;
        try
        {
            using var aes = new AesEcbCipher(_key);
            var bytes = aes.Decrypt(data);
            plain = StrictUtf8.GetString(bytes);
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
}
