using System.Numerics;
using Jianghu.Engine.UI;

namespace Jianghu.Engine.Input;

/// <summary>
/// Sees every input handed to the game, in order, as it is handed over: keys, the pointer and button
/// clicks made from outside the loop (a host, a bot). A replay recorder is one.
/// </summary>
public interface IInputObserver
{
    void KeyPressed(Key key);
    void KeyReleased(Key key);
    void PointerSet(Vector2 canvasPosition, bool held);

    /// <summary>A button is about to run its handler; <see cref="ButtonClicked"/> follows once it has.</summary>
    void ButtonClicking(UiButton button);

    void ButtonClicked(UiButton button);
}
