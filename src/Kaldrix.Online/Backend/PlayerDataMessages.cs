namespace Kaldrix.Online.Backend;

/// <summary>Sets string pairs of the caller's player data; a null value removes its key.</summary>
public sealed record PlayerDataUpdateRequest(IReadOnlyDictionary<string, string?>? Data);

/// <summary>All player data of the caller's account.</summary>
public sealed record PlayerDataResult(IReadOnlyDictionary<string, string> Data);
