namespace Kaldrix.Online.Backend;

/// <summary>A lap to put on a track's board, with the ghost that proves it (the recording file, base64).</summary>
public sealed record LapRecordRequest(int Scene, string? Mode, int LapMillis, string? Ghost);

/// <summary>What became of a submitted lap: whether it beat the player's entry, and the entry's place from 0.</summary>
public sealed record LapRecordResult(bool Improved, int Position, int LapMillis);

/// <summary>One row of a lap board.</summary>
public sealed record LapBoardEntry(int Position, string AccountId, string? DisplayName, int LapMillis, int Car, long RecordedAt);

/// <summary>Rows of a track's lap board, fastest first.</summary>
public sealed record LapBoardResult(int Scene, string Mode, IReadOnlyList<LapBoardEntry> Entries);

/// <summary>A board entry's ghost (the recording file, base64).</summary>
public sealed record LapGhostResult(string AccountId, int LapMillis, string Ghost);
