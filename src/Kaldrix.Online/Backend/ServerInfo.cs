namespace Kaldrix.Online.Backend;

/// <summary>What the server says about itself at its root address.</summary>
public sealed record ServerInfo(string Name, string Version);
