using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The main camera outside the levels: sized as the level camera is, a sky of stars in the start and
/// title scenes, and a short colour flash (light wave plus negative) that the story scene fires.
/// </summary>
public class CameraMenu : Behaviour
{
    const int StarCount = 200;
    const float LargestStar = 0.6f;

    public GameObject? starPrefab;

    protected override void Start()
    {
        if (GetComponent<Camera>() is { } camera && GM.Current is { } gm) camera.OrthographicSize = gm.getCameraSize();
        string scene = SceneManager.ActiveSceneName;
        if (scene is "Menu" or "Start")
            for (int i = 0; i < StarCount; i++) GenerateStar();
    }

    public void GenerateStar()
    {
        if (starPrefab != null && Camera.Main?.Transform.FindChild("StarSpawnArea") is { } area) PlaceStar(starPrefab, area, LargestStar, 10f, null, 0);
    }

    /// <summary>
    /// One background star of the title, the story and the map: a copy of the template at a random point
    /// of the box, on the sky's layer, scaled so that small stars are the most frequent (the scale's
    /// density falls linearly to <paramref name="largest"/>), optionally parented keeping its place.
    /// </summary>
    public static GameObject PlaceStar(GameObject prefab, Transform area, float largest, float z, Transform? parent, int order)
    {
        var star = Instantiate(prefab, Vector3.Zero, Quaternion.Identity);
        var at = Utils.RandomPosition(area);
        star.Transform.Position = new Vector3(at.X, at.Y, z);
        if (star.GetComponent<Renderer>() is { } renderer)
        {
            renderer.SortingLayerName = "Background";
            renderer.SortingOrder = order;
        }
        float s = (1f - MathF.Sqrt(Rng.Value())) * largest;
        star.Transform.LocalScale = new Vector3(s, s, 0f);
        if (parent != null) star.Transform.SetParent(parent, true);
        return star;
    }

    public IEnumerator MissShaderRoutine(float duration)
    {
        var wave = GetComponent<LightWaveFilter>();
        var negative = GetComponent<NegativeFilter>();
        if (wave != null)
        {
            wave.Enabled = true;
            Tween.Value(this, 6f, 6f + Rng.RangeInclusive(1, 4), duration, LWRed).Ease(Ease.Shake);
            Tween.Value(this, 6f, 6f + Rng.RangeInclusive(1, 4), duration, LWGreen).Ease(Ease.Shake);
            Tween.Value(this, 6f, 6f + Rng.RangeInclusive(1, 4), duration, LWBlue).Ease(Ease.Shake);
        }
        if (negative != null) negative.Enabled = true;
        yield return WaitForSeconds.Of(duration);
        if (wave != null) wave.Enabled = false;
        if (negative != null) negative.Enabled = false;
    }

    public void LWRed(float amount)
    {
        if (GetComponent<LightWaveFilter>() is { } wave) wave.Red = amount;
    }

    public void LWGreen(float amount)
    {
        if (GetComponent<LightWaveFilter>() is { } wave) wave.Green = amount;
    }

    public void LWBlue(float amount)
    {
        if (GetComponent<LightWaveFilter>() is { } wave) wave.Blue = amount;
    }
}
