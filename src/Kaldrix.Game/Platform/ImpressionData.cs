namespace Kaldrix.Game.Platform;

/// <summary>One ad seen by the player: a short text and the service's full record of it.</summary>
public sealed record ImpressionData(string AdUnitId, string AdFormat, string NetworkName, string CreativeId, double Revenue, string AllData)
{
    public override string ToString() => $"{AdFormat} ad {CreativeId} on {AdUnitId} from {NetworkName}";
}
