using System.Security.Cryptography;
using System.Text;

namespace Game.Framework;

/// <summary>
/// Two text transforms over UTF-16 LE bytes: DES (CBC, PKCS#7) under the configured key, and plain
/// Base64. Each DES text gets its own random initialization vector, written in front of the cipher
/// text behind the marker "v2:"; a text without the marker is the older form, whose vector was the
/// key itself, and still reads.
/// </summary>
public static class CryptographyExt
{
    /// <summary>Starts every text <see cref="Crypt"/> writes; Base64 never holds a colon, so older texts cannot be mistaken for it.</summary>
    public const string VersionMarker = "v2:";

    private const int BlockBytes = 8;

    public static string Crypt(string text)
    {
        using var des = DES.Create();
        des.Key = GameSecrets.CryptoKey;
        var iv = RandomNumberGenerator.GetBytes(BlockBytes);
        var cipher = des.EncryptCbc(Encoding.Unicode.GetBytes(text), iv, PaddingMode.PKCS7);
        var payload = new byte[BlockBytes + cipher.Length];
        iv.CopyTo(payload, 0);
        cipher.CopyTo(payload, BlockBytes);
        return VersionMarker + Convert.ToBase64String(payload);
    }

    public static string Decrypt(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var des = DES.Create();
        var key = GameSecrets.CryptoKey;
        des.Key = key;
        byte[] bytes;
        if (text.StartsWith(VersionMarker, StringComparison.Ordinal))
        {
            var payload = Convert.FromBase64String(text[VersionMarker.Length..]);
            if (payload.Length < 2 * BlockBytes)
            {
                throw new CryptographicException("The enciphered text is too short to hold its vector and one block.");
            }

            bytes = des.DecryptCbc(payload.AsSpan(BlockBytes), payload.AsSpan(0, BlockBytes), PaddingMode.PKCS7);
        }
        else
        {
            bytes = des.DecryptCbc(Convert.FromBase64String(text), key, PaddingMode.PKCS7);
        }

        return Encoding.Unicode.GetString(bytes);
    }

    public static string CryptBase64(string text) => Convert.ToBase64String(Encoding.Unicode.GetBytes(text));

    public static string DeryptBase64(string text) => Encoding.Unicode.GetString(Convert.FromBase64String(text));
}
