using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.UI;

/// <summary>
/// Root of a UI tree. Its children are laid out on a reference canvas of 1280 × 720 with the origin
/// at the centre and y up; the host scales it to the window. Later siblings draw on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Canvases with a larger order draw on top of smaller ones.</summary>
    public int SortOrder;
}
