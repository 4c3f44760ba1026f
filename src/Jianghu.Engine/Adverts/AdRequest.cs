namespace Jianghu.Engine.Adverts;

/// <summary>What a primary-service load asks for; the game only ever asks with the default settings.</summary>
public sealed class AdRequest
{
    /// <summary>A request with default settings.</summary>
    public static AdRequest Default { get; } = new();
}
