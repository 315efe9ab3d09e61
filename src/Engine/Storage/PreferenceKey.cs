using Engine.Mathematics;

namespace Engine.Storage;

/// <summary>
/// One saved value, declared once: its key text, its type (whole number, decimal number or text), the value an absent
/// key reads as and, where the value has one, its range. Reads and writes go through the declaration, so a key text or
/// a default is never spelled twice. A whole number read outside its range is said once (a warning) and read clamped;
/// a decimal number is read as stored, and <see cref="Clamp"/> is for the callers that keep it inside its range. A
/// player's setting (<see cref="PreferenceKey.Setting"/>) reads as its default instead when the stored value is out of
/// range: a volume of 400 or a resolution of 0 comes from a newer or a damaged store, not from a player.
/// </summary>
public sealed class PreferenceKey<T> where T : notnull
{
    internal PreferenceKey(string key, T defaultValue, T min, T max, bool hasRange, bool outOfRangeReadsDefault = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (hasRange && (Comparer<T>.Default.Compare(min, max) > 0 || Comparer<T>.Default.Compare(defaultValue, min) < 0 ||
                         Comparer<T>.Default.Compare(defaultValue, max) > 0))
            throw new ArgumentException($"The range of '{key}' must hold its default.", nameof(defaultValue));
        Key = key;
        Default = defaultValue;
        Min = min;
        Max = max;
        HasRange = hasRange;
        OutOfRangeReadsDefault = outOfRangeReadsDefault;
    }

    public string Key { get; }
    public T Default { get; }
    public bool HasRange { get; }

    /// <summary>A stored value outside the range reads as the default (said once), not as the nearest value in range.</summary>
    public bool OutOfRangeReadsDefault { get; }

    /// <summary>The lowest value in range; the default when the value has no range.</summary>
    public T Min { get; }

    /// <summary>The highest value in range; the default when the value has no range.</summary>
    public T Max { get; }

    // The type tests are constants for each value type, so reads and writes neither box nor allocate.
    public T Read(PreferenceStore store)
    {
        if (typeof(T) == typeof(int)) return (T)(object)ReadWhole(store);
        if (typeof(T) == typeof(float)) return (T)(object)store.GetFloat(Key, (float)(object)Default);
        return (T)(object)store.GetString(Key, (string)(object)Default);
    }

    private int ReadWhole(PreferenceStore store)
    {
        int stored = store.GetInt(Key, (int)(object)Default);
        if (!HasRange) return stored;
        int used = GameMath.Clamp(stored, (int)(object)Min, (int)(object)Max);
        if (used != stored && OutOfRangeReadsDefault) used = (int)(object)Default;
        if (used != stored) store.ReportOutOfRange(Key, stored, used);
        return used;
    }

    /// <summary>Keeps the value until the store's next flush.</summary>
    public void Write(PreferenceStore store, T value)
    {
        if (typeof(T) == typeof(int)) store.SetInt(Key, (int)(object)value);
        else if (typeof(T) == typeof(float)) store.SetFloat(Key, (float)(object)value);
        else store.SetString(Key, (string)(object)value);
    }

    public bool IsStored(PreferenceStore store) => store.HasKey(Key);

    /// <summary>The value held inside the declared range; a value without a range is returned as it is.</summary>
    public T Clamp(T value)
    {
        if (!HasRange) return value;
        if (typeof(T) == typeof(int)) return (T)(object)GameMath.Clamp((int)(object)value, (int)(object)Min, (int)(object)Max);
        if (typeof(T) == typeof(float)) return (T)(object)GameMath.Clamp((float)(object)value, (float)(object)Min, (float)(object)Max);
        return value;
    }

    /// <summary>The same declaration under a longer key, for families of keys such as one set per car.</summary>
    public PreferenceKey<T> Prefixed(string prefix) => new(prefix + Key, Default, Min, Max, HasRange, OutOfRangeReadsDefault);

    public override string ToString() => Key;
}

/// <summary>Declares preference keys of the three types the store keeps.</summary>
public static class PreferenceKey
{
    public static PreferenceKey<int> Int(string key, int defaultValue) => new(key, defaultValue, defaultValue, defaultValue, false);

    public static PreferenceKey<int> Int(string key, int defaultValue, int min, int max) => new(key, defaultValue, min, max, true);

    public static PreferenceKey<float> Float(string key, float defaultValue) => new(key, defaultValue, defaultValue, defaultValue, false);

    public static PreferenceKey<float> Float(string key, float defaultValue, float min, float max) => new(key, defaultValue, min, max, true);

    /// <summary>A player's setting: a stored value outside the range reads as the default, with one warning.</summary>
    public static PreferenceKey<int> Setting(string key, int defaultValue, int min, int max) => new(key, defaultValue, min, max, true, true);

    public static PreferenceKey<string> Text(string key, string defaultValue = "") => new(key, defaultValue, defaultValue, defaultValue, false);
}
