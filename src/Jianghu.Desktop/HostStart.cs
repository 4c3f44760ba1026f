using Jianghu.Desktop.Audio;
using Jianghu.Desktop.Rendering;
using Jianghu.Desktop.Text;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Storage;

namespace Jianghu.Desktop;

/// <summary>
/// What the start made before the window, handed from the worker to the window's thread: the host
/// ready to run with the font and pictures read for it and the sound device open, or no host and the exit code of the problem the start has
/// already reported. Holds the data folder's lock and the advert services until the run is over.
/// </summary>
internal sealed class HostStart : IDisposable
{
    private readonly DataFolderLock? folderLock;
    private readonly int failure = CommandLine.UsageError;

    public HostStart(int failure) => this.failure = failure;

    public HostStart(DataFolderLock folderLock) => this.folderLock = folderLock;

    public HostApp? App { get; set; }

    public FontSource? Font { get; set; }

    public DecodedPictures? Pictures { get; set; }

    /// <summary>The sound device, opened by the worker; the window takes it over.</summary>
    public RaylibAudioBackend? Audio { get; set; }

    public AdServices? Ads { get; set; }

    /// <summary>Why the start ended before the window; only meaningful without <see cref="App"/>.</summary>
    public int ExitCode => failure;

    public void Dispose()
    {
        // The font's glyphs belong to the atlas once it has taken them; the rest of the source is freed here either way.
        Font?.Dispose();
        Pictures?.Dispose();
        Audio?.Dispose();
        Ads?.Dispose();
        folderLock?.Dispose();
    }
}
