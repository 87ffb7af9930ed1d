using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The boss name card ("Prefabs/BossName") the stage flow shows under the camera when a boss stage
/// begins: the boss's name in large letters, its three lines sounding in turn, and the description
/// below it that the stage flow fills and fades. One animation per world ("1 boss name" to "6 boss name").
/// </summary>
public static class BossNameCard
{
    public const string SkeletonName = "BossName";

    public static void Register()
    {
        SkeletonDataAsset.Register(SkeletonName, () =>
        {
            var b = new SkeletonBuilder(SkeletonName).Bone("root");
            for (int world = 1; world <= 6; world++)
                b.Animation(world + " boss name", 6f, a => a
                    .Event(0.3f, "1 line sfx").Event(0.7f, "2 line sfx").Event(1.1f, "3 line sfx")
                    .Event(1.6f, "boss description appearing").Event(5.2f, "boss description disappearing"));
            return b.Build();
        });
        Resources.RegisterTemplate(StageManager.BossNamePath, Build);
    }

    static GameObject Build()
    {
        var root = GameObject.CreateTemplate(SkeletonName);
        root.Transform.LocalPosition = new Vector3(0f, 140f, 10f);
        root.AddComponent<SkeletonAnimation>().Use(SkeletonName).RendererEnabled = false;
        var title = new GameObject("BossTitle", root.Transform).AddComponent<TextRenderer>();
        title.FontSize = 64f;
        title.Color = new Color(1f, 0.85f, 0.25f, 0f);
        title.SortingLayerName = "Foreground";
        var description = new GameObject("BossDescription", root.Transform).AddComponent<TextRenderer>();
        description.Transform.LocalPosition = new Vector3(0f, -70f, 0f);
        description.FontSize = 30f;
        description.Color = new Color(1f, 1f, 1f, 0f);
        description.SortingLayerName = "Foreground";
        description.GameObject.SetActive(false);
        root.AddComponent<BossNameTitle>();
        return root;
    }
}

/// <summary>The card's title: the world's boss, faded in at once and out before the card goes.</summary>
public sealed class BossNameTitle : Behaviour
{
    protected override void Start()
    {
        var title = Transform.FindChild("BossTitle")?.GameObject.GetComponent<TextRenderer>();
        if (title is null) return;
        title.Text = HUD.BossNames.TryGetValue(Utils.CurrentEpisode(), out var name) ? name.ToUpperInvariant() : "";
        title.TweenAlpha(1f, 0.4f);
        title.TweenAlpha(0f, 0.6f).Delay(6f);
    }
}
