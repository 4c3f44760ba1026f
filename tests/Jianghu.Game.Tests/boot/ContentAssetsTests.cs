/*
 * Checks the game's rigs, sprites and sounds as they lie in the content folder, and how the
 * loaders answer damaged or missing files. The content tests read rigs directly and register
 * sprites and sounds into a bare engine whose ContentRoot is the real folder. The failure tests
 * point the same engine at a temporary folder, filled with small PNG and WAV files built byte by
 * byte by the helpers at the end. Those helpers must keep to the file formats, since each bad file
 * should be wrong in just one intended way.
 */
using Jianghu.Engine;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game.Tests;

/// <summary>The committed art: every rig loads and finds its pictures, every named sprite is there.</summary>
public sealed class ContentAssetsTests
{
    /// <summary>
    /// Taken from the folder of the test program and not from the working directory, which depends
    /// on how the tests are started.
    /// </summary>
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// Looks directly under "sprites", with no sub folder, so a picture moved into one is no longer
    /// found by the tests that use this path.
    /// </summary>
    private static string SpritePath(string name) => Path.Combine(Content, "sprites", name + ".png");
    private static string RigPath(string name) => Path.Combine(Content, "rigs", name + ".json");

    private static readonly string[] HeroClips = ["dj", "xz", "shoot", "atk0", "atk1", "atk2", "atk3", "gj"];
    private static readonly string[] CompanionClips = ["dj", "xz"];
    private static readonly string[] EnemyClips = ["dj", "xz", "atk1", "shoot", "aid"];
    /// <summary>
    /// Works both ways: these clips must repeat, and a listed clip that is not named here must play
    /// once.
    /// </summary>
    private static readonly string[] Looping = ["dj", "xz"];

    /// <summary>
    /// Two theories share these rows. A new figure added here gets its clips and its height checked
    /// together.
    /// </summary>
    public static TheoryData<string, string[]> Figures => new()
    {
        { "hero0", HeroClips }, { "hero1", HeroClips }, { "hero2", HeroClips },
        { "bro0", CompanionClips }, { "bro1", CompanionClips }, { "bro2", CompanionClips }, { "bro3", CompanionClips },
        { "enemy_thug", EnemyClips }, { "enemy_thrower", EnemyClips }, { "enemy_spear", EnemyClips },
        { "enemy_sword", EnemyClips }, { "enemy_halberd", EnemyClips }, { "boss0", EnemyClips },
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void Figure_rig_has_its_clips_with_their_repeat_setting(string rig, string[] clips)
    {
        var data = RigJson.Load(RigPath(rig));
        foreach (var clip in clips)
        {
            // Asked before the clip is read, so a missing one fails with the rig and clip named
            // and not with a bare lookup error. Clips beyond the listed ones are allowed.
            Assert.True(data.HasClip(clip), $"{rig} lacks clip \"{clip}\"");
            Assert.Equal(Looping.Contains(clip), data.Clips[clip].Loop);
        }
    }

    /// <summary>
    /// The second parameter is unused; it is there because a row of Figures carries two values.
    /// </summary>
    [Theory]
    [MemberData(nameof(Figures))]
    public void Figure_stands_on_its_origin_at_a_person_height(string rig, string[] _)
    {
        // Feet at y = 0 and heads at about 1.2 units (the halberdier a head taller, the fan master more): the game places
        // shadows, hit boxes and numbers by these.
        var (bottom, top) = Extent(RigJson.Load(RigPath(rig)));
        // Feet may sink up to 0.06 below the origin but float only 0.03 above it.
        Assert.InRange(bottom, -0.06f, 0.03f);
        if (rig == "boss0") Assert.InRange(top, 1.6f, 2.0f);
        else Assert.InRange(top, 1.05f, 1.55f);
    }

    /// <summary>
    /// The clip is looked up by the rig's own name, so the two must be renamed together. For the
    /// fade, the last key of each bone counts as its end state, and either nearly no alpha or
    /// nearly no size on one axis is enough to make the part invisible.
    /// </summary>
    [Theory]
    [InlineData("hit_efx")]
    [InlineData("efx_bmob")]
    [InlineData("dead_efx")]
    [InlineData("efx_flash")]
    public void Effect_rig_plays_one_short_clip_of_its_own_name(string rig)
    {
        var data = RigJson.Load(RigPath(rig));
        Assert.True(data.HasClip(rig), $"{rig} lacks clip \"{rig}\"");
        var clip = data.Clips[rig];
        Assert.False(clip.Loop);
        Assert.InRange(clip.Duration, 0.3f, 0.6f);
        // It must fade out rather than vanish at full strength when the object is removed.
        foreach (var (bone, keys) in clip.Tracks)
            Assert.True(keys[^1].Alpha <= 0.05f || keys[^1].ScaleX <= 0.05f || keys[^1].ScaleY <= 0.05f,
                $"{rig}: bone \"{bone}\" still shows at the end");
    }

    /// <summary>
    /// One row per rig on disk, so a new rig is covered without being listed. Ordinal sorting keeps
    /// the order of the cases the same on each machine.
    /// </summary>
    public static TheoryData<string> RigFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(Content, "rigs"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(RigFiles))]
    public void Every_rig_part_has_a_picture_of_its_shape(string rig)
    {
        var data = RigJson.Load(RigPath(rig));
        // Bones without a sprite only carry other bones and have nothing to compare.
        foreach (var bone in data.Bones.Where(b => b.Sprite != null))
        {
            var file = SpritePath(bone.Sprite!);
            Assert.True(File.Exists(file), $"{rig}: bone \"{bone.Name}\" wants missing sprite {bone.Sprite}");
            // A part drawn at another aspect than its picture comes out stretched.
            var (w, h) = Sprites.ReadSize(file);
            var drawn = bone.Width / bone.Height;
            // The cast matters: as whole numbers, 64 / 128 would give 0 and not 0.5.
            var picture = (float)w / h;
            // The difference is relative, so it treats wide and narrow parts alike. For a 64x128
            // picture (0.5), a bone of 0.25x0.5 units is off by 0, while one of 0.27x0.5 (0.54) is
            // off by 0.08 and fails.
            Assert.True(MathF.Abs(drawn / picture - 1f) < 0.04f,
                $"{rig}: bone \"{bone.Name}\" is {bone.Width}x{bone.Height} units but {bone.Sprite} is {w}x{h} px");
        }
    }

