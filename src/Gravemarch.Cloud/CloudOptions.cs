using System.Net;

namespace Gravemarch.Cloud;

/// <summary>Settings of one service instance; the defaults are what the game and the standalone host use.</summary>
internal sealed record CloudOptions
{
    /// <summary>The SQLite file; ignored when <see cref="PostgresConnection"/> is set.</summary>
    public string? DbPath { get; init; }

    /// <summary>An Npgsql connection string: store in PostgreSQL instead of SQLite.</summary>
    public string? PostgresConnection { get; init; }

    /// <summary>Largest accepted request body; a record is a few kilobytes.</summary>
    public int MaxBodyBytes { get; init; } = 1 << 20;

    public int KeptVersions { get; init; } = 5;

    /// <summary>Requests per player id and presented credential in each window.</summary>
    public int RatePermits { get; init; } = 30;

    /// <summary>Requests per client address in each window; several players may share an address.</summary>
    public int AddressRatePermits { get; init; } = 120;

    public TimeSpan RateWindow { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>New player ids one client address may bind in each bind window.</summary>
    public int BindPermits { get; init; } = 5;

    public TimeSpan BindWindow { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Failed secrets one client address may present in each fail window.</summary>
    public int FailPermits { get; init; } = 10;

    public TimeSpan FailWindow { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Load balancers whose X-Forwarded-For names the client address.</summary>
    public IReadOnlyList<IPAddress> KnownProxies { get; init; } = [];

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>"--rate-limit N": N per player, four times that per address.</summary>
    public CloudOptions WithRateLimit(int perPlayer) => this with { RatePermits = perPlayer, AddressRatePermits = (int)Math.Min(4L * perPlayer, int.MaxValue) };
}
