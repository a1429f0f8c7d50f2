using System.Text;

/// <summary>
/// Keys that used to be written into the code. Each is a setting: an environment variable
/// overrides it, and the default is the value the code always had, so files enciphered before
/// still read.
/// </summary>
public static class GameSecrets
{
    public const string DataPasswordVariable = "GAME_DATA_PASSWORD";
    public const string CryptoKeyVariable = "GAME_CRYPTO_KEY";

    private const string DefaultDataPassword = "Mardova";
    private const string DefaultCryptoKey = "Gear#Gun";

    /// <summary>The password whose code units give the shift of the record store's cipher.</summary>
    public static string DataPassword => Read(DataPasswordVariable) ?? DefaultDataPassword;

    /// <summary>The 8-byte key (also the initialization vector) of the DES text transform.</summary>
    public static byte[] CryptoKey
    {
        get
        {
            var text = Read(CryptoKeyVariable);
            var bytes = Encoding.ASCII.GetBytes(text ?? DefaultCryptoKey);
            if (bytes.Length != 8)
            {
                Debug.LogError($"{CryptoKeyVariable} must be exactly 8 ASCII characters; using the built-in key.");
                bytes = Encoding.ASCII.GetBytes(DefaultCryptoKey);
            }

            return bytes;
        }
    }

    private static string? Read(string variable)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrEmpty(v) ? null : v;
    }
}
