namespace Engine.Network;

/// <summary>
/// How a time-server exchange ended: the server's UTC time and the monotonic moment it was read (a
/// <see cref="System.Diagnostics.Stopwatch"/> timestamp), or the reason no usable answer came.
/// </summary>
public sealed record SntpAnswer(DateTime ServerUtc, long ReceivedTimestamp, string? Problem)
{
    public bool Answered => Problem == null;

    public static SntpAnswer Failed(string problem) => new(default, 0, problem);
}
