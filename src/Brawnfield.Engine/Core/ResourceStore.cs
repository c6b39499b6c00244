using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>A template (prefab) found by path: code that assembles a fresh copy of an object tree.</summary>
public sealed class Template
{
    private readonly Func<Transform?, GameObject> build;

    public Template(string path, Func<Transform?, GameObject> build)
    {
        Path = path;
        this.build = build;
    }

    public string Path { get; }

    /// <summary>Assembles a copy; its components get their creation steps once the whole tree exists.</summary>
    public GameObject Create(Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        var engine = Engine.Current;
        engine.Lifecycle.Suspend();
        GameObject? root = null;
        try
        {
            root = build(parent);
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        }
        finally
        {
            engine.Lifecycle.Resume(root == null ? Array.Empty<GameObject>() : new[] { root });
        }
        return root;
    }
}

/// <summary>The registry of templates by path ("Customers/Male1").</summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly EngineLog log;

    internal ResourceStore(EngineLog log) => this.log = log;

    public Template Register(string path, Func<Transform?, GameObject> build)
    {
        var t = new Template(path, build);
        templates[path] = t;
        return t;
    }

    public bool Contains(string path) => templates.ContainsKey(path);

    /// <summary>The template at <paramref name="path"/>, or null with a warning when none is registered.</summary>
    public Template? Load(string path)
    {
        if (templates.TryGetValue(path, out var t)) return t;
        log.Warning($"Resource '{path}' not found.");
        return null;
    }

    public IEnumerable<string> Paths => templates.Keys;
}
