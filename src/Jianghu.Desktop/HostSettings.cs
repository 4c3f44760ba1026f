using Jianghu.Desktop.Audio;
using Jianghu.Desktop.Input;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Platform;

namespace Jianghu.Desktop;

/// <summary>
/// The host's settings as the game's settings panel sees them: the volumes go to the sound device at
/// once, fullscreen to the window, rebinds to the input mapper, and all of it into the preferences
/// file. A volume dragged along is written once it has rested for a moment, not at every frame.
/// </summary>
internal sealed class HostSettings : IHostSettings
{
    private const double WriteAfterSeconds = 0.5;

    private readonly HostPreferences prefs;
    private readonly ILog log;
    private readonly InputMapper mapper;
    private readonly Func<bool> isFullscreen;
    private readonly Action<bool> setFullscreen;
    private int rebinds;
    private bool dirty;
    private double changedAt;

    public HostSettings(HostPreferences prefs, ILog log, InputMapper mapper, Func<bool> isFullscreen, Action<bool> setFullscreen, string saveFolder)
    {
        this.prefs = prefs;
        this.log = log;
        this.mapper = mapper;
        this.isFullscreen = isFullscreen;
        this.setFullscreen = setFullscreen;
        SaveFolder = saveFolder;
        mapper.Bindings.Changed += () =>
        {
            prefs.SetControlNames(mapper.Bindings.ToNames());
            prefs.Save(log);
        };
        mapper.CaptureEnded += (action, pressed, outcome) =>
        {
            var (accepted, taken, fixedUse) = outcome ?? (false, null, FixedControl.None);
            LastRebind = new RebindResult(++rebinds, action, accepted, pressed, taken, fixedUse);
        };
    }

    /// <summary>The sound device, once there is one.</summary>
    public RaylibAudioBackend? Audio { get; set; }

    /// <summary>The engine's real time, for spacing the writes of a dragged volume.</summary>
    public Func<double> Clock { get; set; } = () => 0;

    public float MusicVolume
    {
        get => prefs.MusicVolume;
        set
        {
            prefs.MusicVolume = Volume(value);
            if (Audio != null) Audio.MusicVolume = prefs.MusicVolume;
        }
    }

    public float EffectsVolume
    {
        get => prefs.EffectsVolume;
        set
        {
            prefs.EffectsVolume = Volume(value);
            if (Audio != null) Audio.EffectsVolume = prefs.EffectsVolume;
        }
    }

    /// <summary>A volume kept to 0..1, noted as changed so that it is written once it rests.</summary>
    private float Volume(float value)
    {
        Touch();
        return Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    public bool Fullscreen
    {
        get => isFullscreen();
        set => setFullscreen(value);
    }

    public string SaveFolder { get; }

    public ControlAction? Rebinding => mapper.Capturing;

    public RebindResult? LastRebind { get; private set; }

    public string BindingOf(ControlAction action) => mapper.Bindings.NameOf(action);

    public void BeginRebind(ControlAction action) => mapper.BeginCapture(action);

    public void CancelRebind() => mapper.CancelCapture();

    public void ResetControls() => mapper.Bindings.Reset();

    /// <summary>Once a frame: writes the volumes once they have rested.</summary>
    public void WriteIfRested()
    {
        if (dirty && Clock() - changedAt >= WriteAfterSeconds) Flush();
    }

    /// <summary>Writes what is still unwritten (at the end of the run).</summary>
    public void Flush()
    {
        if (!dirty) return;
        dirty = false;
        prefs.Save(log);
    }

    private void Touch()
    {
        dirty = true;
        changedAt = Clock();
    }
}
