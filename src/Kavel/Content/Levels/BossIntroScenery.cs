using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// What the boss intros darken on every level camera: the child "BlackScreen", clear and switched off
/// until an intro fades it in. It draws on the sorting layer "Cutscene" below order 10, so the hero and
/// the boss, which the intros move to that layer, stand out bright against the darkened scene.
/// </summary>
public static class BossIntroScenery
{
    public const int BlackScreenOrder = 0;

    public static GameObject AddBlackScreen(GameObject camera)
    {
        var black = new GameObject("BlackScreen", camera.Transform);
        black.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var renderer = black.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Rect("BlackScreen", 6000f, 4000f, new Color(0f, 0f, 0.02f, 0.88f));
        renderer.SortingLayerName = "Cutscene";
        renderer.SortingOrder = BlackScreenOrder;
        renderer.Color = new Color(1f, 1f, 1f, 0f);
        black.SetActive(false);
        return black;
    }
}