    // Pictures the game names in code, with the exact size where the layout depends on it (0: any).
    public static TheoryData<string, int, int> NamedSprites => new()
    {
        { "ui_hp", 64, 64 }, { "ui_hp2", 64, 64 }, { "sp_key", 120, 120 }, { "sp_shoot", 120, 120 }, { "ui_bro", 64, 64 },
        { "joy_base", 0, 0 }, { "joy_knob", 0, 0 }, { "btn_attack", 0, 0 }, { "btn_menu", 0, 0 },
        // floor tiles repeat at one world unit each
        { "tile_floor0", 128, 128 }, { "tile_floor1", 128, 128 }, { "tile_floor2", 128, 128 },
        { "tile_wall_top", 128, 128 }, { "tile_wall_front", 128, 128 },
        { "door", 0, 0 }, { "img_lock", 0, 0 }, { "bar_bg", 0, 0 }, { "bar_fill", 0, 0 },
        { "prop_tree", 0, 0 }, { "prop_rock", 0, 0 }, { "prop_lantern", 0, 0 }, { "prop_crate", 0, 0 },
        { "prop_barrel", 0, 0 }, { "prop_pillar", 0, 0 }, { "shadow", 0, 0 },
        { "knife", 0, 0 }, { "knife_item", 0, 0 }, { "bullet_b1", 0, 0 }, { "bullet_b10", 0, 0 }, { "sp_zha", 0, 0 },
        { "item_key_pickup", 0, 0 }, { "item_shoot_pickup", 0, 0 }, { "cs_portal", 0, 0 },
        { "panel", 800, 520 }, { "panel_small", 560, 300 }, { "talk_box", 1100, 230 },
        { "btn_red", 300, 96 }, { "btn_green", 300, 96 }, { "btn_gold", 300, 96 },
        { "btn_video", 0, 0 }, { "btn_close", 0, 0 }, { "btn_on", 168, 84 }, { "btn_off", 168, 84 },
        { "title_bg", 1280, 720 }, { "title_logo", 0, 0 }, { "teach_card0", 700, 360 }, { "teach_card2", 700, 360 },
        { "role0", 260, 360 }, { "role1", 260, 360 }, { "role2", 260, 360 },
        { "face_hero0", 256, 256 }, { "face_hero1", 256, 256 }, { "face_hero2", 256, 256 },
        { "face_bro0", 256, 256 }, { "face_bro1", 256, 256 }, { "face_boss0", 256, 256 },
        { "ui_talk0", 600, 400 }, { "ui_talk1", 600, 400 }, { "ui_talk2", 600, 400 },
        { "victory_banner", 0, 0 }, { "defeat_banner", 0, 0 }, { "item_halo", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(NamedSprites))]
    public void Named_sprite_is_registered_at_its_size(string name, int width, int height)
    {
        var engine = Engine(Content);
        Sprites.Register(engine);
        var sprite = engine.Sprites.Get(name);
        // For the rows with size 0 this is the only check of the size.
        Assert.True(sprite.Width > 0 && sprite.Height > 0);
        // The width alone decides whether the exact size is checked, so a row must give both
        // numbers or neither.
        if (width > 0) Assert.Equal((width, height), (sprite.Width, sprite.Height));
        // Named pictures must therefore lie directly in the sprites folder, although Register also
        // looks into sub folders.
        Assert.Equal(SpritePath(name), sprite.File);
    }

