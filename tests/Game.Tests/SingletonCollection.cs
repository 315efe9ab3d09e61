namespace Game.Tests;

/// <summary>Test classes whose scenes publish manager singletons (`ins`) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SingletonCollection
{
    public const string Name = "Scene singletons";
}
