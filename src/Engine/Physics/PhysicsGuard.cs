/*
 * Throws ArgumentOutOfRangeException for values outside a method's range and otherwise returns the
 * value unchanged, so a check can sit inside an expression, as an array index for example.
 */
namespace Engine.Physics;

/// <summary>Argument checks shared by the physics components: bad values fail loudly instead of poisoning the solver.</summary>
internal static class PhysicsGuard
{
    public static float Finite(float value, string name)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number.");
        return value;
    }

    public static System.Numerics.Vector3 Finite(System.Numerics.Vector3 value, string name)
    {
        // Each component is tested alone, so large finite components pass even where their sum
        // would overflow.
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must have finite components.");
        return value;
    }

    public static float Positive(float value, string name)
    {
        // The finite test is needed for NaN, since NaN <= 0 is false and would slip through.
        if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number above zero.");
        return value;
    }

    public static float NonNegative(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of at least zero.");
        return value;
    }

    public static int Layer(int layer, string name)
    {
        // The cast folds both bounds into one test: -1 becomes 4294967295 and fails like 32 does.
        if ((uint)layer >= 32u) throw new ArgumentOutOfRangeException(name, layer, "Layers are numbered 0 to 31.");
        return layer;
    }
}