    [Fact]
    public void Every_png_is_registered_under_its_file_name_with_its_header_size()
    {
        var engine = Engine(Content);
        Sprites.Register(engine);
        var files = Directory.GetFiles(Path.Combine(Content, "sprites"), "*.png", SearchOption.AllDirectories);
        // Equal counts, together with the lookup of each name below, show that no file was passed
        // over and nothing else was added.
        Assert.Equal(files.Length, engine.Sprites.All.Count());
        foreach (var f in files)
        {
            var s = engine.Sprites.Get(Path.GetFileNameWithoutExtension(f));
            Assert.Equal(Sprites.ReadSize(f), (s.Width, s.Height));
        }
    }

    public static TheoryData<string, byte[]> DamagedPngs()
    {
        // The fixed eight bytes that open a PNG file.
        byte[] sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        // Builds the signature and the first chunk: a length of 13, the type, then width and
        // height with the high byte first, and five single bytes that make up the 13. A width of
        // 64 becomes 0, 0, 0, 64, and -5 becomes FF FF FF FB, which is negative again when read as
        // a signed number.
        byte[] Ihdr(int w, int h, string type = "IHDR") =>
            [.. sig, 0, 0, 0, 13, .. System.Text.Encoding.ASCII.GetBytes(type),
             (byte)(w >> 24), (byte)(w >> 16), (byte)(w >> 8), (byte)w,
             (byte)(h >> 24), (byte)(h >> 16), (byte)(h >> 8), (byte)h, 8, 6, 0, 0, 0];
        // Each row breaks one thing. The text of 39 bytes is longer than the 29 bytes of a full
        // header, so it is wrong by its signature and not by its length, and the IDAT row differs
        // from a good header only in the chunk type.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "cut short", [.. sig, 0, 0, 0, 13] },
            { "not a png", System.Text.Encoding.ASCII.GetBytes("GIF89a this is not the picture you want") },
            { "no IHDR first", Ihdr(64, 64, "IDAT") },
            { "zero width", Ihdr(0, 64) },
            { "negative height", Ihdr(64, -5) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedPngs))]
    public void A_damaged_png_is_a_content_error_naming_the_file(string why, byte[] bytes)
    {
        using var dir = new TempContent();
        // A good neighbour in the same folder, so the message has to pick out the broken file and
        // not merely mention the folder.
        File.WriteAllBytes(dir.File("sprites", "good.png"), ValidPng(10, 20));
        var bad = dir.File("sprites", "broken_" + why.Replace(' ', '_') + ".png");
        File.WriteAllBytes(bad, bytes);
        var ex = Assert.Throws<ContentException>(() => Sprites.Register(Engine(dir.Root)));
        // The full path is expected, so whoever reads the error can go straight to the file.
        Assert.Contains(bad, ex.Message);
    }

    [Fact]
    public void Sprites_in_sub_folders_register_and_a_name_used_twice_is_an_error()
    {
        using var dir = new TempContent();
        File.WriteAllBytes(dir.File("sprites", "a.png"), ValidPng(3, 4));
        // The sprite is registered as "b", without its folder, which is why names must be unique
        // across the whole tree.
        File.WriteAllBytes(dir.File("sprites/tiles", "b.png"), ValidPng(128, 128));
        var engine = Engine(dir.Root);
        Sprites.Register(engine);
        Assert.Equal((128, 128), (engine.Sprites.Get("b").Width, engine.Sprites.Get("b").Height));
        Assert.Equal((3, 4), (engine.Sprites.Get("a").Width, engine.Sprites.Get("a").Height));

        File.WriteAllBytes(dir.File("sprites/more", "a.png"), ValidPng(5, 5));
        // A fresh engine, so the clash can come only from the two files called "a" and not from
        // what the first engine already holds.
        var ex = Assert.Throws<ContentException>(() => Sprites.Register(Engine(dir.Root)));
        Assert.Contains("\"a\"", ex.Message);
    }

    [Fact]
    public void A_missing_sprite_folder_is_a_content_error()
    {
        // TempContent creates folders only when File is called, so here not even the root exists.
        using var dir = new TempContent();
        var ex = Assert.Throws<ContentException>(() => Sprites.Register(Engine(dir.Root)));
        Assert.Contains("sprites", ex.Message);
    }

    /// <summary>
    /// The numbers are the shortest and longest allowed length in seconds: wide for effects, and 20
    /// to 30 for the two pieces of music.
    /// </summary>
    public static TheoryData<string, float, float> NamedSounds => new()
    {
        { "hit", 0.05f, 1f }, { "bomb", 0.3f, 2f }, { "shoot", 0.05f, 1f }, { "dead0", 0.1f, 1.5f }, { "dead1", 0.1f, 1.5f },
        { "door", 0.2f, 2f }, { "pickup", 0.1f, 1.5f }, { "click", 0.02f, 0.3f },
        { "music_title", 20f, 30f }, { "music_stage", 20f, 30f },
    };

    [Theory]
    [MemberData(nameof(NamedSounds))]
    public void Named_sound_loads_as_a_clip_of_sensible_length(string name, float shortest, float longest)
    {
        var engine = Engine(Content);
        Sounds.Register(engine);
        var clip = engine.Audio.Get(name);
        // The content keeps a single sample rate, the same one that the Wav helper writes.
        Assert.Equal(22050, clip.SampleRate);
        Assert.InRange(clip.Duration, shortest, longest);
        // Audible and not clipped: a silent or overdriven file is a broken export.
        var peak = clip.Samples.Max(MathF.Abs);
        // The upper bound lies just below full scale: a 16-bit sample at its limit reads 32767 /
        // 32768, about 0.99997, so one sample at the positive limit is enough to fail.
        Assert.InRange(peak, 0.3f, 0.999f);
    }

    [Fact]
    public void The_sounds_stay_small_together()
    {
        // Only files directly in the folder are counted, and their sum must stay under 4 MiB,
        // which is 4,194,304 bytes.
        var bytes = Directory.GetFiles(Path.Combine(Content, "sounds"), "*.wav").Sum(f => new FileInfo(f).Length);
        Assert.True(bytes < 4L * 1024 * 1024, $"sounds take {bytes} bytes");
    }

    /// <summary>
    /// Each row gives raw bytes and the samples they must become. 16-bit values have the low byte
    /// first: 00 40 is 0x4000, and 16384 / 32768 = 0.5. Stereo takes the mean of each pair, so 0.5
    /// and 0 give 0.25. 8-bit samples are centred on 128, so 192 gives 64 / 128 = 0.5. In 24 bits,
    /// 0x400000 / 0x800000 is 0.5 again.
    /// </summary>
    public static TheoryData<string, byte[], float[]> DecodableWavs() => new()
    {
        { "16-bit mono", Wav(1, 1, 16, [0x00, 0x40, 0x00, 0xC0, 0xFF, 0x7F]), [0.5f, -0.5f, 32767f / 32768f] },
        { "16-bit stereo is averaged", Wav(1, 2, 16, [0x00, 0x40, 0x00, 0x00, 0x00, 0x80, 0x00, 0x80]), [0.25f, -1f] },
        { "8-bit is unsigned", Wav(1, 1, 8, [128, 255, 0, 192]), [0f, 127f / 128f, -1f, 0.5f] },
        { "24-bit", Wav(1, 1, 24, [0x00, 0x00, 0x40, 0x00, 0x00, 0xC0]), [0.5f, -0.5f] },
        { "32-bit float", Wav(3, 1, 32, [.. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(-0.75f)]), [0.25f, -0.75f] },
        { "extensible header", Wav(0xFFFE, 1, 16, [0x00, 0x20], extensibleOf: 1), [0.25f] },
        { "odd chunk padded before data", Wav(1, 1, 16, [0x00, 0x40], before: ("LIST", [1, 2, 3])), [0.5f] },
    };

    [Theory]
    [MemberData(nameof(DecodableWavs))]
    public void Wav_reader_decodes_pcm_to_mono(string why, byte[] file, float[] expected)
    {
        var clip = Jianghu.Engine.Audio.WavReader.Read("x", file, why);
        Assert.Equal(22050, clip.SampleRate);
        // Compared before the values, since the loop runs over the expected samples only and would
        // not notice extra ones.
        Assert.Equal(expected.Length, clip.Samples.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], clip.Samples[i], 1e-4f);
    }

    public static TheoryData<string, byte[], string> MalformedWavs()
    {
        // 48 bytes that the rows below cut up: 12 of RIFF header, 24 of format chunk, 8 of data
        // header and 4 of samples. Stopping at 36 leaves out the data chunk, joining the first 12
        // to the bytes from 36 leaves out the format, and dropping the last 3 leaves one byte
        // where the data chunk promises 4.
        var good = Wav(1, 1, 16, [0, 0, 0, 0]);
        return new TheoryData<string, byte[], string>
        {
            { "empty", [], "not a RIFF/WAVE file" },
            { "text", System.Text.Encoding.ASCII.GetBytes("RIFX....WAVEfmt "), "not a RIFF/WAVE file" },
            { "cut short", good[..^3], "runs past the end" },
            { "no data", good[..36], "no data chunk" },
            { "no format", [.. good[..12], .. good[36..]], "data chunk before the format chunk" },
            { "adpcm", Wav(2, 1, 4, [1, 2]), "unsupported encoding" },
            { "12-bit", Wav(1, 1, 12, [1, 2]), "unsupported encoding" },
            { "no channels", Wav(1, 0, 16, [1, 2]), "zero channels" },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedWavs))]
    public void A_malformed_wav_is_a_content_error_naming_the_file(string why, byte[] bytes, string message)
    {
        using var dir = new TempContent();
        File.WriteAllBytes(dir.File("sounds", "fine.wav"), Wav(1, 1, 16, [0, 0]));
        var bad = dir.File("sounds", "broken_" + why.Replace(' ', '_') + ".wav");
        File.WriteAllBytes(bad, bytes);
        var ex = Assert.Throws<ContentException>(() => Sounds.Register(Engine(dir.Root)));
        Assert.Contains(bad, ex.Message);
        // The file name alone would not show which check failed; the message proves that the file
        // was refused for the intended reason.
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void A_missing_sound_folder_is_a_content_error()
    {
        // As with the sprites, nothing is created in the folder, so the sounds folder is missing.
        using var dir = new TempContent();
        var ex = Assert.Throws<ContentException>(() => Sounds.Register(Engine(dir.Root)));
        Assert.Contains("sounds", ex.Message);
    }

    // --- helpers ---------------------------------------------------------------------------------

    private static GameEngine Engine(string contentRoot) => new(new MemoryLog()) { ContentRoot = contentRoot };

    /// <summary>The lowest and highest point any part of the rest pose covers, in world units.</summary>
    private static (float Bottom, float Top) Extent(RigData rig)
    {
        // The pose of each bone handled so far, by name. A parent has to come before its children
        // in rig.Bones, or its lookup below throws.
        var world = new Dictionary<string, (System.Numerics.Vector2 Pos, float Rot, System.Numerics.Vector2 Scale)>();
        // Starting from the opposite extremes lets the first corner set both. A rig without a
        // counted part returns them unchanged and so fails the range checks.
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (var b in rig.Bones)
        {
            var local = new System.Numerics.Vector2(b.X, b.Y);
            var pose = (Pos: local, Rot: b.Rotation, Scale: new System.Numerics.Vector2(b.ScaleX, b.ScaleY));
            if (b.Parent != null)
            {
                var p = world[b.Parent];
                // The child's offset is scaled and then turned by the parent; rotations add up and
                // scales multiply. With a parent at (0, 1), turned 90 degrees and scaled by 2, a
                // child at (0.5, 0) becomes (1, 0), then (0, 1), and ends at (0, 2).
                pose = (p.Pos + Rotate(local * p.Scale, p.Rot), p.Rot + b.Rotation, p.Scale * pose.Scale);
            }
            world[b.Name] = pose;
            // Weapons and motion effects can reach well past the body and would spoil the measured
            // height. Their pose is stored before this line, so bones attached to them are still
            // placed.
            if (b.Sprite == null || b.Name is "weapon" or "trail" or "blur") continue;
            // All four corners are tried, because on a turned part any of them can be the lowest
            // or the highest.
            foreach (var (cx, cy) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
            {
                // The pivot is a fraction of the part's size: with a height of 0.4 and PivotY
                // 0.25, the corners lie at -0.1 and 0.3 from the bone.
                var corner = new System.Numerics.Vector2((cx - b.PivotX) * b.Width, (cy - b.PivotY) * b.Height) * pose.Scale;
                var y = (pose.Pos + Rotate(corner, pose.Rot)).Y;
                bottom = MathF.Min(bottom, y);
                top = MathF.Max(top, y);
            }
        }
        return (bottom, top);
    }

    private static System.Numerics.Vector2 Rotate(System.Numerics.Vector2 v, float degrees)
    {
        // The angle is in degrees and turns anticlockwise with y upwards: (1, 0) at 90 degrees
        // gives (0, 1).
        var r = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>A RIFF/WAVE file at 22050 Hz with the given format fields and sample bytes.</summary>
    private static byte[] Wav(ushort format, ushort channels, ushort bits, byte[] data, ushort extensibleOf = 0,
        (string Tag, byte[] Body)? before = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Holds the place of the RIFF size, which is known only at the end and filled in there.
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        // The extensible form adds 24 bytes to the 16: a two-byte length and the 22 bytes it
        // announces.
        w.Write(extensibleOf != 0 ? 40 : 16);
        w.Write(format);
        w.Write(channels);
        w.Write(22050);
        // Bytes per second, 44100 for 16-bit mono. Math.Max keeps a sample at one byte or more,
        // because 4 / 8 in whole numbers would be 0.
        w.Write(22050 * channels * Math.Max(1, bits / 8));
        // BinaryWriter chooses the field width from the type, so without the cast this would take
        // four bytes and shift the rest of the header.
        w.Write((ushort)(channels * Math.Max(1, bits / 8)));
        w.Write(bits);
        if (extensibleOf != 0)
        {
            // The 22 bytes that follow are 2 for the valid bits, 4 for the channel mask, 2 for the
            // real format and 14 left as zeros.
            w.Write((ushort)22);
            w.Write(bits);
            w.Write(0);
            w.Write(extensibleOf);
            w.Write(new byte[14]);
        }
        if (before is { } chunk)
        {
            w.Write(System.Text.Encoding.ASCII.GetBytes(chunk.Tag));
            w.Write(chunk.Body.Length);
            w.Write(chunk.Body);
            // Chunks start at even offsets, and the padding is not part of the written length: a
            // body of 3 bytes says 3 but takes up 4.
            if (chunk.Body.Length % 2 == 1) w.Write((byte)0);
        }
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first 8 bytes of the file, its tag and the size itself, so
        // a file of 48 bytes stores 40 at offset 4.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    /// <summary>The smallest PNG the header reader accepts: signature and IHDR (the rest is not read).</summary>
    private static byte[] ValidPng(int w, int h) =>
        [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
         (byte)(w >> 24), (byte)(w >> 16), (byte)(w >> 8), (byte)w, (byte)(h >> 24), (byte)(h >> 16), (byte)(h >> 8), (byte)h,
         8, 6, 0, 0, 0];

    /// <summary>
    /// A content root for one test, deleted with all it holds on Dispose.
    /// </summary>
    private sealed class TempContent : IDisposable
    {
        /// <summary>
        /// The random part keeps tests that run at the same time out of each other's folders. Only
        /// the name is made here, not the folder.
        /// </summary>
        public string Root { get; } = Path.Combine(Path.GetTempPath(), "jianghu-assets-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// Returns the path and creates its folder, nested ones such as "sprites/tiles" included;
        /// writing the file is left to the caller.
        /// </summary>
        public string File(string folder, string name)
        {
            var dir = Path.Combine(Root, folder);
            Directory.CreateDirectory(dir);
            return Path.Combine(dir, name);
        }

        public void Dispose()
        {
            // Tests of a missing folder never create the root, and deleting a folder that does not
            // exist would throw.
            if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
        }
    }
}
