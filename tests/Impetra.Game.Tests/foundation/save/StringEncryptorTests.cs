/*
 * Checks the string cipher used for saves: the layout of its output, which key it uses, how it
 * answers bad input and how its key is read from the settings. The layout and the shipped key are
 * verified by separate means, the platform's AES and a JSON parser, so a mistake made alike in
 * both directions of the cipher would still show.
 */
using System.Security.Cryptography;
using System.Text;
using Impetra.Engine;
using Impetra.Game.Foundation.Save;

namespace Impetra.Game.Tests.Save;

public class StringEncryptorTests
{
    /// <summary>
    /// Shared by the tests; its constructor key applies whenever a call passes none.
    /// </summary>
    private static readonly StringEncryptor Cipher = new(SaveScratch.TestKey);

    [Theory]
    [InlineData(16, "")]
    [InlineData(16, "plain text")]
    [InlineData(32, "Ünïcode ✓ and a text longer than one block of sixteen bytes")]
    public void A_layer_is_the_vector_then_the_cbc_ciphertext_in_base64(int keySize, string text)
    {
        // Gives the bytes 0, 7, 14 and so on; the largest is 31 * 7 = 217, so nothing wraps. The
        // sizes 16 and 32 select AES-128 and AES-256.
        var key = Enumerable.Range(0, keySize).Select(i => (byte)(i * 7)).ToArray();
        var enciphered = Cipher.encryptString(text, key);
        var data = Convert.FromBase64String(enciphered);
        using var aes = Aes.Create();
        aes.Key = key;
        // The first 16 bytes are the initialisation vector and the rest is the ciphertext.
        // Changing that order would make text that is already stored unreadable.
        var plain = aes.DecryptCbc(data.AsSpan(16), data.AsSpan(0, 16), PaddingMode.PKCS7);
        Assert.Equal(Encoding.UTF8.GetBytes(text), plain);
        Assert.Equal(text, Cipher.decryptString(enciphered, key));
        // The same text and key must give different output each time, which needs a new vector for
        // each call.
        Assert.NotEqual(enciphered, Cipher.encryptString(text, key));
    }

    [Fact]
    public void No_key_means_the_built_in_key()
    {
        var enciphered = Cipher.encryptString("text");
        Assert.Equal("text", Cipher.decryptString(enciphered, SaveScratch.TestKey));
        // A second instance built with the same key can read the text, so nothing needed for
        // reading lives in the instance that wrote it.
        Assert.Equal("text", new StringEncryptor(SaveScratch.TestKey).decryptString(enciphered));
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]
    public void Malformed_input_raises(string input)
    {
        // Any exception type is accepted, since the inputs need not fail at the same step.
        Assert.ThrowsAny<Exception>(() => Cipher.decryptString(input));
    }

    [Fact]
    public void The_device_key_is_the_sha256_of_the_identifier()
    {
        // This is the well-known SHA-256 test value for "abc".
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Convert.ToHexStringLower(StringEncryptor.HashKey("abc")));
    }

    [Fact]
    public void The_built_in_key_is_read_from_the_shipped_settings()
    {
        var assets = new AssetStore(Path.Combine(AppContext.BaseDirectory, "assets"));
        var shipped = StringEncryptor.FromSettings(assets);
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "settings", "save.json")));
        var key = Convert.FromBase64String(json.RootElement.GetProperty("savedKey").GetString()!);
        Assert.Equal(16, key.Length);
        // Enciphers with the key parsed here and deciphers with the instance from the settings,
        // which only works if both hold the same key.
        Assert.Equal("same key", shipped.decryptString(Cipher.encryptString("same key", key)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{}")]
    [InlineData("{\"savedKey\": \"not base64\"}")]
    [InlineData("{\"savedKey\": \"AAECAwQFBgcICQ==\"}")]
    [InlineData("not json")]
    public void A_missing_or_broken_key_setting_stops_the_start(string? settings)
    {
        // A new folder name for each row keeps the rows and parallel runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "impetra-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "settings"));
        // A null row writes no file, which covers the missing setting; the other rows write broken
        // content. Each must end in the same exception type.
        if (settings != null) File.WriteAllText(Path.Combine(folder, "settings", "save.json"), settings);
        Assert.Throws<InvalidOperationException>(() => StringEncryptor.FromSettings(new AssetStore(folder)));
        Directory.Delete(folder, recursive: true);
    }
}
