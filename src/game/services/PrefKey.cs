namespace Ridgehaul;

/// <summary>
/// One preference key: its stored name, and the value the game reads when the key is missing.
/// Stands in for its name wherever the store wants a string.
/// </summary>
public sealed record PrefKey<T>(string Name, T Default) where T : struct
{
    public static implicit operator string(PrefKey<T> key) => key.Name;

    public override string ToString() => Name;
}
