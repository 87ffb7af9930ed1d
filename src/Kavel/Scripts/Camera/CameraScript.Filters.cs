using Kavel.Engine;

namespace Kavel.Game;

// This part: the screen filters that powers, misses and the pause switch on, and the god's face.
public sealed partial class CameraScript
{
    /// <summary>How long a power kill's glitch stays on the picture.</summary>
    public const float PowerKillShaderTime = 0.2f;

    // The five filters the kept camera adds to itself, all off until a power or the pause needs one.
    public TvArtefactFilter? tvArtefact;
    public EdgeNeonFilter? edgeNeon;
    public MotionBlurFilter? motionBlur;
    public GaussianBlurFilter? gaussianBlur;
    public VignetteFilter? vignette;

    void AddFilters()
    {
        tvArtefact = Add<TvArtefactFilter>();
        edgeNeon = Add<EdgeNeonFilter>();
        edgeNeon.EdgeWeight = 10f;
        motionBlur = Add<MotionBlurFilter>();
        motionBlur.BlurAmount = 0.3f;
        motionBlur.ExtraBlur = true;
        gaussianBlur = Add<GaussianBlurFilter>();
        gaussianBlur.Size = 5f;
        vignette = Add<VignetteFilter>();

        T Add<T>() where T : ScreenFilter, new()
        {
            var filter = GameObject.AddComponent<T>();
            filter.Enabled = false;
            return filter;
        }
    }

    static void Switch(ScreenFilter? filter, bool on)
    {
        if (filter != null) filter!.Enabled = on;
    }

    /// <summary>A power kill glitches the picture for a moment.</summary>
    public void PowerKillShader()
    {
        Switch(tvArtefact, true);
        CancelInvoke(nameof(DeactivatePowerKillShader));
        Invoke(nameof(DeactivatePowerKillShader), PowerKillShaderTime);
    }

    public void DeactivatePowerKillShader() => Switch(tvArtefact, false);

    /// <summary>The points power outlines everything in neon while it runs.</summary>
    public void TolvaPunkteShader() => Switch(edgeNeon, true);

    public void DeactivateTolvaPunkteShader() => Switch(edgeNeon, false);

    /// <summary>Slow motion leaves trails behind whatever moves.</summary>
    public void SuperHeissShader(bool isActive) => Switch(motionBlur, isActive);

    /// <summary>The rain power darkens the view's corners while it falls.</summary>
    public void TolvaReinShader(bool isActive) => Switch(vignette, isActive);

    /// <summary>The pause menu and the loading screen darken the view's corners behind them.</summary>
    public void ActivateShaders(bool isActivated) => Switch(vignette, isActivated);

    // ---- the miss flash and the god's face ------------------------------------------------------

    /// <summary>
    /// The miss flash: colour waves shaking over the picture for <paramref name="duration"/>, half of the
    /// time in negative, then both filters go off.
    /// </summary>
    [NotCopied] (PP_LightWave? wave, Action<float>? red, Action<float>? green, Action<float>? blue) waveSetters;

    /// <summary>A miss flashes often: the channels' setters are made once for the camera's wave, when the filters are added.</summary>
    void BindWaveSetters(PP_LightWave wave)
    {
        if (!ReferenceEquals(waveSetters.wave, wave)) waveSetters = (wave, v => wave.red = v, v => wave.green = v, v => wave.blue = v);
    }

    public void MissShader(float duration)
    {
        var wave = GetComponent<PP_LightWave>();
        if (wave is not null)
        {
            wave.Enabled = true;
            // Each channel shakes out from 6 by its own whole step and lands back on 6.
            BindWaveSetters(wave);
            Tween.Value(wave, 6f, 6f + Rng.RangeInclusive(1, 4), duration, waveSetters.red!).Ease(Ease.Shake);
            Tween.Value(wave, 6f, 6f + Rng.RangeInclusive(1, 4), duration, waveSetters.green!).Ease(Ease.Shake);
            Tween.Value(wave, 6f, 6f + Rng.RangeInclusive(1, 4), duration, waveSetters.blue!).Ease(Ease.Shake);
        }
        if (Rng.Chance(0.5f) && GetComponent<PP_Negative>() is { } negative) negative.Enabled = true;
        CancelInvoke(nameof(DisableMissShader));
        Invoke(nameof(DisableMissShader), duration);
    }

    /// <summary>Switches the miss flash's filters off.</summary>
    public void DisableMissShader()
    {
        Switch(GetComponent<PP_LightWave>(), false);
        Switch(GetComponent<PP_Negative>(), false);
    }

    static readonly string[] MissFaces = ["miss 1", "miss 2", "miss 3"];

    /// <summary>The god's face reacts to the first, second and third miss; the third also flashes the picture.</summary>
    public void TolvagodFace(int misses)
    {
        if (!(record?.tolvagodActive ?? true)) return;
        if (tolvagodSkeleton is not null)
            tolvagodSkeleton.AnimationState.SetAnimation(0, misses is >= 1 and <= 3 ? MissFaces[misses - 1]
                : "miss " + misses.ToString(System.Globalization.CultureInfo.InvariantCulture), false);
        if (misses == 3) MissShader(0.75f);
    }
}
