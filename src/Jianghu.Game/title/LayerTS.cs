using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>The notice panel: one line of text, removed by either of its buttons.</summary>
public sealed class LayerTS : Behaviour
{
    /// <summary>Sets the notice's text, with its Chinese above it when the text is worded in another language.</summary>
    public void initStr(string t_str) => PanelTemplates.ShowNotice(GameObject, t_str);

    public void btnTS_close() => Destroy(GameObject);

    /// <summary>The video button only closes the notice; it shows no advert.</summary>
    public void btnVideo() => Destroy(GameObject);
}
