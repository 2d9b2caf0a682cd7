using System.Text.Json.Serialization;

namespace Kaldrix.Online.Backend;

/// <summary>Serialisation of every backend message: camelCase names, nulls left out.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(OkResponse))]
[JsonSerializable(typeof(RegisterRequest))]
[JsonSerializable(typeof(LoginRequest))]
[JsonSerializable(typeof(LoginResult))]
[JsonSerializable(typeof(RecoveryRequest))]
[JsonSerializable(typeof(StatisticsUpdateRequest))]
[JsonSerializable(typeof(StatisticsResult))]
[JsonSerializable(typeof(LeaderboardResult))]
[JsonSerializable(typeof(PlayerProfile))]
[JsonSerializable(typeof(DisplayNameRequest))]
[JsonSerializable(typeof(DisplayNameResult))]
[JsonSerializable(typeof(AvatarUrlRequest))]
[JsonSerializable(typeof(AvatarUrlResult))]
[JsonSerializable(typeof(PlayerDataUpdateRequest))]
[JsonSerializable(typeof(PlayerDataResult))]
[JsonSerializable(typeof(RedeemCouponRequest))]
[JsonSerializable(typeof(RedeemCouponResult))]
[JsonSerializable(typeof(ServerInfo))]
[JsonSerializable(typeof(LapRecordRequest))]
[JsonSerializable(typeof(LapRecordResult))]
[JsonSerializable(typeof(LapBoardResult))]
[JsonSerializable(typeof(LapGhostResult))]
public sealed partial class BackendJsonContext : JsonSerializerContext;
