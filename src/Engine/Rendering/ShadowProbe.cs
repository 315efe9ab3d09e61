namespace Engine.Rendering;

/// <summary>
/// What the shadow pass leaves out for the bench's A/B probe of its cost; the game always draws it whole.
/// </summary>
internal enum ShadowProbe
{
    Whole,
    // The map is cleared but no caster is drawn into it; the lit pass reads it as usual.
    NoCasters,
    // The map is drawn as usual, but the lit pass skips the lookup (the map stays bound).
    LookupOff,
    // The map is drawn as usual but never bound or read: the frame is drawn unshadowed.
    MapNotRead,
}
