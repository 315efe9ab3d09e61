namespace EndToEnd.Tests;

/// <summary>
/// The Release build of a fresh clone as a new user or a CI machine makes it: precompiled where it can be, plain IL
/// with one warning where the compiler is missing, never a failed build for a missing speed-up. Slow (whole builds):
/// category "Release".
/// </summary>
[Trait("Category", "Release")]
public sealed class CleanBuildTests : IClassFixture<CleanClone>
{
    private static readonly string[] GameAssemblies = ["CarGame.dll", "Game.dll", "Engine.dll"];
    private readonly CleanClone _clone;

    public CleanBuildTests(CleanClone clone) => _clone = clone;

    private string Output(string file) => Path.Combine(_clone.Root, "src", "CarGame", "bin", "Release", "net10.0", file);

    private GameProcess.Result Build(params string[] properties) => BuildWith(CleanClone.PackageFolderWithoutSlash, properties);

    private GameProcess.Result BuildWith(string packageFolder, params string[] properties) =>
        _clone.Run("dotnet", ["build", "src/CarGame", "-c", "Release", "--nologo", .. properties],
            new Dictionary<string, string?> { ["NUGET_PACKAGES"] = packageFolder });

    // The machine's package folder as one that never had the compiler: every other package, linked.
    private static string PackagesWithoutTheCompiler()
    {
        var folder = Directory.CreateTempSubdirectory("cargame-packages-").FullName;
        foreach (var package in Directory.GetDirectories(CleanClone.PackageFolderWithoutSlash))
        {
            if (Path.GetFileName(package) != "microsoft.netcore.app.crossgen2.linux-x64")
                Directory.CreateSymbolicLink(Path.Combine(folder, Path.GetFileName(package)), package);
        }
        return folder;
    }

    private static string[] Warnings(GameProcess.Result build) =>
        build.Output.Split('\n').Where(l => l.Contains(": warning ", StringComparison.Ordinal)).Select(l => l.Trim()).Distinct().ToArray();

    [Fact]
    public void A_package_folder_named_without_the_closing_slash_builds_precompiled_without_a_warning()
    {
        Assert.False(CleanClone.PackageFolderWithoutSlash.EndsWith('/'));
        var build = Build();
        CleanClone.Require(build);
        Assert.Empty(Warnings(build));
        foreach (var file in GameAssemblies) Assert.True(PortableExecutable.IsPrecompiled(Output(file)), file + " is IL only");
    }

    [Theory]
    [InlineData("-p:PrecompileOutput=false", 0)]
    [InlineData("-p:PrecompileCompiler=/nowhere/crossgen2", 1)]
    public void A_build_without_the_compiler_or_asked_for_none_is_plain_IL_and_succeeds(string property, int warnings)
    {
        var build = Build(property);
        CleanClone.Require(build);
        var said = Warnings(build);
        Assert.True(said.Length == warnings, string.Join('\n', said));
        Assert.All(said, w => Assert.Contains("Not compiled ahead of time: the ReadyToRun compiler is missing at /nowhere/crossgen2; the output is plain IL", w));
        foreach (var file in GameAssemblies) Assert.False(PortableExecutable.IsPrecompiled(Output(file)), file + " is precompiled");
        CleanClone.Require(_clone.Run("dotnet", [Output("CarGame.dll"), "--version"]));
    }

    // Offline, or with a feed that lacks it, the compiler cannot be had: the build goes on in IL and says so once.
    // Where NuGet can be reached, the build fetches it and precompiles.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_package_folder_without_the_compiler_fetches_it_or_builds_plain_IL_with_one_warning(bool reachable)
    {
        var packages = PackagesWithoutTheCompiler();
        var feed = Directory.CreateTempSubdirectory("cargame-feed-").FullName;
        try
        {
            var build = reachable ? BuildWith(packages) : BuildWith(packages, "-p:RestoreSources=" + feed);
            CleanClone.Require(build);
            var said = Warnings(build);
            if (reachable) Assert.Empty(said);
            else
            {
                var only = Assert.Single(said);
                Assert.Contains($"warning CG1001: Not compiled ahead of time: the ReadyToRun compiler is missing at {packages}/microsoft.netcore.app.crossgen2.linux-x64/", only);
                Assert.Contains("and NuGet could not restore it; the output is plain IL", only);
            }
            foreach (var file in GameAssemblies) Assert.Equal(reachable, PortableExecutable.IsPrecompiled(Output(file)));
        }
        finally
        {
            // Links only: the machine's packages they point at stay.
            Directory.Delete(packages, recursive: true);
            Directory.Delete(feed);
        }
    }
}
