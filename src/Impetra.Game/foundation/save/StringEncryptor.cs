using System.Buffers;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Impetra.Game.Foundation.Save;

/// <summary>
/// One text cipher layer: AES in CBC mode with PKCS7 padding under a fresh random initialisation vector for every
/// call; the result is the Base64 text of the vector followed by the ciphertext. A 16-byte key gives AES-128, a
/// 32-byte key AES-256. The built-in key is a setting shipped with the game ("settings/save"), not part of the code.
/// </summary>
public sealed class StringEncryptor
{
    /// <summary>The asset that holds the built-in key, as Base64 under "savedKey".</summary>
    public const string SettingsAsset = "settings/save";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] savedKey;

    public StringEncryptor(byte[] savedKey)
    {
        if (savedKey is not { Length: 16 }) throw new ArgumentException("The built-in key must be 16 bytes.", nameof(savedKey));
        this.savedKey = (byte[])savedKey.Clone();
    }

    /// <summary>The cipher with the built-in key read from the game's settings; a missing or broken setting stops the start.</summary>
    public static StringEncryptor FromSettings(AssetStore assets)
    {
        var text = assets.ReadText(SettingsAsset)
                   ?? throw new InvalidOperationException($"The setting '{SettingsAsset}' that holds the save key is missing.");
        try
        {
            using var doc = JsonDocument.Parse(text);
            var key = doc.RootElement.GetProperty("savedKey").GetString() ?? throw new FormatException("savedKey is null.");
            return new StringEncryptor(Convert.FromBase64String(key));
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or FormatException or InvalidOperationException or ArgumentException)
        {
            throw new InvalidOperationException($"The setting '{SettingsAsset}' does not hold a 16-byte save key: {ex.Message}", ex);
        }
    }

    /// <summary>Enciphers <paramref name="inputString"/>; no key means the built-in one.</summary>
    public string encryptString(string inputString, byte[]? key = null)
    {
        ArgumentNullException.ThrowIfNull(inputString);
        using var aes = Aes.Create();
        aes.Key = key ?? savedKey;
        var iv = RandomNumberGenerator.GetBytes(16);
        var cipher = aes.EncryptCbc(Utf8.GetBytes(inputString), iv, PaddingMode.PKCS7);
        var output = new byte[iv.Length + cipher.Length];
        iv.CopyTo(output, 0);
        cipher.CopyTo(output, iv.Length);
        return Convert.ToBase64String(output);
    }

    /// <summary>The length of the Base64 text <see cref="encryptString"/> gives for text of <paramref name="utf8Length"/> UTF-8 bytes.</summary>
    internal static int EncryptedLength(int utf8Length) => Base64.GetMaxEncodedToUtf8Length(16 + (utf8Length / 16 + 1) * 16);

    /// <summary>
    /// <see cref="encryptString"/> on text given as its UTF-8 bytes, writing the Base64 text as its (ASCII) bytes into
    /// <paramref name="destination"/>, exactly <see cref="EncryptedLength"/> long: the same cipher layer, without
    /// turning a large save into strings and back on each side.
    /// </summary>
    internal void EncryptUtf8ToBase64(ReadOnlySpan<byte> utf8, Span<byte> destination, byte[]? key = null)
    {
        if (destination.Length != EncryptedLength(utf8.Length)) throw new ArgumentException("The destination is not the enciphered text's length.", nameof(destination));
        using var aes = Aes.Create();
        aes.Key = key ?? savedKey;
        var rawLength = 16 + aes.GetCiphertextLengthCbc(utf8.Length, PaddingMode.PKCS7);
        RandomNumberGenerator.Fill(destination[..16]);
        aes.EncryptCbc(utf8, destination[..16], destination[16..rawLength], PaddingMode.PKCS7);
        if (Base64.EncodeToUtf8InPlace(destination, rawLength, out var written) != System.Buffers.OperationStatus.Done || written != destination.Length)
            throw new CryptographicException("The enciphered bytes could not be put in Base64.");
    }

    /// <summary>
    /// <see cref="decryptString"/> on Base64 text given as its ASCII bytes, giving the plain bytes; false (never a
    /// raise) for text that is not Base64 with whole blocks after its vector, a wrong key or broken padding. No key
    /// means the built-in one.
    /// </summary>
    internal bool TryDecryptBase64(ReadOnlySpan<byte> base64, byte[]? key, out byte[] plain)
    {
        plain = [];
        var data = ArrayPool<byte>.Shared.Rent(Base64.GetMaxDecodedFromUtf8Length(base64.Length));
        try
        {
            if (Base64.DecodeFromUtf8(base64, data, out var consumed, out var written) != OperationStatus.Done || consumed != base64.Length
                || written < 32 || written % 16 != 0)
                return false;
            using var aes = Aes.Create();
            aes.Key = key ?? savedKey;
            plain = aes.DecryptCbc(data.AsSpan(16, written - 16), data.AsSpan(0, 16), PaddingMode.PKCS7);
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(data, clearArray: true);
        }
    }

    /// <summary>Reverses <see cref="encryptString"/>; malformed text, a wrong key or broken padding raise.</summary>
    public string decryptString(string inputString, byte[]? key = null)
    {
        ArgumentNullException.ThrowIfNull(inputString);
        var data = Convert.FromBase64String(inputString);
        if (data.Length < 32 || data.Length % 16 != 0) throw new CryptographicException("The enciphered text has no whole blocks after its vector.");
        using var aes = Aes.Create();
        aes.Key = key ?? savedKey;
        var plain = aes.DecryptCbc(data.AsSpan(16), data.AsSpan(0, 16), PaddingMode.PKCS7);
        return Utf8.GetString(plain);
    }

    /// <summary>The SHA-256 digest of the UTF-8 bytes of <paramref name="key"/>: a 32-byte AES-256 key.</summary>
    public static byte[] HashKey(string key) => SHA256.HashData(Utf8.GetBytes(key));
}
