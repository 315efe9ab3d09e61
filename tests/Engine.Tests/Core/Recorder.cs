using System.Collections;
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes every lifecycle call into a shared journal as "name.step".</summary>
/// <summary>Shared by reference between an original and its clones (lists of plain values are copied on clone).</summary>
public sealed class Journal : List<string> { }

public class Recorder : Behaviour
{
    public Journal Journal = new();
    public Action<Recorder>? OnFrameHook;
    public Action<Recorder>? OnStartHook;

    private void Note(string step) => Journal.Add(SceneObject.Name + "." + step);

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() { Note("start"); OnStartHook?.Invoke(this); }
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnFrameStep() { Note("frame"); OnFrameHook?.Invoke(this); }
    protected internal override void OnLateFrameStep() => Note("late");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnRemove() => Note("remove");
    protected internal override void OnTriggerEnter(SceneObject other) => Note("trigger:" + other.Name);

    public IEnumerator NoteEachFrame(string label)
    {
        while (true)
        {
            Note(label);
            yield return null;
        }
    }
}

/// <summary>Stands in for the physics layer: reports one trigger contact per simulated step.</summary>
public sealed class FakeContacts : WorldSystem
{
    public SceneObject? Receiver;
    public SceneObject? Other;

    protected internal override void OnSimulate(float fixedStep)
    {
        if (Receiver != null && Other != null) Receiver.SendTriggerEnter(Other);
    }
}
