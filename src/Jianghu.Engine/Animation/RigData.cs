using System.Numerics;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Animation;

/// <summary>
/// A rig: bones listed parents first, and its clips. Checked when made, so a player never meets a
/// dangling parent, an unknown bone in a track or keys out of order; the message of the
/// <see cref="ContentException"/> names <c>source</c> (the file) and what is wrong.
/// </summary>
public sealed class RigData
{
    // A key this far past the clip's end is still taken as lying on it (hand-written decimals).
    private const float TimeSlack = 1e-4f;

    private readonly Dictionary<string, ClipData> clips;
    private readonly Dictionary<string, RigClip> resolved;

    public RigData(IReadOnlyList<BoneData> bones, IReadOnlyList<ClipData> clipList, string source = "rig")
    {
        Source = source;
        Bones = bones;
        if (bones.Count == 0) throw Error("has no bones");

        var index = new Dictionary<string, int>();
        ParentIndex = new int[bones.Count];
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i] ?? throw Error($"bone {i} is null");
            if (string.IsNullOrEmpty(b.Name)) throw Error($"bone {i} has no name");
            if (index.ContainsKey(b.Name)) throw Error($"bone \"{b.Name}\" is listed twice");
            if (b.Parent == null) ParentIndex[i] = -1;
            else if (index.TryGetValue(b.Parent, out var p)) ParentIndex[i] = p;
            else throw Error($"bone \"{b.Name}\": parent \"{b.Parent}\" is not a bone listed before it");
            if (!Finite(b.X, b.Y, b.Rotation, b.ScaleX, b.ScaleY, b.PivotX, b.PivotY))
                throw Error($"bone \"{b.Name}\": a number is not finite");
            if (b.Sprite != null)
            {
                if (b.Sprite.Length == 0) throw Error($"bone \"{b.Name}\": empty sprite name");
                if (!(b.Width > 0f) || !(b.Height > 0f) || !float.IsFinite(b.Width) || !float.IsFinite(b.Height))
                    throw Error($"bone \"{b.Name}\": a part with a sprite needs a positive width and height");
            }
            index.Add(b.Name, i);
        }

        // Parts in draw order; equal orders keep the list order.
        var parts = new List<int>();
        for (var i = 0; i < bones.Count; i++)
            if (bones[i].Sprite != null) parts.Add(i);
        DrawList = parts.OrderBy(i => bones[i].Order ?? i).ThenBy(i => i).ToArray();

        clips = new Dictionary<string, ClipData>();
        resolved = new Dictionary<string, RigClip>();
        foreach (var c in clipList)
        {
            if (string.IsNullOrEmpty(c.Name)) throw Error("a clip has no name");
            if (clips.ContainsKey(c.Name)) throw Error($"clip \"{c.Name}\" is listed twice");
            if (!(c.Duration > 0f) || !float.IsFinite(c.Duration)) throw Error($"clip \"{c.Name}\": duration must be above 0");
            var tracks = new List<RigTrack>();
            foreach (var (boneName, keys) in c.Tracks)
            {
                var where = $"clip \"{c.Name}\", track \"{boneName}\"";
                if (!index.TryGetValue(boneName, out var bone)) throw Error($"{where}: no such bone");
                if (keys.Count == 0) throw Error($"{where}: has no keys");
                for (var k = 0; k < keys.Count; k++)
                {
                    var key = keys[k];
                    if (!Finite(key.T, key.X, key.Y, key.Rotation, key.ScaleX, key.ScaleY, key.Alpha))
                        throw Error($"{where}, key {k}: a number is not finite");
                    if (key.T < 0f || key.T > c.Duration + TimeSlack)
                        throw Error($"{where}, key {k}: t = {key.T} lies outside 0..{c.Duration}");
                    if (k > 0 && key.T < keys[k - 1].T)
                        throw Error($"{where}, key {k}: out of order (t = {key.T} after t = {keys[k - 1].T})");
                    if (key.Alpha < 0f || key.Alpha > 1f) throw Error($"{where}, key {k}: alpha {key.Alpha} lies outside 0..1");
                }
                tracks.Add(new RigTrack(bone, keys.ToArray()));
            }
            clips.Add(c.Name, c);
            resolved.Add(c.Name, new RigClip(c, tracks.ToArray()));
        }
    }

    /// <summary>Where the rig came from (its file), for messages.</summary>
    public string Source { get; }

    public IReadOnlyList<BoneData> Bones { get; }
    public IReadOnlyDictionary<string, ClipData> Clips => clips;

    /// <summary>Index of each bone's parent in <see cref="Bones"/>, −1 for a root.</summary>
    internal int[] ParentIndex { get; }

    /// <summary>Indices of the bones with a picture, in draw order.</summary>
    internal int[] DrawList { get; }


    public bool HasClip(string name) => clips.ContainsKey(name);

    internal RigClip? FindClip(string name) => resolved.GetValueOrDefault(name);

    /// <summary>
    /// Poses the rig at <paramref name="time"/> of <paramref name="clip"/> (rest pose without one) and
    /// appends its parts, in draw order, to <paramref name="into"/>. <paramref name="scratch"/> holds one
    /// entry per bone.
    /// </summary>
    internal void Pose(RigClip? clip, float time, BonePose[] scratch, List<RigPart> into)
    {
        for (var i = 0; i < scratch.Length; i++)
        {
            var b = Bones[i];
            scratch[i] = new BonePose { X = b.X, Y = b.Y, Rotation = b.Rotation, ScaleX = b.ScaleX, ScaleY = b.ScaleY, Alpha = 1f, Tint = Color.White };
        }
        if (clip != null)
            foreach (var track in clip.Tracks)
                track.Apply(time, ref scratch[track.Bone]);

        for (var i = 0; i < scratch.Length; i++)
        {
            ref var s = ref scratch[i];
            var p = ParentIndex[i];
            if (p < 0)
            {
                s.WorldPosition = new Vector2(s.X, s.Y);
                s.WorldRotation = s.Rotation;
                s.WorldScale = new Vector2(s.ScaleX, s.ScaleY);
                continue;
            }
            ref var parent = ref scratch[p];
            var offset = Transform.Rotate(new Vector2(s.X, s.Y) * parent.WorldScale, parent.WorldRotation);
            s.WorldPosition = parent.WorldPosition + offset;
            s.WorldRotation = parent.WorldRotation + s.Rotation;
            s.WorldScale = parent.WorldScale * new Vector2(s.ScaleX, s.ScaleY);
        }

        foreach (var i in DrawList)
        {
            var b = Bones[i];
            ref var s = ref scratch[i];
            into.Add(new RigPart
            {
                Sprite = b.Sprite!,
                Position = s.WorldPosition,
                Rotation = s.WorldRotation,
                Scale = s.WorldScale,
                Size = new Vector2(b.Width, b.Height),
                Pivot = new Vector2(b.PivotX, b.PivotY),
                Alpha = s.Alpha,
                Tint = s.Tint,
                Order = b.Order ?? i,
            });
        }
    }

    private ContentException Error(string what) => new($"{Source}: {what}");

    private static bool Finite(params ReadOnlySpan<float> values)
    {
        foreach (var v in values)
            if (!float.IsFinite(v)) return false;
        return true;
    }
}

