namespace Tovarin.Sdk.Ads;

/// <summary>What a watched rewarded video earns.</summary>
public sealed record Reward(string Type, double Amount);
