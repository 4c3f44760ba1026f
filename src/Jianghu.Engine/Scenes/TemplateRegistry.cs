using System.Numerics;

namespace Jianghu.Engine.Scenes;

/// <summary>Templates registered by resource path ("Pre/player_bullet"); each builds an object tree.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<Scene, GameObject>> builders = new();

    public void Register(string path, Func<Scene, GameObject> builder) => builders[path] = builder;

    public bool Contains(string path) => builders.ContainsKey(path);

    public IEnumerable<string> Paths => builders.Keys;

    /// <summary>
    /// Builds the template at <paramref name="position"/> with <paramref name="rotation"/> and attaches it
    /// under <paramref name="parent"/> keeping those numbers as its local placement.
    /// </summary>
    public GameObject Instantiate(Scene scene, string path, Vector3 position, float rotation = 0f, GameObject? parent = null)
    {
        if (!builders.TryGetValue(path, out var build))
            throw new ContentException($"unknown template \"{path}\"");
        scene.BeginBuild();
        try
        {
            var root = build(scene);
            root.Transform.LocalPosition = position;
            root.Transform.LocalRotation = rotation;
            if (parent != null) root.SetParent(parent);
            return root;
        }
        finally { scene.EndBuild(); }
    }
}
