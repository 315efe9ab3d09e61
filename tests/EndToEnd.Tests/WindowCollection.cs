namespace EndToEnd.Tests;

/// <summary>Classes that start their own Xvfb run one after another: two starting at once could pick the same display.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Private X displays";
}
