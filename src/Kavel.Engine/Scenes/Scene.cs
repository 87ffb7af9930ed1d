namespace Kavel.Engine;

/// <summary>A loaded scene: its name and root objects in authored order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, bool kept)
    {
        Name = name;
        IsKept = kept;
    }

    public string Name { get; }

    /// <summary>True for the scene of the objects kept across loads.</summary>
    public bool IsKept { get; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    public override string ToString() => Name;
}

/// <summary>How a scene is built: a name and the code that creates its root objects in order.</summary>
public sealed class SceneDefinition(string name, Action build)
{
    public string Name { get; } = name;
    public Action Build { get; } = build;
}
