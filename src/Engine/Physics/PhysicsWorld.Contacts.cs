using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Action<Arbiter> _beginCollide;
    private readonly ContactFilter _narrowPhase;
    // Room for a busy step's contacts from the start: the step's lists never grow while a level plays.
    private const int UsualContacts = 64;

    private Dictionary<ContactPair, byte> _triggerPairs = new(UsualContacts);
    private Dictionary<ContactPair, byte> _previousTriggerPairs = new(UsualContacts);
    private readonly List<ContactPair> _triggerEvents = new(UsualContacts);
    private readonly List<ContactPair> _triggerExits = new(UsualContacts);
    private readonly HashSet<Arbiter> _seenArbiters = new(UsualContacts, ReferenceEqualityComparer.Instance);
    private readonly List<CollisionRecord> _collisions = new(UsualContacts);
    private static readonly Comparison<ContactPair> ByPairIds = ContactPair.Compare;
    private static readonly Comparison<CollisionRecord> ByColliderIds = CompareRecords;

    /// <summary>
    /// Stores four points inside the record itself, so recording a collision needs no array of its
    /// own.
    /// </summary>
    [InlineArray(4)]
    private struct ContactPoints
    {
        private ContactPoint _first;
    }

    // One new contact between collider A (on Jitter's body 1) and collider B; the normal points from A to B.
    private struct CollisionRecord
    {
        public Collider A;
        public Collider B;
        public ContactPoints Points;
        public int Count;
        public Vector3 VelocityOfBRelativeToA;
    }

    private bool AcceptPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is ColliderShape a && proxyB is ColliderShape b)
        {
            // Colliders of one compound body share a Jitter body and must not collide with each
            // other.
            if (ReferenceEquals(a.RigidBody, b.RigidBody)) return false;
            return CollisionMatrix.Collides(a.Layer, b.Layer);
        }
        return Jitter2.World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }

    private void BeginContactStep()
    {
        (_previousTriggerPairs, _triggerPairs) = (_triggerPairs, _previousTriggerPairs);
        // After the swap this is the set from two steps ago; clearing it keeps its capacity for
        // reuse.
        _triggerPairs.Clear();
        _seenArbiters.Clear();
        _collisions.Clear();
    }

    /// <summary>
    /// Several colliders of one body give equal pairs, so TryAdd keeps the first and the body
    /// enters once.
    /// </summary>
    internal void RecordTriggerOverlap(Collider a, Collider b) => _triggerPairs.TryAdd(new ContactPair(a, b), 0);

    // Inside the step, before the solver: read contact points and the approach velocity, deliver later.
    private void OnBeginCollide(Arbiter arbiter)
    {
        // An arbiter reported twice in one step is recorded once.
        if (!_seenArbiters.Add(arbiter)) return;
        ref var data = ref arbiter.Handle.Data;
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var a) || !_shapeOwners.TryGetValue(data.Key.Key2, out var b)) return;
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        // The shape keys need not follow the order of the bodies, so swap until A is the collider
        // on body 1; the normal's direction depends on it.
        if (!ReferenceEquals(a.Attached?.Body ?? a.StaticBody, body1)) (a, b) = (b, a);
        var record = new CollisionRecord { A = a, B = b };
        var p1 = body1.Position;
        var p2 = body2.Position;
        for (int i = 0; i < 4; i++)
        {
            // Live slots may have gaps: mask 0101 stores slots 0 and 2 as Points[0] and Points[1].
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var contact = ref ContactAt(ref data, i);
            var onA = p1 + contact.RelativePosition1;
            var onB = p2 + contact.RelativePosition2;
            var normal = contact.Normal;
            // Negative when the shapes overlap: with normal +x, onA at x = 1 and onB at x = 0.9
            // give -0.1.
            float separation = JVector.Dot(onB - onA, normal);
            // The first live point alone sets the relative velocity, spin included, read here
            // before the solver changes it.
            if (record.Count == 0)
            {
                var r1 = contact.RelativePosition1;
                var r2 = contact.RelativePosition2;
                var va = body1.Velocity + JVector.Cross(body1.AngularVelocity, r1);
                var vb = body2.Velocity + JVector.Cross(body2.AngularVelocity, r2);
                record.VelocityOfBRelativeToA = (vb - va).ToNumerics();
            }
            record.Points[record.Count++] = new ContactPoint(((onA + onB) * 0.5f).ToNumerics(), normal.ToNumerics(), separation);
        }
        if (record.Count > 0) _collisions.Add(record);
    }

    private static int CompareRecords(CollisionRecord x, CollisionRecord y)
    {
        int xLow = Math.Min(x.A.Id, x.B.Id), yLow = Math.Min(y.A.Id, y.B.Id);
        if (xLow != yLow) return xLow.CompareTo(yLow);
        return Math.Max(x.A.Id, x.B.Id).CompareTo(Math.Max(y.A.Id, y.B.Id));
    }

    /// <summary>
    /// Returns a reference into the arbiter's data, so the contact is read in place.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    private static bool IsLive(Collider c) =>
        c.Registered && c.IsActiveAndEnabled && !c.SceneObject.IsRemovalPending && !c.SceneObject.IsRemoved;

    private void DeliverContacts()
    {
        // Pairs that were inside and still are, or that only dropped out because both sides fell asleep, stay inside.
        _triggerEvents.Clear();
        _triggerExits.Clear();
        foreach (var (pair, _) in _triggerPairs)
        {
            if (!_previousTriggerPairs.ContainsKey(pair)) _triggerEvents.Add(pair);
        }
        foreach (var (pair, _) in _previousTriggerPairs)
        {
            if (_triggerPairs.ContainsKey(pair)) continue;
            if (!IsLive(pair.A) || !IsLive(pair.B)) continue;
            if (!IsMoving(pair.A) && !IsMoving(pair.B)) _triggerPairs.TryAdd(pair, 0);
            else _triggerExits.Add(pair);
        }

        // Jitter finds new contacts in an order that differs from process to process, and the order matters: one car
        // knocking down two zombies in one step is moved back by the first. Delivered in the order of the colliders'
        // ids, a seeded run replays exactly.
        if (_triggerEvents.Count > 1) _triggerEvents.Sort(ByPairIds);
        if (_triggerExits.Count > 1) _triggerExits.Sort(ByPairIds);
        if (_collisions.Count > 1) _collisions.Sort(ByColliderIds);
        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            var pair = _triggerEvents[i];
            SendTrigger(pair.A, pair.B, enter: true);
            SendTrigger(pair.B, pair.A, enter: true);
        }
        for (int i = 0; i < _triggerExits.Count; i++)
        {
            var pair = _triggerExits[i];
            SendTrigger(pair.A, pair.B, enter: false);
            SendTrigger(pair.B, pair.A, enter: false);
        }
        int count = _collisions.Count;
        for (int i = 0; i < count; i++)
        {
            var record = _collisions[i];
            SendCollision(record, towardsA: true);
            SendCollision(record, towardsA: false);
        }
    }

    // Both the collider's object and its rigid body's object hear of it: the behaviours of a compound body sit on its
    // root, and a child collider's own behaviours still learn of their own contacts.
    private static void SendTrigger(Collider self, Collider other, bool enter)
    {
        // Checked at each send because an earlier handler may have disabled or removed either
        // collider.
        if (!IsLive(self) || !IsLive(other)) return;
        var target = other.SceneObject;
        var own = self.SceneObject;
        var bodyObject = self.Attached?.SceneObject;
        if (enter) own.SendTriggerEnter(target);
        else own.SendTriggerExit(target);
        // Skips the body when it sits on the collider's own object, which has just been told, and
        // checks again after that handler.
        if (bodyObject == null || bodyObject == own || !IsLive(self) || !IsLive(other)) return;
        if (enter) bodyObject.SendTriggerEnter(target);
        else bodyObject.SendTriggerExit(target);
    }

    // Reused for every delivery: one array per contact count (an arbiter holds at most four points).
    private readonly ContactPoint[][] _contactArrays = { Array.Empty<ContactPoint>(), new ContactPoint[1], new ContactPoint[2], new ContactPoint[3], new ContactPoint[4] };
    private readonly Collision _collision = new();

    private void SendCollision(in CollisionRecord record, bool towardsA)
    {
        var self = towardsA ? record.A : record.B;
        var other = towardsA ? record.B : record.A;
        if (!IsLive(self) || !IsLive(other)) return;
        // Normals point into the receiver (away from the other); relative velocity is the other's minus the receiver's.
        var contacts = _contactArrays[record.Count];
        float sign = towardsA ? -1f : 1f;
        for (int i = 0; i < record.Count; i++)
        {
            var p = record.Points[i];
            contacts[i] = new ContactPoint(p.Point, p.Normal * sign, p.Separation);
        }
        var relative = record.VelocityOfBRelativeToA * (towardsA ? 1f : -1f);
        var otherObject = other.Attached?.SceneObject ?? other.SceneObject;
        var collision = _collision;
        collision.Set(otherObject, other, contacts, relative);
        var own = self.SceneObject;
        own.SendCollisionEnter(collision);
        var bodyObject = self.Attached?.SceneObject;
        if (bodyObject != null && bodyObject != own && IsLive(self) && IsLive(other)) bodyObject.SendCollisionEnter(collision);
    }
}
