namespace Jianghu.Desktop.Input;

/// <summary>
/// Finds the clicks of the primary button that the window library lost: it keeps only the button's
/// state at each poll, so a press and release that both fall between two polls (a touchpad tap, a
/// synthetic click) leave no trace in it. Fed the server's raw button events in order and, once a
/// frame, what the window library saw; a click it saw any part of is its own and is never counted again.
/// </summary>
internal sealed class InstantClicks
{
    private bool pressOpen;
    // The window library reported the button at some frame while the open press lasted: its click, not ours.
    private bool openSeen;
    private bool completed;
    private bool ready;

    public void RawPress()
    {
        if (pressOpen) return;
        pressOpen = true;
        openSeen = false;
    }

    public void RawRelease()
    {
        // A release whose press came before we listened says nothing.
        if (!pressOpen) return;
        pressOpen = false;
        if (!openSeen) completed = true;
    }

    /// <summary>
    /// Ends the frame. <paramref name="librarySaw"/>: the window library reported the button down,
    /// pressed or released this frame. True when a click it missed ended in the frame before while the
    /// window has the focus and the pointer is over the picture: the host reports it as a tap. It waits
    /// that frame for the library's next poll, which brings the pointer to where the click fell (a move
    /// just before a click may reach us first).
    /// </summary>
    public bool EndFrame(bool librarySaw, bool focused, bool inside)
    {
        // Its view may lag ours by one poll either way, so anything it reports while a press is open claims that press.
        if (librarySaw && pressOpen) openSeen = true;
        var tap = ready && !librarySaw && focused && inside;
        ready = completed && !librarySaw;
        completed = false;
        return tap;
    }
}
