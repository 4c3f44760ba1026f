using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.UI;

/// <summary>
/// Root of a UI tree. Its children are laid out on a reference canvas of 1280 × 720 with the origin
/// at the centre and y up; the host scales it to the window. Later siblings draw on top.
/// A canvas nested inside another one is drawn as a canvas of its own, by its own sort order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Canvases with a larger order draw on top of smaller ones; equal orders draw in creation order.</summary>
    public int SortOrder;

    /// <summary>Creation order among canvases, the tie-break for equal sort orders.</summary>
    internal long Sequence { get; set; }

    protected internal override void OnCreate() => Engine.Ui.Register(this);

    protected internal override void OnDestroyed() => Engine.Ui.Unregister(this);
}
