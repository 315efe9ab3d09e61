using Engine.Core;

namespace Engine.Rendering;

/// <summary>A named integer or bool the animations read.</summary>
public struct AnimatorParameter
{
    public string Name;
    public bool IsBool;
    public int IntValue;
    public bool BoolValue;
}

/// <summary>
/// Integer and bool parameters that drive the procedural animations on this object and its children. Parameters
/// are declared with a default; setting an undeclared one logs a warning and changes nothing, as reading one gives 0
/// or false. Each frame the animator steps every enabled <see cref="ProceduralAnimation"/> below it (found on its first frame; call
/// <see cref="Rebind"/> after adding parts).
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorParameter[] _parameters = [];
    [NotCloned] private readonly List<ProceduralAnimation> _animations = new();

    /// <summary>Playback rate of the animations (0 freezes them in their pose).</summary>
    public float Speed { get; set; } = 1f;

    public Animator AddInteger(string name, int defaultValue = 0) => Add(new AnimatorParameter { Name = name, IntValue = defaultValue });
    public Animator AddBool(string name, bool defaultValue = false) => Add(new AnimatorParameter { Name = name, IsBool = true, BoolValue = defaultValue });

    public bool HasParameter(string name) => IndexOf(name) >= 0;

    public void SetInteger(string name, int value)
    {
        int i = Find(name, isBool: false);
        if (i >= 0) _parameters[i].IntValue = value;
    }

    public void SetBool(string name, bool value)
    {
        int i = Find(name, isBool: true);
        if (i >= 0) _parameters[i].BoolValue = value;
    }

    public int GetInteger(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && !_parameters[i].IsBool ? _parameters[i].IntValue : 0;
    }

    public bool GetBool(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && _parameters[i].IsBool && _parameters[i].BoolValue;
    }

    [NotCloned] private bool _bound;
    [NotCloned, KeptByPool] private bool _roomMade;

    /// <summary>Finds the animations below the animator again (after parts were added or removed at run time).</summary>
    public void Rebind()
    {
        _animations.Clear();
        SceneObject.GetComponentsInChildren(_animations, includeInactive: true);
        _bound = true;
    }

    // A clone (a pool's, made while the scene loads) has room for the animations below it, so binding them when it is
    // first shown mid-run grows nothing.
    protected internal override void OnCloned(Component source, CloneMap map)
    {
        // A pool's refill comes through here too, with the room already made.
        if (_roomMade) return;
        _roomMade = true;
        var found = new List<ProceduralAnimation>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        if (_animations.Capacity < found.Count) _animations.Capacity = found.Count;
    }

    protected internal override void OnFrameStep()
    {
        float dt = Time.DeltaTime * Speed;
        // Looked up once: walking the hierarchy every frame would allocate.
        if (!_bound) Rebind();
        for (int i = 0; i < _animations.Count; i++)
        {
            if (_animations[i].IsActiveAndEnabled) _animations[i].Animate(this, dt);
        }
    }

    private Animator Add(AnimatorParameter p)
    {
        if (string.IsNullOrEmpty(p.Name)) throw new ArgumentException("An animator parameter needs a name.");
        if (IndexOf(p.Name) >= 0) throw new ArgumentException($"Animator on '{Name}' already has a parameter '{p.Name}'.");
        Array.Resize(ref _parameters, _parameters.Length + 1);
        _parameters[^1] = p;
        return this;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < _parameters.Length; i++)
        {
            if (_parameters[i].Name == name) return i;
        }
        return -1;
    }

    private int Find(string name, bool isBool)
    {
        int i = IndexOf(name);
        if (i >= 0 && _parameters[i].IsBool == isBool) return i;
        World.Log.Warning(i < 0
            ? $"Animator on '{Name}' has no parameter '{name}'."
            : $"Animator parameter '{name}' on '{Name}' is {(isBool ? "an integer" : "a bool")}.");
        return -1;
    }
}
