using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The hero's second body, made under the hero on level 1.2 as "AlternateAnimation": the penguin king's
/// kill draws the hero with it (and "die boss 1") while the hero's own renderer is off. It carries its
/// own blood groups, which its "emitter on" events spill.
/// </summary>
public static class PlayerAlternateAnimation
{
    public const string TemplatePath = "Prefabs/PlayerAlternateAnimation";

    public static void Register() => Resources.RegisterTemplate(TemplatePath, Build);

    static GameObject Build()
    {
        var root = GameObject.CreateTemplate("AlternateAnimation");
        var skeleton = root.AddComponent<SkeletonAnimation>().Use("Player");
        skeleton.initialSkinName = PM.DefaultGender;
        skeleton.Renderer.SortingLayerName = "Player";
        var blood = new GameObject("BloodEmitters", root.Transform);
        PlayerDeaths.DressBloodEmitters(blood.Transform);
        return root;
    }
}
