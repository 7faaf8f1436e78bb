/*
 * Checks Cryption by enciphering with one instance and deciphering with another, so that the key
 * alone has to carry the result, and then by giving it damaged text, a wrong key and a key of
 * unusable length.
 */
using System.Security.Cryptography;

namespace MergeLane.Game.Tests.Player;

/// <summary>The text cipher of the records and the network bodies: UTF-8 text, AES-ECB, Base64.</summary>
public class CryptionTests
{
    [Theory]
    [InlineData("1234567890123456")]
    [InlineData("12345678901234567890123456789012")]
    public void TextRoundTripsThroughBase64(string key)
    {
        var c = new Cryption(key);
        var b64 = c.ConductEncryption("玩家 record {\"Gold\":1}");
        Assert.Equal("玩家 record {\"Gold\":1}", new Cryption(key).ConductDecrypt(b64));
    }

    [Theory]
    [InlineData("not base64 !!")]
    [InlineData("")]
    [InlineData("AAAA")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]
    public void DamagedCipherTextIsRefused(string b64)
    {
        string? text = null;
        // Both an exception and an empty result count as refusal. "AAAA" is valid Base64 but holds
        // only 3 bytes, less than one cipher block.
        try { text = new Cryption("1234567890123456").ConductDecrypt(b64); }
        catch (Exception e) when (e is FormatException or CryptographicException) { }
        Assert.True(string.IsNullOrEmpty(text), text);
    }

    [Fact]
    public void WrongKeyOrBadKeyLengthIsRefused()
    {
        var b64 = new Cryption("1234567890123456").ConductEncryption("secret text that spans blocks");
        Assert.Throws<CryptographicException>(() => new Cryption("short"));
        string? t = null;
        // A wrong key can by chance yield valid padding, so no exception is demanded, only that
        // the text differs.
        try { t = new Cryption("6543210987654321").ConductDecrypt(b64); }
        catch (CryptographicException) { }
        Assert.NotEqual("secret text that spans blocks", t);
    }
}
