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
        if (starPrefab == null) return;
        var area = Camera.Main?.Transform.FindChild("StarSpawnArea");
        if (area == null) return;
        var star = Instantiate(starPrefab, Vector3.Zero, Quaternion.Identity);
        var at = Utils.RandomPosition(area);
        star.Transform.Position = new Vector3(at.X, at.Y, 10f);
        if (star.GetComponent<Renderer>() is { } renderer) renderer.SortingLayerName = "Background";
        // Small stars are the most frequent: the scale's density falls linearly to the largest size.
        float s = (1f - MathF.Sqrt(Rng.Value())) * LargestStar;
        star.Transform.LocalScale = new Vector3(s, s, 0f);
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
        yield return new WaitForSeconds(duration);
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
