using System.Security.Cryptography;
using System.Text;

/// <summary>Two text transforms: DES (CBC, PKCS#7) under a fixed key that also serves as the IV, and plain Base64, both over UTF-16 LE bytes.</summary>
public static class CryptographyExt
{
    public static string Crypt(string text)
    {
        using var des = DES.Create();
        var key = GameSecrets.CryptoKey;
        des.Key = key;
        var bytes = Encoding.Unicode.GetBytes(text);
        return Convert.ToBase64String(des.EncryptCbc(bytes, key, PaddingMode.PKCS7));
    }

    public static string Decrypt(string text)
    {
        using var des = DES.Create();
        var key = GameSecrets.CryptoKey;
        des.Key = key;
        var bytes = des.DecryptCbc(Convert.FromBase64String(text), key, PaddingMode.PKCS7);
        return Encoding.Unicode.GetString(bytes);
    }

    public static string CryptBase64(string text) => Convert.ToBase64String(Encoding.Unicode.GetBytes(text));

    public static string DeryptBase64(string text) => Encoding.Unicode.GetString(Convert.FromBase64String(text));
}
