using System.Globalization;
using Jianghu.Engine.Platform;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>
/// The controls page of the settings: each rebindable action with its key or pad button. A press on
/// one asks the host for the player's next key (or pad button); a key that something else holds is
/// refused with a short line saying what holds it, and 恢復預設 puts every control back.
/// </summary>
public sealed class ControlsLayer : Behaviour
{
    public const string Path = "Pre/controls_layer";

    private const string WaitingKey = "請按下新的按鍵（Esc 取消）";
    private const string WaitingPad = "請按下手把的新按鍵（B 取消）";
    private const string WaitingLabel = "…";
    private const string TakenFormat = "「{0}」已被「{1}」使用";
    private const string KeptFormat = "「{0}」保留給{1}";
    private const string NotBindable = "這個按鍵不能設定";
    private const string DoneFormat = "{0}：{1}";
    private const string ResetDone = "已恢復預設";

    private static readonly Dictionary<FixedControl, string> FixedNames = new()
    {
        [FixedControl.Back] = "返回",
        [FixedControl.Confirm] = "確認",
        [FixedControl.Navigate] = "移動與選擇",
        [FixedControl.Sound] = "聲音",
    };

    public readonly List<(ControlAction Action, UiButton Button)> bindings = new();
    public UiText message = null!;

    private int seen_rebind = -1;
    private ControlAction? shown_waiting;

    protected override void OnFrame()
    {
        var host = GamePlatform.HostSettings;
        if (host.LastRebind is { } r && r.Sequence != seen_rebind)
        {
            seen_rebind = r.Sequence;
            message.Text = Describe(r);
            refrushUI();
        }
        if (host.Rebinding != shown_waiting) refrushUI();
    }

    /// <summary>Shows each action's key, and the one waiting for its new key.</summary>
    public void refrushUI()
    {
        var host = GamePlatform.HostSettings;
        shown_waiting = host.Rebinding;
        seen_rebind = host.LastRebind?.Sequence ?? seen_rebind;
        foreach (var (action, button) in bindings)
            button.Label = host.Rebinding == action ? WaitingLabel : host.BindingOf(action);
        if (host.Rebinding is { } waiting) message.Text = waiting >= ControlAction.PadStrike ? WaitingPad : WaitingKey;
    }

    /// <summary>A binding's button: its next key press becomes the action's.</summary>
    public void btnBind(int action)
    {
        if (!Enum.IsDefined((ControlAction)action)) return;
        GamePlatform.HostSettings.BeginRebind((ControlAction)action);
        refrushUI();
    }

    public void btnReset()
    {
        var host = GamePlatform.HostSettings;
        host.CancelRebind();
        host.ResetControls();
        refrushUI();
        message.Text = ResetDone;
    }

    public void btnClose()
    {
        GamePlatform.HostSettings.CancelRebind();
        Destroy(GameObject);
    }

    private static string NameOf(ControlAction action)
    {
        foreach (var (a, name) in PanelTemplates.ControlNames)
            if (a == action) return name;
        return action.ToString();
    }

    private static string Describe(RebindResult r)
    {
        var ci = CultureInfo.InvariantCulture;
        if (r.Accepted) return string.Format(ci, DoneFormat, NameOf(r.Action), r.Pressed);
        if (r.TakenBy is { } other) return string.Format(ci, TakenFormat, r.Pressed, NameOf(other));
        if (r.TakenByFixed == FixedControl.None) return "";
        return FixedNames.TryGetValue(r.TakenByFixed, out var use) ? string.Format(ci, KeptFormat, r.Pressed, use) : NotBindable;
    }
}
