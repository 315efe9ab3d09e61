namespace Services;

/// <summary>
/// Hands the framework's warnings and errors to the host's line log. Requests are not logged one by one, and no
/// request header or body ever reaches a log line.
/// </summary>
internal sealed class LineLoggerProvider(Action<string> write) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new LineLogger(write);

    public void Dispose() { }

    private sealed class LineLogger(Action<string> write) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            write($"Services {logLevel}: {formatter(state, exception)}{(exception != null ? " (" + exception.GetType().Name + ")" : "")}");
        }
    }
}
