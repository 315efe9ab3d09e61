using System.Globalization;
using Engine.Core;
using Engine.Network;
using Game.Online;
using Game.Run;

namespace Game.Ads;

/// <summary>
/// The video-ad client over the game's own service: it learns whether a placement has an ad, fetches the ad when it
/// is shown and plays it full screen (<see cref="VideoAdPlayer"/>). Readiness is kept from the service's last answer
/// and asked again in the background, so asking costs a frame nothing. An ad that cannot be fetched ends Failed.
/// </summary>
public sealed class VideoAdClient : WorldSystem
{
    /// <summary>How long an answer holds before the service is asked again: ready, not ready, or no answer.</summary>
    public const double ReadyHoldsSeconds = 30, NotReadyHoldsSeconds = 1, NoAnswerHoldsSeconds = 5;

    private readonly Dictionary<string, Readiness> _placements = new();
    private int _scene;

    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public bool IsInitialised { get; private set; }

    /// <summary>A video is being fetched or plays.</summary>
    public bool IsShowing { get; private set; }

    public static VideoAdClient? Of(World world) => world.GetSystem<VideoAdClient>();

    public void Initialise(string gameId, bool testMode)
    {
        if (IsInitialised && GameId == gameId && TestMode == testMode) return;
        GameId = gameId;
        TestMode = testMode;
        IsInitialised = true;
        World.Log.Debug($"Video ads for '{gameId}'{(testMode ? " in test mode" : "")}.");
    }

    /// <summary>Whether the service had an ad for the placement when it last answered; asks again when that is old.</summary>
    public bool IsReady(string placementId)
    {
        if (!IsInitialised || string.IsNullOrEmpty(placementId)) return false;
        if (!_placements.TryGetValue(placementId, out var known)) _placements[placementId] = known = new Readiness();
        double now = World.Time.RealTime;
        if (!known.Asking && now >= known.AskAgainAt) Ask(placementId, known);
        return known.Ready;
    }

    /// <summary>The placement's content once it is ready; null before.</summary>
    public PlacementContent? GetPlacementContent(string placementId) => IsReady(placementId) ? new PlacementContent(placementId) : null;

    /// <summary>
    /// Fetches the placement's ad and plays it over the paused game; finished hears how it ended (Failed when it could
    /// not be fetched, a video already plays, a run is being driven, or the scene went away meanwhile).
    /// </summary>
    public void Show(PlacementContent content, Action<ShowResult>? finished = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (IsShowing) { Fail("a video is already showing"); return; }
        if (IsDriving()) { Fail("a run is being driven"); return; }
        var services = GameServices.Of(World);
        var address = services?.State == ServicesState.Ready ? services.Address("ads/placements/" + Uri.EscapeDataString(content.PlacementId)) : null;
        var requests = World.GetSystem<WebRequests>();
        if (address == null || requests == null) { Fail("the game service is not reachable"); return; }

        IsShowing = true;
        int scene = _scene;
        requests.Send(WebRequests.Request(HttpMethod.Get, address), answer =>
        {
            if (scene != _scene) { Ended(ShowResult.Failed, "the scene changed while the video was fetched"); return; }
            if (IsDriving()) { Ended(ShowResult.Failed, "a run is being driven"); return; }
            if (answer.Problem != null || answer.Status != 200) { Ended(ShowResult.Failed, Problem(answer)); return; }
            var ad = VideoAd.Parse(answer.Body, out string problem);
            if (ad == null) { Ended(ShowResult.Failed, problem); return; }
            VideoAdPlayer.Play(World, ad, result => Ended(result, null));
        });

        void Ended(ShowResult result, string? problem)
        {
            IsShowing = false;
            if (problem != null) World.Log.Warning($"The video for '{content.PlacementId}' cannot be shown: {problem}.");
            finished?.Invoke(result);
        }

        void Fail(string problem)
        {
            World.Log.Warning($"The video for '{content.PlacementId}' cannot be shown: {problem}.");
            finished?.Invoke(ShowResult.Failed);
        }
    }

    protected override void OnSceneUnloaded() => _scene++;

    /// <summary>A run is being driven: no ad plays over it.</summary>
    internal static bool IsDriving() => CarGameManager.ins is { gameState: CarGameManager.GameState.Running };

    private void Ask(string placementId, Readiness known)
    {
        var services = GameServices.Of(World);
        var requests = World.GetSystem<WebRequests>();
        var address = services?.State == ServicesState.Ready ? services.Address($"ads/placements/{Uri.EscapeDataString(placementId)}/ready") : null;
        if (address == null || requests == null)
        {
            known.Ready = false;
            known.AskAgainAt = World.Time.RealTime + NotReadyHoldsSeconds;
            return;
        }
        known.Asking = true;
        requests.Send(WebRequests.Request(HttpMethod.Get, address), answer =>
        {
            known.Asking = false;
            bool? ready = answer.Problem == null && answer.Status == 200 ? ReadyIn(answer.Body) : null;
            if (ready == null && known.Ready) World.Log.Warning($"The video placement '{placementId}' is no longer known: {Problem(answer)}.");
            known.Ready = ready == true;
            known.AskAgainAt = World.Time.RealTime + (ready == null ? NoAnswerHoldsSeconds : ready.Value ? ReadyHoldsSeconds : NotReadyHoldsSeconds);
        });
    }

    private static bool? ReadyIn(byte[] body)
    {
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(body);
            return document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                   && document.RootElement.TryGetProperty("ready", out var ready)
                   && ready.ValueKind is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False
                ? ready.GetBoolean()
                : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    internal static string Problem(HttpAnswer answer) =>
        answer.Problem ?? (answer.Status == 404 ? "the service has no ad for it" : "the service answered " + answer.Status.ToString(CultureInfo.InvariantCulture));

    private sealed class Readiness
    {
        public bool Ready;
        public bool Asking;
        public double AskAgainAt;
    }
}
