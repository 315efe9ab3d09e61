namespace Engine.Physics;

/// <summary>
/// Two things in contact, in a fixed order. A thing is a rigid body (all its colliders count as one) or a static
/// collider, so a compound body entering a trigger reports once.
/// </summary>
internal readonly struct ContactPair : IEquatable<ContactPair>
{
    private readonly int _low;
    private readonly int _high;

    public ContactPair(Collider a, Collider b)
    {
        int ia = EntityId(a), ib = EntityId(b);
        if (ia <= ib) { _low = ia; _high = ib; A = a; B = b; }
        else { _low = ib; _high = ia; A = b; B = a; }
    }

    public Collider A { get; }

    /// <summary>Pairs in the order of their things' ids, which follow registration: the same in every run.</summary>
    public static int Compare(ContactPair x, ContactPair y) => x._low != y._low ? x._low.CompareTo(y._low) : x._high.CompareTo(y._high);
    public Collider B { get; }

    private static int EntityId(Collider c) => c.Attached?.Id ?? c.Id;

    public bool Equals(ContactPair other) => _low == other._low && _high == other._high;
    public override bool Equals(object? obj) => obj is ContactPair p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(_low, _high);
}
