using Engine.Core;
using Engine.Mathematics;
using Game.Vehicle;

namespace Game.Garage;

/// <summary>
/// The rim catalogue: every rim set a car can wear, kept hidden below this object; it hands out fresh copies by
/// position and keeps the rim chooser's browsing position. Positions are clamped, never wrapped.
/// </summary>
public sealed class WheelContainer : Behaviour
{
    public WheelsParent[] wheels = [];
    public int wheelIndex = -1;
    public int previousWheelIndex;

    public static WheelContainer? ins;

    protected override void OnCreate()
    {
        ins = this;
        initWheels();
    }

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    public void initWheels()
    {
        wheels = SceneObject.GetComponentsInChildren<WheelsParent>();
        wheelIndex = -1;
        foreach (var set in wheels) set.SceneObject.SetActive(false);
    }

    public void resetWheeIndex()
    {
        wheelIndex = -1;
        previousWheelIndex = -1;
    }

    public void setWheelIndex(int index) => wheelIndex = Clamp(index);

    public SceneObject? getNextWheel() => Step(+1);

    public SceneObject? getPreviousWheel() => Step(-1);

    /// <summary>A copy of rim set index (clamped), which also becomes the browsing position.</summary>
    public SceneObject getWheels(int index)
    {
        wheelIndex = Clamp(index);
        return Copy(wheelIndex);
    }

    public int getWheelIndex() => wheelIndex;

    public int getWheelCount() => wheels.Length;

    // Nothing new when the step lands on the set handed out last (an end of the catalogue, or just after creation).
    private SceneObject? Step(int direction)
    {
        int a = Clamp(wheelIndex + direction);
        wheelIndex = a;
        if (a == previousWheelIndex) return null;
        previousWheelIndex = a;
        return Copy(a);
    }

    private int Clamp(int index)
    {
        if (wheels.Length == 0) throw new InvalidOperationException($"The rim catalogue '{Name}' holds no rim sets.");
        return GameMath.Clamp(index, 0, wheels.Length - 1);
    }

    // The copy keeps the set's name, which is how a car recognises the rim set it already wears.
    private SceneObject Copy(int index) => World.Clone(wheels[index].SceneObject);
}
