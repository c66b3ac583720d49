namespace Orvik;

/// <summary>
/// Parameters of the script scrambling scheme. The program and the content tool must use the same values,
/// so both read them from here; the scheme hides script text in packages and is not a secret.
/// </summary>
public sealed class LuaScrambleSettings
{
    /// <summary>The values every shipped package is scrambled with.</summary>
    public static LuaScrambleSettings Default { get; } = new(
        seedPhrase: "orvik-lua-scrambl",
        suffix: "#Tq8!wZ3@pL0^mR5&vN9k",
        cap: 8,
        addend: 17);

    public LuaScrambleSettings(string seedPhrase, string suffix, int cap, int addend)
    {
        ArgumentNullException.ThrowIfNull(seedPhrase);
        ArgumentNullException.ThrowIfNull(suffix);
        ArgumentOutOfRangeException.ThrowIfNegative(cap);
        ArgumentOutOfRangeException.ThrowIfNegative(addend);
        SeedPhrase = seedPhrase;
        Suffix = suffix;
        Cap = cap;
        Addend = addend;
    }

    /// <summary>Hashed into the first 40 characters of the key.</summary>
    public string SeedPhrase { get; }

    /// <summary>Appended to the hashed seed phrase.</summary>
    public string Suffix { get; }

    /// <summary>Cap C of the key-byte index: index = (L * (1 + min(C, K)) + A) mod K.</summary>
    public int Cap { get; }

    /// <summary>Addend A of the key-byte index.</summary>
    public int Addend { get; }
}
