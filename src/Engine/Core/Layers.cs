/*
 * Keeps one table from layer number to name, built once from the constants, and turns numbers or
 * names into 32-bit masks with one bit per layer.
 */
namespace Engine.Core;

/// <summary>The 32 named layers of scene objects. Physics masks and camera culling use them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Car = 8;
    public const int Road = 9;
    public const int Obstacle = 10;
    public const int Collectible = 11;
    public const int Zombie = 12;
    public const int Wheel = 13;
    public const int Scenery = 14;
    public const int Trigger = 15;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[32];
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Car] = "Car";
        names[Road] = "Road";
        names[Obstacle] = "Obstacle";
        names[Collectible] = "Collectible";
        names[Zombie] = "Zombie";
        names[Wheel] = "Wheel";
        names[Scenery] = "Scenery";
        names[Trigger] = "Trigger";
        // Unnamed slots such as 3, 6 and 7 become empty strings, so NameOf does not return null.
        for (int i = 0; i < 32; i++) names[i] ??= "";
        return names;
    }

    public static string NameOf(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>Layer number of a name, or −1 when no layer has it.</summary>
    public static int FromName(string name)
    {
        // Unnamed slots hold empty strings, so without this test an empty name would match slot 3.
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(Names, name);
    }

    /// <summary>
    /// Names must match exactly, case included; unknown ones add no bit. "Car" and "Road" give 256
    /// + 512 = 768.
    /// </summary>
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

    public const int Everything = ~0;

    /// <summary>
    /// C# uses only the low five bits of the shift count, so the argument should be 0 to 31: 32
    /// would give the same mask as 0.
    /// </summary>
    public static int MaskOf(int layer) => 1 << layer;
}
