/*
 * Checks the path-keyed resource registry. Each test registers a factory or a text under a path,
 * loads it back by type and looks at what comes out. A failed load gives null rather than an
 * exception, so the failure tests also read the log through Logged. Resources is static, so one
 * factory can load what another has registered.
 */
namespace Kavel.Engine.Tests.Core;

public class ResourceTests : CoreTest
{
    sealed class Slot : DataAsset
    {
        public int Coins;
    }

    sealed class Holder : Behaviour
    {
        public Slot? Data;
    }

    [Fact]
    public void An_unknown_resource_is_logged_and_gives_nothing()
    {
        Assert.Null(Resources.Load<GameObject>("Prefabs/Nothing"));
        Assert.True(Logged("Prefabs/Nothing"));
        Assert.Null(Resources.Load<TextAsset>("Tables/Nothing"));
        Assert.False(Resources.Exists("Tables/Nothing"));
    }

    [Fact]
    public void Data_assets_are_one_shared_instance_per_path_also_through_copies()
    {
        Resources.RegisterAsset("SavedData/Slot", () => new Slot());
        var slot = Resources.Load<Slot>("SavedData/Slot")!;
        Assert.Equal("Slot", slot.Name);
        slot.Coins = 5;
        Assert.Same(slot, Resources.Load<Slot>("SavedData/Slot"));

        Resources.RegisterTemplate("Prefabs/Holder", () =>
        {
            var t = GameObject.CreateTemplate("Holder");
            // The template holds a reference to the shared slot; Instantiate must carry that
            // reference over, not clone the asset behind it.
            t.AddComponent<Holder>().Data = Resources.Load<Slot>("SavedData/Slot");
            return t;
        });
        var template = Resources.Load<GameObject>("Prefabs/Holder")!;
        Assert.Same(template, Resources.Load<GameObject>("Prefabs/Holder"));
        var copy = EngineObject.Instantiate(template);
        Assert.Same(slot, copy.GetComponent<Holder>()!.Data);
        Assert.Equal("Holder", copy.Name);
    }

    [Fact]
    public void Text_assets_and_type_mismatches()
    {
        Resources.RegisterText("CSVSpawns/normal", "a,b\n1,2");
        Assert.Equal("a,b\n1,2", Resources.Load<TextAsset>("CSVSpawns/normal")!.Text);
        // The path exists but holds text, so asking for a GameObject gives null and logs the path.
        Assert.Null(Resources.Load<GameObject>("CSVSpawns/normal"));
        Assert.True(Logged("CSVSpawns/normal"));
    }

    [Fact]
    public void A_template_that_fails_to_build_is_logged()
    {
        // The factory throws when the path is loaded, not when it is registered; the load logs the
        // message and returns null.
        Resources.RegisterTemplate("Prefabs/Broken", () => throw new InvalidOperationException("no parts"));
        Assert.Null(Resources.Load<GameObject>("Prefabs/Broken"));
        Assert.True(Logged("no parts"));
    }
}
