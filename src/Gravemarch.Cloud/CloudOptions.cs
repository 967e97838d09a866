namespace Gravemarch.Cloud;

/// <summary>Settings of one service instance; the defaults are what the game and the standalone host use.</summary>
internal sealed record CloudOptions
{
    public required string DbPath { get; init; }

    /// <summary>Largest accepted request body; a record is a few kilobytes.</summary>
    public int MaxBodyBytes { get; init; } = 1 << 20;

    public int KeptVersions { get; init; } = 5;

    /// <summary>Requests per player id (or per client address without one) in each window.</summary>
    public int RatePermits { get; init; } = 30;

    public TimeSpan RateWindow { get; init; } = TimeSpan.FromSeconds(10);

    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
