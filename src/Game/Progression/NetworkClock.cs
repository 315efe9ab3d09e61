using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Network;

namespace Game.Progression;

/// <summary>
/// The lives timer's clock for a whole run of the program: the device clock read once at start, in UTC, then kept by
/// the world's monotonic clock, so moving the device clock while the game runs changes nothing. When a time server is
/// set it is asked once at start, off the frame thread; its answer sets the clock's offset from the device clock
/// (saved with the timer's moments) on the frame thread. Until the exchange has ended the clock is not settled, and
/// lives are not counted by it.
/// </summary>
public sealed class NetworkClock : WorldSystem
{
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(2);

    /// <summary>One try and one retry.</summary>
    public const int Attempts = 2;

    private readonly string? _serverSetting;
    private DateTime _deviceAtStart;
    private double _realTimeAtStart;
    private Task<SntpAnswer>? _exchange;
    private CancellationTokenSource? _cancel;

    /// <param name="timeServer">HOST[:PORT], empty for none; null reads the saved setting.</param>
    public NetworkClock(string? timeServer = null) => _serverSetting = timeServer;

    /// <summary>The server asked at start; null when none is set.</summary>
    public ServerAddress? Server { get; private set; }

    /// <summary>False while the time server has not answered or failed yet.</summary>
    public bool IsSettled => _exchange == null;

    public bool ServerAnswered { get; private set; }

    /// <summary>How far the server's clock is ahead of the device's; the saved one until the server answers.</summary>
    public TimeSpan Offset { get; private set; }

    public int OffsetSeconds => (int)Math.Clamp(Math.Round(Offset.TotalSeconds), int.MinValue, int.MaxValue);

    /// <summary>The device clock as read at start and kept since by the monotonic clock.</summary>
    public DateTime DeviceNow => _deviceAtStart.AddSeconds(World.Time.RealTime - _realTimeAtStart);

    /// <summary>The clock, UTC.</summary>
    public DateTime Now => DeviceNow + Offset;

    /// <summary>A world's clock; a world without one reads the device clock.</summary>
    public static DateTime NowOf(World world) =>
        world.GetSystem<NetworkClock>()?.Now ?? DateTime.SpecifyKind(world.Platform.UtcNow, DateTimeKind.Utc);

    /// <summary>Whether lives may be counted by the world's clock now.</summary>
    public static bool IsSettledIn(World world) => world.GetSystem<NetworkClock>()?.IsSettled ?? true;

    protected override void OnAttached()
    {
        _deviceAtStart = DateTime.SpecifyKind(World.Platform.UtcNow, DateTimeKind.Utc);
        _realTimeAtStart = World.Time.RealTime;
        Offset = TimeSpan.FromSeconds(LivesKeys.ClockOffsetSeconds.Read(World.Prefs));
        string setting = _serverSetting ?? LivesKeys.TimeServer.Read(World.Prefs);
        if (string.IsNullOrWhiteSpace(setting)) return;
        if (!ServerAddress.TryParse(setting, SntpClient.DefaultPort, out var server, out var error))
        {
            World.Log.Warning($"The time server '{setting}' is not used: {error}. The device clock serves.");
            return;
        }
        Server = server;
        World.Log.Info($"Asking the time server {server} for the time.");
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        _exchange = Task.Run(() => SntpClient.QueryAsync(server!, AnswerTimeout, Attempts, token), token);
    }

    protected override void OnFrameBegin()
    {
        if (_exchange is not { IsCompleted: true } done) return;
        _exchange = null;
        Apply(done.IsCompletedSuccessfully ? done.Result : SntpAnswer.Failed("the exchange was cancelled"));
    }

    private void Apply(SntpAnswer answer)
    {
        if (!answer.Answered)
        {
            World.Log.Warning($"The time server {Server} gave no time: {answer.Problem}. The device clock serves" +
                              (OffsetSeconds != 0 ? $", with the offset the server last gave ({Seconds(OffsetSeconds)} s)." : "."));
            return;
        }
        var serverNow = answer.ServerUtc + Stopwatch.GetElapsedTime(answer.ReceivedTimestamp);
        Offset = serverNow - DeviceNow;
        ServerAnswered = true;
        World.Log.Info($"The time server {Server} answered: {serverNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC, " +
                       $"{Offset.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture)} s from the device clock.");
        // The scene's timer takes the server's time at once; later scenes start from it.
        if (TimeManager.ins is { } timer && timer.World == World) timer.networkTime = Now;
    }

    private static string Seconds(int s) => s.ToString("+0;-0", CultureInfo.InvariantCulture);

    protected override void OnDetached()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
    }
}
