using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The stage number card shown under the camera at each stage's start: a skeleton with the slots the
/// stage flow sets ("stage_number" and its overlay, one attachment per stage number) and the animation
/// "number on", drawn as a large number with a caption.
/// </summary>
public static class StageCards
{
    static readonly string[] Digits = ["1", "2", "3", "4", "5", "6", "7", "8", "9"];

    public static void Register()
    {
        SkeletonDataAsset.Register("StageNumber", () => new SkeletonBuilder("StageNumber")
            .Bone("root")
            .Slot("stage_number", "root")
            .Slot("stage_number_overlay", "root")
            .Skin("default", s => s.Add("stage_number", Digits).Add("stage_number_overlay", Array.ConvertAll(Digits, d => d + "o")))
            .Animation("number on", 3f)
            .Build());
        Resources.RegisterTemplate(StageManager.StageNumberPath, BuildStageNumber);
    }

    static GameObject BuildStageNumber()
    {
        var root = GameObject.CreateTemplate("StageNumber");
        var skeleton = root.AddComponent<SkeletonAnimation>().Use("StageNumber");
        // The number is drawn by the label; the skeleton only carries the slots and the timing.
        skeleton.RendererEnabled = false;
        var caption = new GameObject("Caption", root.Transform);
        caption.Transform.LocalPosition = new Vector3(0f, 150f, 0f);
        var captionText = caption.AddComponent<TextRenderer>();
        captionText.Text = "STAGE";
        captionText.FontSize = 40f;
        captionText.SortingLayerName = "Foreground";
        captionText.Localized("txt_stage");
        var number = new GameObject("Number", root.Transform);
        number.Transform.LocalPosition = new Vector3(0f, 60f, 0f);
        var numberText = number.AddComponent<TextRenderer>();
        numberText.Text = "1";
        numberText.FontSize = 110f;
        numberText.SortingLayerName = "Foreground";
        root.AddComponent<StageCardFade>();
        return root;
    }
}

/// <summary>
/// The card's texts come in quickly and leave before the card is put away, as "number on" plays. The
/// stage flow keeps the card and shows it again at the next stage, so the fade starts at every showing.
/// </summary>
public sealed class StageCardFade : Behaviour
{
    public float fadeIn = 0.3f, hold = 2.2f, fadeOut = 0.5f;

    [NotCopied] readonly List<TextRenderer> texts = new();

    protected override void Awake() => GameObject.GetComponentsInChildren(texts);

    protected override void OnEnable()
    {
        foreach (var text in texts)
        {
            Tween.CancelAll(text.GameObject);
            var c = text.Color;
            text.Color = new Color(c.R, c.G, c.B, 0f);
            text.TweenAlpha(1f, fadeIn);
            text.TweenAlpha(0f, fadeOut).Delay(fadeIn + hold);
        }
    }

    /// <summary>Shown now, put away (switched off, to be shown again) after <paramref name="seconds"/>.</summary>
    public void ShowFor(float seconds)
    {
        CancelInvoke(nameof(PutAway));
        GameObject.SetActive(true);
        Invoke(nameof(PutAway), seconds);
    }

    public void PutAway() => GameObject.SetActive(false);
}
