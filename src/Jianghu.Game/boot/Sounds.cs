using Jianghu.Engine;
using Jianghu.Engine.Audio;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>Registers every WAV under content/sounds as a clip named after its file.</summary>
public static class Sounds
{
    public static void Register(GameEngine engine)
    {
        var folder = Path.Combine(engine.ContentRoot, "sounds");
        if (!Directory.Exists(folder))
            throw new ContentException($"sound folder not found: {folder}");
        var files = Directory.GetFiles(folder, "*.wav", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var clip = WavReader.ReadFile(file);
            if (!seen.Add(clip.Name))
                throw new ContentException($"sound \"{clip.Name}\" is in two files under {folder}");
            engine.Audio.Register(clip);
        }
        // A press on any button clicks, while the sound is on.
        engine.Ui.ButtonClicking += _ => GameSound.Play(engine.Audio, ClickSound);
    }

    private const string ClickSound = "click";
}
