namespace Gobble.Engine.Scenes;

/// <summary>A loaded scene: the top-level objects that were built into it.</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    /// <summary>The scene's build index; -1 for the scene of objects that survive loads.</summary>
    public int buildIndex { get; }

    public bool isLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> rootObjects => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    public override string ToString() => $"Scene '{name}' ({buildIndex})";
}
