namespace Kaldrix.Online.Backend;

/// <summary>One named statistic of an account.</summary>
public sealed record StatisticValue(string Name, int Value);

/// <summary>One statistic to store; the value is wide so that out-of-range numbers get a clear error.</summary>
public sealed record StatisticUpdate(string? Name, long? Value);

/// <summary>Sets some statistics of the caller's account; others keep their values.</summary>
public sealed record StatisticsUpdateRequest(IReadOnlyList<StatisticUpdate>? Statistics);

/// <summary>All statistics of an account, ordered by name.</summary>
public sealed record StatisticsResult(IReadOnlyList<StatisticValue> Statistics);
