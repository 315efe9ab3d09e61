namespace Engine.Core;

/// <summary>
/// A world-wide service that takes part in the frame (physics, audio, rendering, input). The world calls the hooks
/// in frame order; each system keeps its own registry of the components it serves.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    protected internal virtual void OnAttached() { }

    /// <summary>Before the frame's physics steps (input snapshots, pending scene changes already applied).</summary>
    protected internal virtual void OnFrameBegin() { }

    /// <summary>One fixed step of simulation, after every behaviour's physics step; deliver contacts here.</summary>
    protected internal virtual void OnSimulate(float fixedStep) { }

    /// <summary>After removals, at the very end of the frame's logic (audio mixing clock, render preparation).</summary>
    protected internal virtual void OnFrameEnd() { }

    /// <summary>After the current scene's objects were removed and before the next scene is built.</summary>
    protected internal virtual void OnSceneUnloaded() { }

    /// <summary>A pool made a clone ahead of need (it never ran and waits in the pool): prepare what taking it will need.</summary>
    protected internal virtual void OnPrewarmed(SceneObject clone) { }

    /// <summary>Windowed hosts only, before each frame's step: read devices (keyboard, mouse, pads), feed audio streams.</summary>
    protected internal virtual void OnPollDevices() { }

    /// <summary>Windowed hosts only, after the 3D view is drawn and before the frame is shown: draw overlays (the UI).</summary>
    protected internal virtual void OnDrawOverlay() { }

    protected internal virtual void OnDetached() { }
}
