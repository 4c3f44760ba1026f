namespace Jianghu.Engine.Adverts;

/// <summary>What is on screen: the primary service's rewarded video or interstitial, or a secondary-service video.</summary>
public enum AdKind { RewardedVideo, Interstitial, SecondaryVideo }
