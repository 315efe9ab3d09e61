using Engine.Core;
using Game.Settings;

namespace Game.Hosting;

/// <summary>What a world of the game runs with: the screen it lays out for, whether it has devices, and the game's optional systems.</summary>
public sealed record HostOptions
{
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public bool FullScreen { get; init; }

    /// <summary>No window and no audio device.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Traffic cars on the road; null keeps each level's own count.</summary>
    public int? Traffic { get; init; }

    /// <summary>The scripted player drives.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The scripted player steers for the nearest obstacle.</summary>
    public bool AutoplaySeeksObstacles { get; init; }

    /// <summary>After every crash the level-end window's Restart is pressed.</summary>
    public bool RestartAfterCrash { get; init; }

    /// <summary>The lives timer's time server as HOST[:PORT], empty for none; null keeps the saved setting.</summary>
    public string? TimeServer { get; init; }

    /// <summary>A standalone game service to use; null runs the embedded one (started by the executable once it is up).</summary>
    public Uri? ServicesUrl { get; init; }

    /// <summary>What sends the web requests; the network's own by default (tests and the bench put a service of their own in).</summary>
    public HttpMessageHandler? WebHandler { get; init; }

    /// <summary>The display options the command line gave, which win over the saved settings for this start.</summary>
    public DisplayOverrides? CommandLineDisplay { get; init; }

    /// <summary>
    /// Starts the game's own service when neither <see cref="ServicesUrl"/> nor the saved setting names one; null runs
    /// none (the services then stay "starting").
    /// </summary>
    public Online.EmbeddedServiceStart? EmbeddedService { get; init; }

    /// <summary>Called with each system right after it joins the world, in frame order (the bench times the gaps between them).</summary>
    public Action<WorldSystem>? SystemAdded { get; init; }
}
