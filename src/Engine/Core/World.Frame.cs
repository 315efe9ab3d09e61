namespace Engine.Core;

public sealed partial class World
{
    private double _physicsAccumulator;

    /// <summary>Fixed physics steps run so far.</summary>
    public long PhysicsStepCount { get; private set; }

    /// <summary>
    /// Advances the world by one frame of the given unscaled duration:
    /// pending scene load; start steps; physics steps (behaviours, simulation, contacts); frame steps;
    /// routines; late frame steps; removals. Rendering is the host's business after this returns.
    /// </summary>
    public void Step(float frameSeconds)
    {
        Scenes.ApplyPendingLoad();
        Time.BeginFrame(frameSeconds);
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnFrameBegin();

        RunStarts();
        RunPhysicsSteps();
        RunStarts();
        RunFrameSteps();
        Routines.ResumeDue();
        RunLateFrameSteps();
        ProcessRemovals();

        for (int i = 0; i < _systems.Count; i++) _systems[i].OnFrameEnd();
        // The store's writer commits off this thread; what it did is logged here.
        Prefs.ReportSaves();
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var b = _startBatch[i];
                b.StartQueued = false;
                if (b.IsRemoved || b.Started) continue;
                // Disabled before its first frame: start waits for the next enable.
                if (!b.EnableCalled) continue;
                b.Started = true;
                try { b.OnStart(); }
                catch (Exception e) { ReportException(b, e); }
            }
            _startBatch.Clear();
        }
    }

    private void RunPhysicsSteps()
    {
        float step = Time.FixedDeltaTime;
        if (step <= 0f) return;
        _physicsAccumulator += Time.DeltaTime;
        while (_physicsAccumulator >= step - 1e-7)
        {
            _physicsAccumulator -= step;
            Time.InPhysicsStep = true;
            try
            {
                int count = _physicsSteppers.Count;
                for (int i = 0; i < count; i++)
                {
                    var b = _physicsSteppers[i];
                    if (!b.EnableCalled || !b.Started) continue;
                    try { b.OnPhysicsStep(); }
                    catch (Exception e) { ReportException(b, e); }
                }
                for (int i = 0; i < _systems.Count; i++) _systems[i].OnSimulate(step);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
            PhysicsStepCount++;
        }
    }

    private void RunFrameSteps()
    {
        int count = _frameSteppers.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _frameSteppers[i];
            if (!b.EnableCalled || !b.Started) continue;
            try { b.OnFrameStep(); }
            catch (Exception e) { ReportException(b, e); }
        }
    }

    private void RunLateFrameSteps()
    {
        int count = _lateSteppers.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _lateSteppers[i];
            if (!b.EnableCalled || !b.Started) continue;
            try { b.OnLateFrameStep(); }
            catch (Exception e) { ReportException(b, e); }
        }
    }

    /// <summary>Runs frames of a fixed duration (headless stepping for tests and tools).</summary>
    public void StepFrames(int frames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Step(frameSeconds);
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(frameSeconds);
        }
        return condition();
    }

    public int LiveBehaviourCount => _frameSteppers.Count;
}
