using Engine.Storage;

namespace Game.Garage;

/// <summary>A per-car preference key: declared once by its suffix and default, stored under a car's key name.</summary>
public sealed class CarKey<T> where T : notnull
{
    private readonly PreferenceKey<T> _suffix;

    internal CarKey(PreferenceKey<T> suffix) => _suffix = suffix;

    public string Suffix => _suffix.Key;
    public T Default => _suffix.Default;

    /// <summary>The key of one car: its key name followed by the suffix.</summary>
    public PreferenceKey<T> For(string keyName) => _suffix.Prefixed(keyName);

    public T Read(PreferenceStore store, string keyName) => For(keyName).Read(store);

    public void Write(PreferenceStore store, string keyName, T value) => For(keyName).Write(store, value);

    public override string ToString() => Suffix;
}
