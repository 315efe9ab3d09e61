namespace EndToEnd.Tests;

/// <summary>
/// The tests that open a real window share one private X server and take turns on it: two servers started at the
/// same moment can both pick the same free display number.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "Window on a private X server";
}
