namespace Kaldrix.Game.Platform;

/// <summary>The reward the ad service reports for a rewarded ad watched to the end.</summary>
public sealed record AdReward(string Label, int Amount);
