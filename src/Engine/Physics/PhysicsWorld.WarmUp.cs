using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // As many separate stacks as a busy level has contacts and islands at once.
    private const int WarmUpStacks = 192;
    private const float WarmUpSpacing = 10f;

    // Jitter keeps its contacts' bookkeeping in its own pools and lists (arbiters, the arbiter map's shards, islands,
    // the solver's orderings), made and grown on first need and never given back, and it offers no way to size them.
    // A new world grows them once here, on stacks of two boxes on a slab far below anything a scene builds (the upper
    // box touching the lower makes an island of two), then removes them all: the contacts a level makes later come from
    // what is left. What still grows is a body's own list of touching bodies at its first contacts (a pooled body keeps
    // it), and Jitter's lists on a peak beyond this one; SolverBytesAllocated counts it.
    private void WarmUpContactPools()
    {
        var bodies = new List<JBody>(WarmUpStacks * 3);
        for (int i = 0; i < WarmUpStacks; i++)
        {
            var origin = new JVector(i % 16 * WarmUpSpacing, -10000f, i / 16 * WarmUpSpacing);
            var slab = _jitter.CreateRigidBody();
            slab.AddShape(new BoxShape(2f, 1f, 2f), MassInertiaUpdateMode.Preserve);
            slab.Position = origin;
            slab.MotionType = MotionType.Static;
            bodies.Add(slab);
            for (int level = 0; level < 2; level++)
            {
                var box = _jitter.CreateRigidBody();
                box.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Update);
                box.Position = origin + new JVector(0f, 0.95f + level * 0.98f, 0f);
                bodies.Add(box);
            }
        }
        for (int i = 0; i < 3; i++) _jitter.Step(GameTime.DefaultFixedStep, multiThread: false);
        foreach (var body in bodies) _jitter.Remove(body);
        _jitter.Step(GameTime.DefaultFixedStep, multiThread: false);
    }
}
