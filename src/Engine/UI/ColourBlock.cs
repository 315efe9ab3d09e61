/*
 * Maps a widget's selection state to the tint that multiplies its graphic's colour, so white
 * leaves that colour unchanged.
 */
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>The tints a widget gives its target graphic in each state.</summary>
public readonly record struct ColourBlock(Colour Normal, Colour Highlighted, Colour Pressed, Colour Disabled)
{
    public static readonly ColourBlock Default = new(
        Colour.White,
        new Colour(0.92f, 0.92f, 0.92f),
        new Colour(0.75f, 0.75f, 0.75f),
        new Colour(0.7f, 0.7f, 0.7f, 0.5f));

    /// <summary>
    /// Normal and undefined enum values both reach the fallback arm, so no state throws.
    /// </summary>
    public Colour For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Normal is zero, so an unassigned state field starts there.
/// </summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
