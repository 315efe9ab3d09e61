namespace Engine.UI;

/// <summary>Space kept free inside an element's edges, in canvas units.</summary>
public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public static UiPadding All(float p) => new(p, p, p, p);
}
