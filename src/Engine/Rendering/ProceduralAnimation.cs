using Engine.Core;

namespace Engine.Rendering;

/// <summary>An animation computed in code, stepped by the <see cref="Animator"/> on its object or an ancestor.</summary>
public abstract class ProceduralAnimation : Component
{
    protected internal abstract void Animate(Animator animator, float deltaTime);
}
