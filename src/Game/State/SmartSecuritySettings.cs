namespace IdleAngel.Game.State;

/// <summary>
/// The integrity salts mixed into every protected value's hash. They must be the same in every
/// build, or values written by one build stop verifying in another; the host may override them
/// from its configuration before first use.
/// </summary>
public sealed class SmartSecuritySettings
{
    public const int SaltCount = 5;

    /// <summary>21 ASCII letters and digits.</summary>
    public string PrivateKey { get; init; } = "qT7vN2xLw9RkB4mZs8HdP";

    /// <summary>Exactly five salts of 9, 9, 9, 10 and 10 ASCII letters and digits.</summary>
    public IReadOnlyList<string> Keys { get; init; } = ["h3KdW8pQz", "Vn6Rt2cYm", "b9LxF4sJe", "Gq5Wz7TnK2", "uM8eP3rDa6"];

    public static SmartSecuritySettings Default { get; } = new();

    /// <summary>Throws <see cref="ArgumentException"/> when the values are not of the required form.</summary>
    public void Validate()
    {
        if (PrivateKey is null || PrivateKey.Length != 21 || !IsAsciiAlphanumeric(PrivateKey))
            throw new ArgumentException("The private key must be 21 ASCII letters and digits.");
        if (Keys is null || Keys.Count != SaltCount)
            throw new ArgumentException("There must be exactly 5 salts.");
        for (int i = 0; i < SaltCount; i++)
        {
            string salt = Keys[i];
            int expected = i < 3 ? 9 : 10;
            if (salt is null || salt.Length != expected || !IsAsciiAlphanumeric(salt))
                throw new ArgumentException($"Salt {i} must be {expected} ASCII letters and digits.");
        }
    }

    private static bool IsAsciiAlphanumeric(string s)
    {
        foreach (char c in s)
        {
            if (!char.IsAsciiLetterOrDigit(c))
                return false;
        }
        return true;
    }
}
