using System.Globalization;
using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>
/// A start-up check that the content the game will need later is whole, so a broken file stops the
/// game at once with one clear line instead of a missing picture or a crash mid-run: every rig file
/// parses and names only sprites that exist, every template builds and every sprite and rig it names
/// exists, and every stage map and the arena load (their tiles, objects and templates included).
/// The check builds into a scratch engine of its own, so nothing is left in the real one and none of
/// its findings reach the real log.
/// </summary>
public static class ContentCheck
{
    /// <summary>Throws a <see cref="ContentException"/> naming the first problem found (and how many more there are).</summary>
    public static void Validate(GameEngine engine)
    {
        var problems = FindProblems(engine);
        if (problems.Count == 0) return;
        var more = problems.Count switch
        {
            1 => "",
            2 => " (and 1 more problem)",
            _ => $" (and {problems.Count - 1} more problems)",
        };
        throw new ContentException(problems[0] + more);
    }

    /// <summary>Every problem found, in a stable order, each naming its file or template; empty when all is well.</summary>
    public static IReadOnlyList<string> FindProblems(GameEngine engine)
    {
        var log = new MemoryLog();
        var scratch = new GameEngine(log, engine.Device, seed: 1) { ContentRoot = engine.ContentRoot };
        var checker = new Checker(scratch, log);
        try
        {
            // The engine's sprites were read when it was set up; the check needs their names, not the files again.
            foreach (var sprite in engine.Sprites.All) scratch.Sprites.Register(sprite);
            GameContent.RegisterBuilders(scratch);
            checker.CheckRigFiles();
            checker.CheckTemplates();
            checker.CheckMaps();
        }
        catch (ContentException ex)
        {
            // A builder found its content unusable (say, a map it reads at registration).
            checker.Add(ex.Message);
        }
        finally
        {
            GamePlatform.Attach(engine);
        }
        return checker.Problems;
    }

    private sealed class Checker(GameEngine scratch, MemoryLog log)
    {
        private readonly HashSet<string> seen = new(StringComparer.Ordinal);
        private readonly HashSet<string> rigsChecked = new(StringComparer.Ordinal);
        private readonly List<GameObject> objects = new();

        public List<string> Problems { get; } = new();

        public void Add(string problem)
        {
            if (seen.Add(problem)) Problems.Add(problem);
        }

        private string SpriteFile(string sprite) => Path.Combine(scratch.ContentRoot, "sprites", sprite + ".png");

        public void CheckRigFiles()
        {
            var folder = Path.Combine(scratch.ContentRoot, "rigs");
            if (!Directory.Exists(folder)) return; // templates that need a rig report it by name
            var files = Directory.GetFiles(folder, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files) CheckRig(Path.GetFileNameWithoutExtension(file), null);
        }

        private void CheckRig(string name, string? user)
        {
            if (!rigsChecked.Add(name)) return;
            RigData rig;
            try { rig = scratch.Animation.GetRig(name); }
            catch (ContentException ex)
            {
                Add(user == null ? ex.Message : $"{user}: {ex.Message}");
                return;
            }
            foreach (var bone in rig.Bones)
            {
                if (string.IsNullOrEmpty(bone.Sprite) || scratch.Sprites.Contains(bone.Sprite)) continue;
                Add($"{rig.Source}: bone \"{bone.Name}\" shows sprite \"{bone.Sprite}\", but {SpriteFile(bone.Sprite)} is missing");
            }
        }

        public void CheckTemplates()
        {
            var paths = scratch.Templates.Paths.ToArray();
            Array.Sort(paths, StringComparer.Ordinal);
            foreach (var path in paths)
            {
                if (path == HeroTemplates.RolePath)
                {
                    // The hero's rig follows the chosen role: build it once for each.
                    var chosen = Logo.role_hp_level;
                    try
                    {
                        for (var level = 0; level < Roles.Count; level++)
                        {
                            Logo.role_hp_level = level;
                            CheckTemplate(path, $"template \"{path}\" (role {level.ToString(CultureInfo.InvariantCulture)})");
                        }
                    }
                    finally { Logo.role_hp_level = chosen; }
                }
                else CheckTemplate(path, $"template \"{path}\"");
            }
        }

        private void CheckTemplate(string path, string what)
        {
            GameObject root;
            try { root = scratch.Templates.Instantiate(scratch.Scene, path, Vector3.Zero); }
            catch (Exception ex)
            {
                Add(Describe(what, ex));
                return;
            }
            CheckTree(root, what);
        }

        public void CheckMaps()
        {
            for (var i = 0; i < StageScene.MapCount; i++)
                CheckMap(MapLoader.FileName(i), "gk_layer" + i.ToString(CultureInfo.InvariantCulture));
            // The endless mode reads where its waves walk in and where the hero starts from the arena's file.
            CheckMap(MapLoader.ArenaFile, "arena", MapLoader.SpawnType, MapLoader.HeroStartType);
        }

        private void CheckMap(string file, string layerName, params string[] pointTypes)
        {
            var layer = scratch.Scene.CreateObject(layerName);
            try
            {
                var text = MapLoader.ReadText(scratch.ContentRoot, file);
                MapLoader.LoadText(scratch.Scene, file, text, layer);
                foreach (var type in pointTypes) MapLoader.ReadPoints(text, file, type);
            }
            catch (Exception ex)
            {
                // The loader names file, object and property in its own errors; anything else is a fault it missed.
                Add(ex is ContentException ? ex.Message : Describe(Path.Combine(scratch.ContentRoot, "maps", file), ex));
                return;
            }
            CheckTree(layer, Path.Combine(scratch.ContentRoot, "maps", file));
        }

        /// <summary>Every sprite and rig the built objects name, then whatever else the build logged as failed.</summary>
        private void CheckTree(GameObject root, string what)
        {
            objects.Clear();
            root.CollectDepthFirst(objects, activeOnly: false);
            foreach (var obj in objects)
            {
                foreach (var b in obj.Behaviours)
                {
                    var sprite = b switch
                    {
                        SpriteRenderer sr => sr.Sprite,
                        UiImage image => image.Sprite,
                        UiButton button => button.Sprite,
                        _ => "",
                    };
                    if (sprite.Length > 0 && !scratch.Sprites.Contains(sprite))
                        Add($"{what}, object \"{obj.Name}\": sprite \"{sprite}\" is missing ({SpriteFile(sprite)})");
                    if (b is SkeletonAnimation { Rig.Length: > 0 } anim) CheckRig(anim.Rig, $"{what}, object \"{obj.Name}\"");
                }
            }

            // A behaviour that failed while being created (a missing rig, say) was logged, not thrown;
            // what the walk above already reported is not repeated.
            foreach (var entry in log.Entries)
            {
                if (entry.Level != LogLevel.Error && entry.Exception == null) continue;
                var message = entry.Exception?.Message ?? entry.Message;
                if (!Problems.Any(p => p.EndsWith(message, StringComparison.Ordinal))) Add($"{what}: {message}");
            }
            log.Clear();
        }

        private static string Describe(string what, Exception ex) =>
            ex is ContentException ? $"{what}: {ex.Message}" : $"{what}: cannot be built ({ex.GetType().Name}: {ex.Message})";
    }
}
