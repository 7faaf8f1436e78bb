/*
 * Checks the Crypto helpers against published AES and MD5 vectors given as hex text, with looser
 * checks on the random helpers, whose output cannot be fixed.
 */
namespace MergeLane.Engine.Tests;

public class CryptoTests
{
    private static byte[] Hex(string s) => Convert.FromHexString(s);

    [Theory]
    // FIPS-197 appendix C.1 (AES-128) and C.3 (AES-256)
    [InlineData("000102030405060708090a0b0c0d0e0f", "00112233445566778899aabbccddeeff", "69c4e0d86a7b0430d8cdb78070b4c55a")]
    [InlineData("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f", "00112233445566778899aabbccddeeff", "8ea2b7ca516745bfeafc49904b496089")]
    // SP 800-38A F.1.1 / F.1.5 ECB, first block
    [InlineData("2b7e151628aed2a6abf7158809cf4f3c", "6bc1bee22e409f96e93d7e117393172a", "3ad77bb40d7a3660a89ecaf32466ef97")]
    [InlineData("603deb1015ca71be2b73aef0857d77811f352c073b6108d72d9810a30914dff4", "6bc1bee22e409f96e93d7e117393172a", "f3eed1bdb5d2a03c064b5a7e3db181f8")]
    public void AesEcbMatchesTheStandardVectors(string key, string plain, string cipher)
    {
        var enc = Crypto.AesEcbEncrypt(Hex(plain), Hex(key));
        // The 16-byte input fills its block exactly, and PKCS#7 then adds a whole block. Only the
        // first 16 bytes can be compared with the vector, and decryption must strip the rest.
        Assert.Equal(32, enc.Length); // one data block and one PKCS#7 padding block
        Assert.Equal(cipher, Convert.ToHexString(enc[..16]).ToLowerInvariant());
        Assert.Equal(Hex(plain), Crypto.AesEcbDecrypt(enc, Hex(key)));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    public void Md5MatchesTheStandardVectors(string text, string hex) => Assert.Equal(hex, Crypto.Md5Hex(text));

    [Fact]
    public void RandomBytesDiffer()
    {
        // Two equal draws of 16 random bytes have a chance of 1 in 2^128.
        Assert.NotEqual(Crypto.RandomBytes(16), Crypto.RandomBytes(16));
        // RandomInt excludes its upper bound, while InRange includes both ends, hence 3 to 4 for
        // arguments 3 and 5.
        Assert.InRange(Crypto.RandomInt(3, 5), 3, 4);
    }
}
