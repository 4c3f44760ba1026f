/*
 * Tests ContentCheck from two sides. FindProblems, run on the shipped content, must report nothing
 * and leave the scene, the log, the current engine and the chosen role untouched. Validate, run on
 * a damaged copy, must throw a one-line ContentException that names the broken file. Each damage
 * case copies the shipped folder to a temp directory, breaks one file there, and only then
 * registers the content on an engine rooted at the copy.
 */
using System.Text.RegularExpressions;
using Jianghu.Engine;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game.Tests;

/// <summary>The start-up check of the content: quiet on the shipped files, and names the file of each kind of damage.</summary>
public sealed class ContentCheckTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// xUnit builds a new instance for each case, so the GUID gives every row its own folder;
    /// nothing exists on disk until CopyDirectory runs.
    /// </summary>
    private readonly string copy = Path.Combine(Path.GetTempPath(), "jianghu-check-" + Guid.NewGuid().ToString("N"), "content");

    public void Dispose()
    {
        var top = Path.GetDirectoryName(copy)!;
        if (Directory.Exists(top)) Directory.Delete(top, recursive: true);
    }

    [Fact]
    public void The_shipped_content_passes_and_the_real_engine_is_left_as_it_was()
    {
        using var fx = new GameFixture();
        var chosen = Logo.role_hp_level;
        try
        {
            // Role 1 lies between roles 0 and 2, so a check that ended on either without restoring
            // the choice would fail the assertion below.
            Logo.role_hp_level = 1;

            var problems = ContentCheck.FindProblems(fx.Engine);

            Assert.True(problems.Count == 0, string.Join("\n", problems));
            Assert.Empty(fx.Log.Entries);
            Assert.Empty(fx.Engine.Scene.Roots);
            Assert.Same(fx.Engine, GamePlatform.Engine);
            Assert.Equal(1, Logo.role_hp_level); // the hero is built for every role, then the choice is restored
        }
        finally { Logo.role_hp_level = chosen; }
    }

    /// <summary>
    /// The first column is also the switch key in Damage, so rewording it in one place only ends in
    /// ArgumentException. The last column holds fragments split at '|', each of which must occur in
    /// the message.
    /// </summary>
    [Theory]
    [InlineData("a rig part's picture deleted", "bro2_head", "rigs/bro2.json: bone \"head\" shows sprite \"bro2_head\"|sprites/bro2_head.png is missing")]
    [InlineData("a map tile's picture deleted", "tile_wall_front", "maps/map0.tmj, object \"tile_wall_front\": sprite \"tile_wall_front\" is missing|(and 3 more problems)")]
    [InlineData("the third role's rig renamed", "hero2", "template \"Pre/role\" (role 2), object \"body\"|rigs/hero2.json: rig \"hero2\" not found")]
    [InlineData("a rig file that is not JSON", "enemy_spear", "rigs/enemy_spear.json: not valid JSON")]
    [InlineData("a map enemy naming no template", "map0", "map0.tmj: object|(enemy), property \"template\" names no template \"Pre/sp_enemy99\"")]
    [InlineData("a map cut in half", "map1", "map1.tmj: not a valid JSON map")]
    [InlineData("a map deleted", "map2", "map2.tmj: cannot read the map")]
    [InlineData("a map cut in half", "arena", "arena.tmj: not a valid JSON map")]
    [InlineData("the arena's spawns taken out", "arena", "arena.tmj: the map has no \"spawn\" object")]
    public void Damage_is_found_at_start_and_named_in_one_line(string damage, string file, string expected)
    {
        CopyDirectory(Shipped, copy);
        Damage(damage, file);
        var engine = new GameEngine(new MemoryLog()) { ContentRoot = copy };
        GameContent.Register(engine);

        var ex = Assert.Throws<ContentException>(() => ContentCheck.Validate(engine));

        foreach (var part in expected.Split('|')) Assert.Contains(part, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
        Assert.Same(engine, GamePlatform.Engine);
    }

    private void Damage(string damage, string name)
    {
        // This local function hides the Path class, hence the full System.IO name inside it.
        string Path(string folder, string ext) => System.IO.Path.Combine(copy, folder, name + ext);
        switch (damage)
        {
            case "a rig part's picture deleted" or "a map tile's picture deleted":
                File.Delete(Path("sprites", ".png"));
                break;
            case "the third role's rig renamed":
                File.Move(Path("rigs", ".json"), Path("rigs", ".json.old"));
                break;
            case "a rig file that is not JSON":
                File.WriteAllText(Path("rigs", ".json"), "{ \"bones\": [ {");
                break;
            case "a map enemy naming no template":
                var map = File.ReadAllText(Path("maps", ".tmj"));
                // The closing quote in the pattern keeps "Pre/sp_enemy10" from matching, and the
                // count of 1 changes only the first enemy found.
                File.WriteAllText(Path("maps", ".tmj"), new Regex("\"Pre/sp_enemy1\"").Replace(map, "\"Pre/sp_enemy99\"", 1));
                break;
            case "a map cut in half":
                var bytes = File.ReadAllBytes(Path("maps", ".tmj"));
                File.WriteAllBytes(Path("maps", ".tmj"), bytes[..(bytes.Length / 2)]);
                break;
            case "the arena's spawns taken out":
                var arena = File.ReadAllText(Path("maps", ".tmj"));
                // Replace does nothing when its text is absent, so this stops the test here if the
                // map's formatting changes.
                Assert.Contains("\"type\": \"spawn\"", arena);
                // Retyping the objects keeps the JSON valid, so the check gets past parsing and
                // fails on the missing spawn.
                File.WriteAllText(Path("maps", ".tmj"), arena.Replace("\"type\": \"spawn\"", "\"type\": \"hero_start\"", StringComparison.Ordinal));
                break;
            case "a map deleted":
                File.Delete(Path("maps", ".tmj"));
                break;
            default:
                throw new ArgumentException(damage);
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        // Folders come first because File.Copy does not create them; from/rigs/bro2.json then
        // lands at to/rigs/bro2.json.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }
}
