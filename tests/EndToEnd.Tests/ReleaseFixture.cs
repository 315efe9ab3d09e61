namespace EndToEnd.Tests;

/// <summary>The releases of every platform, made once by the release script in a fresh clone.</summary>
public sealed class ReleaseFixture : IDisposable
{
    public static readonly string[] Platforms = ["linux-x64", "win-x64", "osx-arm64"];
    private readonly CleanClone _clone = new();

    public ReleaseFixture()
    {
        Output = Path.Combine(_clone.Root, "artifacts", "release");
        Script = _clone.Run("bash", ["scripts/release.sh", "--output", Output]);
        CleanClone.Require(Script);
    }

    /// <summary>What the release script printed.</summary>
    public GameProcess.Result Script { get; }

    public string Output { get; }

    /// <summary>A fresh data folder for one run, removed with the clone.</summary>
    public string NewDataFolder() => Directory.CreateDirectory(Path.Combine(_clone.Root, "data", Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>The unpacked release of a platform, named with the game's version.</summary>
    public string Folder(string platform) => Path.Combine(Output, $"CarGame-{Game.Menus.GameVersion.Number}-{platform}");

    public void Dispose() => _clone.Dispose();
}
