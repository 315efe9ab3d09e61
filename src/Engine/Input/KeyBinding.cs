namespace Engine.Input;

/// <summary>The keys one action answers to: a main key and, where the player gave one, a second.</summary>
public readonly record struct KeyBinding(Key Primary, Key Secondary = Key.None)
{
    public bool Uses(Key key) => key != Key.None && (Primary == key || Secondary == key);
}
