using Services.Security;

namespace Services;

/// <summary>How a service is started: where it listens, where it keeps its store, and its limits.</summary>
public sealed class ServicesOptions
{
    /// <summary>The folder of the store (created if missing).</summary>
    public required string DataDirectory { get; init; }

    /// <summary>
    /// The PostgreSQL database to keep the store in (a postgres:// address or a connection string), shared by every
    /// instance given the same one; null or empty keeps it in SQLite in <see cref="DataDirectory"/>.
    /// </summary>
    public string? Database { get; init; }

    /// <summary>
    /// Addresses to listen on, as ASP.NET Core's "--urls" takes them; null listens on 127.0.0.1 at <see cref="Port"/>.
    /// </summary>
    public string? Urls { get; init; }

    /// <summary>The loopback port when <see cref="Urls"/> is null; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>
    /// The secret of the password-free local login, which only the embedded service offers; null turns it off.
    /// </summary>
    public string? LocalLoginKey { get; init; }

    /// <summary>
    /// Create the store at the first request that needs it rather than at start: the embedded service of a game whose
    /// player never goes online writes nothing to the data folder.
    /// </summary>
    public bool CreateStoreOnFirstUse { get; init; }

    /// <summary>The clock tokens, invites and the login limits are measured by.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public ServiceLimits Limits { get; init; } = new();

    /// <summary>The service's own lines (started, stopped, warnings); never a token or a password.</summary>
    public Action<string>? Log { get; init; }
}

/// <summary>The numbers a service holds its players to.</summary>
public sealed class ServiceLimits
{
    public TimeSpan AccessTokenLife { get; init; } = TimeSpan.FromHours(1);
    public TimeSpan RefreshTokenLife { get; init; } = TimeSpan.FromDays(30);
    public TimeSpan SessionTicketLife { get; init; } = TimeSpan.FromHours(24);
    public TimeSpan InviteLife { get; init; } = TimeSpan.FromDays(7);

    /// <summary>Failed logins of one account within <see cref="LoginWindow"/> before it answers "too many attempts".</summary>
    public int FailedLoginsPerAccount { get; init; } = 5;

    /// <summary>Failed logins from one address within <see cref="LoginWindow"/>, whatever the account.</summary>
    public int FailedLoginsPerAddress { get; init; } = 20;

    /// <summary>Accounts one address may create within <see cref="LoginWindow"/> (each costs a slow hash).</summary>
    public int SignUpsPerAddress { get; init; } = 30;

    public TimeSpan LoginWindow { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>PBKDF2 rounds of a new password hash.</summary>
    public int PasswordIterations { get; init; } = PasswordHasher.DefaultIterations;
}
