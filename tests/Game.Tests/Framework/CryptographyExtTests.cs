/*
 * Checks text encryption under a key read from an environment variable: round trips, reading of
 * the older text format, and refusal of malformed keys. Each test sets the variable before it
 * calls the code, and Dispose puts the earlier value back. The variable belongs to the whole
 * process, so a test that left its own key behind would affect later ones.
 */
using System.Security.Cryptography;
using System.Text;

namespace Game.Tests.Framework;

public sealed class CryptographyExtTests : IDisposable
{
    /// <summary>
    /// Read when xUnit builds the instance for a test, thus before the test body changes the
    /// variable.
    /// </summary>
    private readonly string? _key = Environment.GetEnvironmentVariable(GameSecrets.CryptoKeyVariable);

    public void Dispose() => Environment.SetEnvironmentVariable(GameSecrets.CryptoKeyVariable, _key);

    [Fact]
    public void EachTextGetsItsOwnVectorAndReadsBack()
    {
        Environment.SetEnvironmentVariable(GameSecrets.CryptoKeyVariable, null);
        string a = CryptographyExt.Crypt("level 7, 1200 coins");
        string b = CryptographyExt.Crypt("level 7, 1200 coins");

        Assert.StartsWith(CryptographyExt.VersionMarker, a, StringComparison.Ordinal);
        Assert.NotEqual(a, b);
        Assert.Equal("level 7, 1200 coins", CryptographyExt.Decrypt(a));
        Assert.Equal("level 7, 1200 coins", CryptographyExt.Decrypt(b));
    }

    [Fact]
    public void TextsWrittenWithTheKeyAsVectorStillRead()
    {
        Environment.SetEnvironmentVariable(GameSecrets.CryptoKeyVariable, "Older#Ky");
        byte[] key = Encoding.ASCII.GetBytes("Older#Ky");
        using var des = DES.Create();
        des.Key = key;
        // Builds a text in the older format by hand: UTF-16 content, DES in CBC mode with the key
        // bytes as the vector, then Base64 without a version marker. Decrypt has to recognise it
        // by the missing marker.
        string old = Convert.ToBase64String(des.EncryptCbc(Encoding.Unicode.GetBytes("saved before"), key, PaddingMode.PKCS7));

        Assert.Equal("saved before", CryptographyExt.Decrypt(old));
    }

    /// <summary>
    /// The first two keys have eight characters, so only the ASCII check can refuse them; positions
    /// in the message count from 1.
    /// </summary>
    [Theory]
    [InlineData("Schlüsse", "character 5 (U+00FC) is not one")]
    [InlineData("ключ1234", "character 1 (U+043A) is not one")]
    [InlineData("short", "exactly 8 ASCII characters, not 5")]
    public void AKeyThatIsNotEightAsciiCharactersIsRefusedWithTheReason(string key, string reason)
    {
        Environment.SetEnvironmentVariable(GameSecrets.CryptoKeyVariable, key);

        var e = Assert.Throws<CryptographicException>(() => CryptographyExt.Crypt("x"));

        Assert.Contains(GameSecrets.CryptoKeyVariable, e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }
}
