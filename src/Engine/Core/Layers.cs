namespace Engine.Core;

/// <summary>
/// The 32 layers of scene objects, by number and by name. Physics masks and camera culling use them. The engine names
/// its own few (0 to 5); a game names the rest at start-up with <see cref="Register"/>.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    public const int Everything = ~0;

    private static readonly Lock Naming = new();
    // Replaced whole on every registration, so readers on other threads never see a half-written table.
    private static volatile string[] _names = BuiltInNames();

    private static string[] BuiltInNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        return names;
    }

    /// <summary>
    /// Names a layer. Every world of a process registers the same table, so naming a layer again with its own name is
    /// harmless; giving a named layer another name, or one name to two layers, is a fault of the caller.
    /// </summary>
    public static void Register(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Naming)
        {
            var names = _names;
            if (names[layer] == name) return;
            if (names[layer].Length > 0)
                throw new InvalidOperationException($"Layer {layer} is already named \"{names[layer]}\"; it cannot also be \"{name}\".");
            int taken = Array.IndexOf(names, name);
            if (taken >= 0) throw new InvalidOperationException($"The name \"{name}\" already belongs to layer {taken}.");
            var copy = (string[])names.Clone();
            copy[layer] = name;
            _names = copy;
        }
    }

    /// <summary>The layer's name, or empty text for a layer nobody named.</summary>
    public static string NameOf(int layer) => (uint)layer < Count ? _names[layer] : "";

    /// <summary>Layer number of a name, or −1 when no layer has it.</summary>
    public static int FromName(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(_names, name);
    }

    /// <summary>Mask of the named layers; a name no layer has adds nothing.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = FromName(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>
    /// C# uses only the low five bits of the shift count, so the argument should be 0 to 31: 32
    /// would give the same mask as 0.
    /// </summary>
    public static int MaskOf(int layer) => 1 << layer;
}
