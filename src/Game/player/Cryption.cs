using System.Security.Cryptography;
using System.Text;
using MergeLane.Cipher;

namespace MergeLane.Game;

/// <summary>A text cipher.</summary>
public interface ICryption
{
    string ConductEncryption(string input);
    string ConductDecrypt(string input);
}

/// <summary>
/// AES (128-bit block) in ECB mode with PKCS#7 padding; key = the UTF-8 bytes of a text of 16, 24 or 32 bytes.
/// Output is standard Base64. Decrypting damaged text throws <see cref="FormatException"/> or
/// <see cref="CryptographicException"/>.
/// </summary>
public sealed class Cryption : ICryption, IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly AesEcbCipher _aes;

    public Cryption(string key) { _aes = new AesEcbCipher(Encoding.UTF8.GetBytes(key ?? "")); }

    public string ConductEncryption(string input) => Convert.ToBase64String(_aes.Encrypt(Utf8.GetBytes(input ?? "")));

    /// <summary>UTF-8 bytes enciphered and written as Base64.</summary>
    public string EncryptToBase64(byte[] utf8) => Convert.ToBase64String(_aes.Encrypt(utf8));

    public string ConductDecrypt(string input) => Utf8.GetString(_aes.Decrypt(Convert.FromBase64String(input ?? "")));

    public void Dispose() => _aes.Dispose();
}

/// <summary>Leaves the text as it is.</summary>
public sealed class NoCryption : ICryption
{
    public string ConductEncryption(string input) => input;
    public string ConductDecrypt(string input) => input;
}

/// <summary>The table-update cipher (AES-128 with the table key of the player settings).</summary>
public static class AES
{
    private static Cryption? s_cryption;
    private static string? s_key;

    private static Cryption Current
    {
        get
        {
            var key = PlayerSettings.Current.TableKey;
            if (s_cryption == null || !string.Equals(s_key, key, StringComparison.Ordinal))
            {
                s_cryption = new Cryption(key);
                s_key = key;
            }
            return s_cryption;
        }
    }

    /// <summary>Forgets the cipher of the last key (part of <see cref="GameStatics.Reset"/>).</summary>
    internal static void ResetCipher() { s_cryption = null; s_key = null; }

    public static string Encrypt(string input) => Current.ConductEncryption(input);
    public static string Decrypt(string input) => Current.ConductDecrypt(input);
}

/// <summary>
/// Keys and stored-settings names of the player record. The host may replace <see cref="Current"/> before the data
/// manager starts (for example from the environment); the keys are never logged or stored.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>Save key of the player and shared records (32 characters = AES-256).</summary>
    public string SaveKey = "60419375026481593047261850394716";
    /// <summary>Key of the server's table update and of the real-name secret (16 characters = AES-128).</summary>
    public string TableKey = "5d3c9f62ab18e7d4";
    /// <summary>Where a player record that could not be read is kept aside.</summary>
    public string PlayerCorruptKey = "PlayerCorrupt_vexol";
    /// <summary>Where a shared record that could not be read is kept aside.</summary>
    public string PublicCorruptKey = "PublicCorrupt_vexol";

    private static PlayerSettings s_current = FromEnvironment();

    public static PlayerSettings Current
    {
        get => s_current;
        set => s_current = value ?? new PlayerSettings();
    }

    /// <summary>Defaults, with "MERGELANE_SAVE_KEY" and "MERGELANE_TABLE_KEY" from the environment when set.</summary>
    public static PlayerSettings FromEnvironment()
    {
        var s = new PlayerSettings();
        var save = Environment.GetEnvironmentVariable("MERGELANE_SAVE_KEY");
        if (!string.IsNullOrEmpty(save)) s.SaveKey = save;
        var table = Environment.GetEnvironmentVariable("MERGELANE_TABLE_KEY");
        if (!string.IsNullOrEmpty(table)) s.TableKey = table;
        return s;
    }
}
