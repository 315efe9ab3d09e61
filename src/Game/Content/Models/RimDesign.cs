namespace Game.Content.Models;

/// <summary>How a rim's spokes are laid out.</summary>
public enum SpokeStyle
{
    /// <summary>Straight spokes, tapered from hub to lip.</summary>
    Straight,

    /// <summary>Pairs of thin spokes side by side.</summary>
    Split,

    /// <summary>Spokes that fork into a Y towards the lip.</summary>
    Forked,

    /// <summary>Blades swept round like a turbine.</summary>
    Swept,

    /// <summary>Thin spokes crossing in a lattice.</summary>
    Lattice,

    /// <summary>A closed face with round vents (steel wheels, off-road).</summary>
    Vented,
}

/// <summary>
/// One rim model of the catalogue: its spokes (style, count, widths at hub and lip), how deep the face is dished, and
/// the paint it is shown in before the player picks one.
/// </summary>
public sealed record RimDesign(
    string Name,
    string DisplayName,
    SpokeStyle Style,
    int Spokes,
    float HubWidth,
    float LipWidth,
    float Dish,
    float SweepDegrees = 0f);
