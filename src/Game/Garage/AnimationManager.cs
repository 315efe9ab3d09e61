/*
 * Scales, tilts or moves an object's transform a little at a time, each step sized by frame time
 * and followed by a short shared wait. Callers reach the manager through the static instance and
 * use the methods that start a routine on it; the others return the steps for the caller to run.
 * The scale animations end at scale one whatever scale they began from, while the slide in ends at
 * the position the object had when its routine first ran. Wobble adds to the current tilt, so the
 * routines that use it keep the starting rotation and put it back at the end.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;

namespace Game.Garage;

/// <summary>
/// Short procedural animations for user-interface objects: pops, a pulse and slides. Each runs as a timed routine on
/// this manager; the "start" forms hand back the routine without running it.
/// </summary>
public sealed class AnimationManager : Behaviour
{
    /// <summary>
    /// Set on creation and null after removal, so callers have to allow for null.
    /// </summary>
    public static AnimationManager? ins;

    // A row of coins picked up pops the counter again before the last pop has ended.
    [NotCloned, KeptByPool] private RoutineBodies<ScaleUpSteps> _scaleUps = new(4);

    /// <summary>
    /// Where pops and pulses end. An object authored at another scale is left at one.
    /// </summary>
    private static readonly Vector3 RestScale = Vector3.One;

    // Shared waits: a pop's every step would otherwise allocate one.
    private static readonly WaitSeconds Step10 = Wait.Seconds(0.01f);
    private static readonly WaitSeconds Step12 = Wait.Seconds(0.0125f);
    private static readonly WaitSeconds Step15 = Wait.Seconds(0.015f);
    private static readonly WaitSeconds Step50 = Wait.Seconds(0.05f);
    private static readonly WaitSeconds PulseRest = Wait.Seconds(1f);

    protected override void OnCreate() => ins = this;

    protected override void OnRemove()
    {
        // Clears the reference only when it still points here, so removing an older manager leaves
        // a newer one in place.
        if (ins == this) ins = null;
    }

    // ---- shrink height up ----

    public IEnumerator startShrinkHeightUpAnimation(SceneObject t, float desiredScale)
    {
        var tr = t.Transform;
        // Kept before the first tilt, because the random tilts add up and do not cancel out.
        var restRotation = tr.LocalRotation;
        tr.LocalScale *= 0.9f;
        float wobble = 1f;
        // With 1.35 the target is 1 + 0.35 = 1.35. From scale one, Y starts at 0.9 and gains 0.05
        // per 1/60 s frame, so about nine steps reach it while X narrows from 0.9 to about 0.45.
        float targetY = RestScale.Y + (desiredScale - 1f);
        while (tr.LocalScale.Y < targetY)
        {
            float f = Time.DeltaTime;
            var s = tr.LocalScale;
            tr.LocalScale = new Vector3(s.X - f * 0.05f * 60f, s.Y + f * 0.05f * 60f, s.Z);
            Wobble(tr, wobble, f);
            wobble = Random.Range(-1f, 1f);
            yield return Step10;
        }
        tr.LocalScale = RestScale;
        tr.LocalRotation = restRotation;
    }

    public void shrinkHeightUpAnimation(SceneObject t, float desiredScale) => StartRoutine(startShrinkHeightUpAnimation(t, desiredScale));

    public void shrinkHeightUpAnimation(SceneObject t) => shrinkHeightUpAnimation(t, 1.35f);

    // ---- scale up ----

    public IEnumerator startScaleUpAnimation(SceneObject t, float desiredScale) => new ScaleUpSteps().For(this, t, desiredScale);

    // Popped at every coin picked up: the bodies are kept and started again.
    public void scaleUpAnimation(SceneObject t, float desiredScale) => StartRoutine(_scaleUps.Next().For(this, t, desiredScale));

    /// <summary>
    /// The pop as a resumable state machine instead of an iterator, so one object can be aimed at a
    /// new target and run again. Stage 0 prepares, stage 1 grows by one step per resume, and stage
    /// 2 only reports the end.
    /// </summary>
    private sealed class ScaleUpSteps : RoutineSteps
    {
        private AnimationManager? _manager;
        private Transform? _target;
        private float _desiredScale;
        private Quaternion _restRotation;
        private float _wobble;

        public ScaleUpSteps For(AnimationManager manager, SceneObject t, float desiredScale)
        {
            _manager = manager;
            _target = t.Transform;
            _desiredScale = desiredScale;
            return this;
        }

        protected override object? Resume()
        {
            var tr = _target!;
            var m = _manager!;
            switch (Stage)
            {
                case 0:
                    // Read on the first resume, not in For, so the object is untouched until the
                    // routine runs.
                    _restRotation = tr.LocalRotation;
                    tr.LocalScale *= 0.9f;
                    _wobble = 1f;
                    goto case 1;
                case 1:
                    // X stands for all three axes, which grow by equal amounts. From 0.9 to 1.2 at
                    // 0.05 per 1/60 s frame takes about six steps.
                    if (tr.LocalScale.X < _desiredScale)
                    {
                        float f = m.Time.DeltaTime;
                        tr.LocalScale += new Vector3(f * 0.05f * 60f);
                        Wobble(tr, _wobble, f);
                        _wobble = m.Random.Range(-1f, 1f);
                        Stage = 1;
                        return Step12;
                    }
                    tr.LocalScale = RestScale;
                    tr.LocalRotation = _restRotation;
                    Stage = 2;
                    return Finished;
                default:
                    return Finished;
            }
        }
    }

    public void scaleUpAnimation(SceneObject t) => scaleUpAnimation(t, 1.2f);

    // ---- attention, pulsed five times ----

    public IEnumerator startAttentionAnimationLooped(SceneObject t)
    {
        var tr = t.Transform;
        // Comes to 1.1; at 0.025 per 1/60 s frame a pulse from scale one takes about four steps.
        float target = RestScale.X + (1.1f - 1f);
        int pulses = 0;
        while (true)
        {
            tr.LocalScale += new Vector3(Time.DeltaTime * 0.025f * 60f);
            if (tr.LocalScale.X >= target)
            {
                tr.LocalScale = RestScale;
                pulses++;
                // The long rest is followed by the ordinary wait below before the count is tested,
                // so the fifth pulse also gets its rest before the routine ends.
                yield return PulseRest;
            }
            yield return Step50;
            if (pulses > 4)
            {
                tr.LocalScale = RestScale;
                yield break;
            }
        }
    }

    public void attentionAnimationLooped(SceneObject t) => StartRoutine(startAttentionAnimationLooped(t));

    // ---- slide in from the left ----

    public IEnumerator startFromOutToRightAnimation(SceneObject t, float speed)
    {
        var tr = t.Transform;
        var rest = tr.Position;
        tr.Position = new Vector3(-30f, rest.Y, rest.Z);
        // Speed must be above zero or the loop cannot reach its end. At speed 1 the object moves
        // one unit per 1/60 s frame. A resting X of -30 or less skips the loop.
        while (tr.Position.X < rest.X)
        {
            var p = tr.Position;
            tr.Position = new Vector3(p.X + speed * Time.DeltaTime * 60f, p.Y, p.Z);
            yield return Step10;
        }
        // The last step can overshoot, so the exact resting position is set.
        tr.Position = rest;
    }

    public void fromOutToRightAnimation(SceneObject t, float speed) => StartRoutine(startFromOutToRightAnimation(t, speed));

    public void fromOutToRightAnimation(SceneObject t) => fromOutToRightAnimation(t, 1f);

    // ---- nudge left, then slide out to the right ----

    public IEnumerator startFromCenterToRightOutAnimation(SceneObject t)
    {
        var tr = t.Transform;
        var rest = tr.Position;
        // First 3 units left, then right until 20 units past the start, at half a unit per 1/60 s
        // frame.
        while (tr.Position.X > rest.X - 3f)
        {
            var p = tr.Position;
            tr.Position = new Vector3(p.X - 0.5f * Time.DeltaTime * 60f, p.Y, p.Z);
            yield return Step15;
        }
        while (tr.Position.X < rest.X + 20f)
        {
            var p = tr.Position;
            tr.Position = new Vector3(p.X + 0.5f * Time.DeltaTime * 60f, p.Y, p.Z);
            yield return Step10;
        }
        // The object is switched off where it stopped, to the right of its start; its position is
        // not put back here.
        t.SetActive(false);
    }

    public void fromCenterToRightOutAnimation(SceneObject t) => StartRoutine(startFromCenterToRightOutAnimation(t));

    private static void Wobble(Transform tr, float wobble, float frameTime)
    {
        var e = tr.LocalEulerAngles;
        // Adds to the Z angle rather than setting it: a wobble of 1 over a 1/60 s frame adds 10.
        tr.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + wobble * 10f * frameTime * 60f);
    }
}
