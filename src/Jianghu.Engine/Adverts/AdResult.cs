namespace Jianghu.Engine.Adverts;

/// <summary>How a secondary-service advert ended.</summary>
public enum AdResult { Failed, Skipped, Finished }
