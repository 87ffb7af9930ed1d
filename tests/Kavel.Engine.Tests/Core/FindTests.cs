/*
 * Checks the searches by name, path, tag and component type against one small scene, which Build
 * loads anew in each test. The scene holds an active branch, a switched-off branch and a tagged
 * pair, so the same tree shows which searches skip inactive objects and which reach them. Searches
 * on GameObject and EngineObject look through the scene, while those on a Transform or a single
 * object start from it. The expected lists are in hierarchy order, so reordering lines in Build
 * changes them.
 */
namespace Kavel.Engine.Tests.Core;

public class FindTests : CoreTest
{
    sealed class Marker : Behaviour;

    sealed class Special : Behaviour;

    void Build()
    {
        Load("S", () =>
        {
            var root = new GameObject("Root");
            var a = new GameObject("A", root.Transform);
            new GameObject("Leaf", a.Transform).AddComponent<Marker>();
            var hidden = new GameObject("Hidden", root.Transform);
            hidden.AddComponent<Marker>();
            new GameObject("Deep", hidden.Transform).AddComponent<Special>();
            // Deep stays switched on itself and is inactive through its parent, which is why
            // searches must look at the whole parent chain.
            hidden.SetActive(false);
            var tagged = new GameObject("Tagged") { Tag = "Enemy" };
            tagged.AddComponent<Marker>();
            // Has the tag but no Marker, so a tag search gives two objects here and a Marker
            // search one.
            new GameObject("TaggedToo", tagged.Transform) { Tag = "Enemy" };
        });
    }

    [Fact]
    public void Find_by_name_and_path_sees_active_objects_only()
    {
        Build();
        Assert.Equal("/Root/A/Leaf", GameObject.Find("Leaf")!.Path);
        Assert.Equal("/Root/A/Leaf", GameObject.Find("/Root/A/Leaf")!.Path);
        // Without a leading slash the path may begin below a root, as A does here.
        Assert.Equal("/Root/A/Leaf", GameObject.Find("A/Leaf")!.Path);
        Assert.Null(GameObject.Find("/A/Leaf")); // a leading slash starts at a root
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Null(GameObject.Find("Deep"));
        Assert.Null(GameObject.Find("/Root/Hidden/Deep"));
        Assert.Null(GameObject.Find("Nothing"));
        Assert.Null(GameObject.Find(""));
    }

    [Fact]
    public void Child_paths_reach_inactive_children()
    {
        Build();
        var root = GameObject.Find("Root")!.Transform;
        Assert.Equal("/Root/Hidden/Deep", root.Find("Hidden/Deep")!.GameObject.Path);
        // A was created first, so Hidden has index 1; being inactive does not take it out of the
        // child order.
        Assert.Same(root.GetChild(1), root.Find("Hidden"));
        Assert.Same(root, root.Find("A/Leaf")!.Root);
        Assert.Same(root, root.Find("A/Leaf")!.Parent!.Parent);
        Assert.Null(root.Find("A/Missing"));
        Assert.Equal(["A", "Hidden"], root.Children.Select(c => c.GameObject.Name));
        Assert.Same(root.Find("Hidden"), root.Find("A")!.Parent!.FindChild("Hidden"));
    }

    [Fact]
    public void Tags_and_component_searches()
    {
        Build();
        Assert.Equal(["Tagged", "TaggedToo"], GameObject.FindGameObjectsWithTag("Enemy").Select(g => g.Name));
        Assert.Equal("Tagged", GameObject.FindWithTag("Enemy")!.Name);
        Assert.Null(GameObject.FindWithTag("Player"));

        Assert.Equal(["Leaf", "Tagged"], EngineObject.FindObjectsByType<Marker>().Select(m => m.Name));
        // Hidden comes between Leaf and Tagged, its place in the tree, not at the end.
        Assert.Equal(["Leaf", "Hidden", "Tagged"], EngineObject.FindObjectsByType<Marker>(includeInactive: true).Select(m => m.Name));
        Assert.Null(EngineObject.FindFirstObjectByType<Special>());
        Assert.NotNull(EngineObject.FindFirstObjectByType<Special>(includeInactive: true));

        var root = GameObject.Find("Root")!;
        Assert.Single(root.GetComponentsInChildren<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>(includeInactive: true).Count);
        Assert.Null(root.GetComponentInChildren<Special>());
        var deep = root.Transform.Find("Hidden/Deep")!.GameObject;
        // Starts from an inactive object and finds the Marker on its equally inactive parent
        // Hidden.
        Assert.NotNull(deep.GetComponentInParent<Marker>());
        Assert.NotNull(deep.GetComponent<Behaviour>()); // a base type matches subclasses
        Assert.Empty(deep.GetComponentsInChildren<Special>()); // inactive itself
        Assert.True(deep.TryGetComponent<Special>(out _));
        Assert.False(deep.TryGetComponent<Marker>(out _));
    }

    [Fact]
    public void Destroyed_objects_leave_every_search()
    {
        Build();
        var tagged = GameObject.Find("Tagged")!;
        EngineObject.Destroy(tagged);
        Assert.NotNull(GameObject.FindWithTag("Enemy")); // live until the frame's destroys
        Host.RunFrame();
        Assert.Null(GameObject.FindWithTag("Enemy"));
        Assert.Null(GameObject.Find("TaggedToo"));
        // Leaf remains: Tagged is gone and Hidden is inactive.
        Assert.Single(EngineObject.FindObjectsByType<Marker>());
    }
}
