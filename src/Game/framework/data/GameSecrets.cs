using System.Text;

namespace Game.Framework;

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

    /// <summary>
    /// The 8-byte key of the DES text transform. A configured key that is not exactly 8 ASCII
    /// characters is refused with the reason: falling back to the built-in key would encipher
    /// with a key everyone knows while the owner believes their own is in use.
    /// </summary>
    public static byte[] CryptoKey
    {
        get
        {
            var text = Read(CryptoKeyVariable);
            if (text is null)
            {
                return Encoding.ASCII.GetBytes(DefaultCryptoKey);
            }

            if (CryptoKeyProblem(text) is { } problem)
            {
                throw new System.Security.Cryptography.CryptographicException($"{CryptoKeyVariable} is refused: {problem}.");
            }

            return Encoding.ASCII.GetBytes(text);
        }
    }

    /// <summary>Why a key text cannot be the DES key, or null when it can.</summary>
    public static string? CryptoKeyProblem(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int bad = text.AsSpan().IndexOfAnyExceptInRange((char)0x20, (char)0x7E);
        if (bad >= 0)
        {
            return $"it must be 8 printable ASCII characters, and character {bad + 1} (U+{(int)text[bad]:X4}) is not one";
        }

        return text.Length == 8 ? null : $"it must be exactly 8 ASCII characters, not {text.Length}";
    }

    private static string? Read(string variable)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrEmpty(v) ? null : v;
    }
}
