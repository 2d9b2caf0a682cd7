namespace Kaldrix.Game.Platform;

/// <summary>The configuration an initialised ad service runs with.</summary>
public sealed record AdsConfiguration(string ServiceName, string Version);
