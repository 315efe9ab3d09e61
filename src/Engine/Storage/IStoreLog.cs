namespace Engine.Storage;

/// <summary>
/// Where the preference store reports what went wrong with its file (the engine's log implements it). The store
/// depends on nothing above it, so it can be opened before any world exists.
/// </summary>
public interface IStoreLog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}