/// <summary>A clip with its tracks bound to bone indices.</summary>
internal sealed class RigClip(ClipData data, RigTrack[] tracks)
{
    public ClipData Data { get; } = data;
    public string Name => Data.Name;
    public float Duration => Data.Duration;
    public bool Loop => Data.Loop;
    public RigTrack[] Tracks { get; } = tracks;
}

internal readonly struct RigTrack(int bone, RigKey[] keys)
{
    public readonly int Bone = bone;
    public readonly RigKey[] Keys = keys;

    /// <summary>Adds this track's values at <paramref name="time"/> to a bone's rest pose.</summary>
    public void Apply(float time, ref BonePose pose)
    {
        var keys = Keys;
        RigKey a, b;
        float u;
        if (time <= keys[0].T) { a = b = keys[0]; u = 0f; }
        else if (time >= keys[^1].T) { a = b = keys[^1]; u = 0f; }
        else
        {
            // Last key at or before the time; keys are few, but clips may be long.
            int lo = 0, hi = keys.Length - 1;
            while (hi - lo > 1)
            {
                var mid = (lo + hi) >> 1;
                if (keys[mid].T <= time) lo = mid; else hi = mid;
            }
            a = keys[lo];
            b = keys[hi];
            var span = b.T - a.T;
            u = span > 0f ? (time - a.T) / span : 1f;
        }
        pose.X += Lerp(a.X, b.X, u);
        pose.Y += Lerp(a.Y, b.Y, u);
        pose.Rotation += Lerp(a.Rotation, b.Rotation, u);
        pose.ScaleX *= Lerp(a.ScaleX, b.ScaleX, u);
        pose.ScaleY *= Lerp(a.ScaleY, b.ScaleY, u);
        pose.Alpha = Lerp(a.Alpha, b.Alpha, u);
        if (a.Tint != null || b.Tint != null)
            pose.Tint = Lerp(a.Tint ?? Color.White, b.Tint ?? Color.White, u);
    }

    private static float Lerp(float a, float b, float u) => a + (b - a) * u;

    private static Color Lerp(Color a, Color b, float u) => new(
        (byte)MathF.Round(a.R + (b.R - a.R) * u),
        (byte)MathF.Round(a.G + (b.G - a.G) * u),
        (byte)MathF.Round(a.B + (b.B - a.B) * u),
        (byte)MathF.Round(a.A + (b.A - a.A) * u));
}

/// <summary>Working pose of one bone: local values from rest plus the clip, then composed up the chain.</summary>
internal struct BonePose
{
    public float X, Y, Rotation, ScaleX, ScaleY, Alpha;
    public Color Tint;
    public Vector2 WorldPosition;
    public float WorldRotation;
    public Vector2 WorldScale;
}
