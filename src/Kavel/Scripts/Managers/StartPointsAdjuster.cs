/*
 * Moves the children of the current level's object once, from Awake, and leaves them alone when
 * there is no GM or IsAspectX is false. SetBaseParameters has to run first, because it stores the
 * universalSize and baseChange that BaseAdjustment reads. Camera anchors go to their "_19.5" twin
 * or, lacking one, shift by baseChange; walls change only in height.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// On the stage object: on screens of aspect 2 or wider it moves the camera anchors and the wall
/// anchors once, when the level starts, so each stage is framed for the wide screen.
/// </summary>
public sealed class StartPointsAdjuster : Behaviour
{
    public Vector3 baseChange;
    public List<string> leftSideStages = ["4.1_5", "4.2_4", "5.1_3", "5.1_5", "5.2_1", "6.3_2"];
    public List<string> middleStages =
        ["2.2_5", "3.1_3", "4.1_4", "4.2_2", "4.2_5", "4.2_6", "5.1_4", "5.2_2", "5.2_5", "5.2_6", "6.1_2", "6.1_5", "6.2_2", "6.2_5", "6.3_6"];

    [NotCopied] float universalSize;

    protected override void Awake()
    {
        var gm = GM.Current ?? GM.Instance;
        if (gm is null) return;
        float size = gm.getCameraSize();
        if (!gm.IsAspectX) return;
        SetBaseParameters(size);
        BaseAdjustment();
    }

    /// <summary>The shift of anchors that have no wide-screen twin; the argument is not used.</summary>
    public void SetBaseParameters(float cameraSize)
    {
        universalSize = Utils.UniversalCameraSize();
        // The argument counts only while GM.Current is null, as when Awake fell back to
        // GM.Instance.
        float s = GM.Current?.getCameraSize() ?? cameraSize;
        // With universalSize 12 and s 10, X becomes 4.
        baseChange = new Vector3((universalSize - s) * 2f, Utils.CurrentLevel() == "2.2" ? -35f : -20f, 0f);
    }

    /// <summary>
    /// Added shifts pile up: a second call would move the walls and the twinless cameras again.
    /// </summary>
    public void BaseAdjustment()
    {
        var level = Transform.FindChild(Utils.CurrentLevel());
        if (level is null) return;
        float d = (universalSize - (GM.Current?.GetXCameraSize() ?? GM.IPHONEX_CAMERA_DEFAULT_SIZE)) * 2f;
        foreach (var child in level.Children)
        {
            var name = child.GameObject.Name;
            // Twins have "_" in their names, so this test keeps them where they are.
            if (name.Contains("Camera", StringComparison.Ordinal) && !name.Contains('_'))
            {
                // "Camera5" in level "4.1" gives "4.1_5", which is in leftSideStages, so its shift
                // is -d.
                string key = Utils.CurrentLevel() + "_" + name[^1];
                var twin = level.FindChild(name + "_19.5");
                if (twin is not null)
                {
                    float shift = leftSideStages.Contains(key) ? -d : middleStages.Contains(key) ? 0f : d;
                    child.Position = twin.Position + new Vector3(shift, 0f, 0f);
                }
                else
                {
                    float x = leftSideStages.Contains(key) ? -baseChange.X : baseChange.X;
                    child.Position += new Vector3(x, baseChange.Y, baseChange.Z);
                }
            }
            else if (name.Contains("TolvaWall", StringComparison.Ordinal))
            {
                char c = name[^1];
                var twin = level.FindChild("Camera" + c + "_19.5");
                var camera = level.FindChild("Camera" + c);
                float shift = twin is not null && camera is not null ? twin.Position.Y - camera.Position.Y : -80f;
                // This wall drops 200 whatever the twin lookup gave.
                if (Utils.CurrentLevel() == "6.2" && c == '5') shift = -200f;
                child.Position += new Vector3(0f, shift, 0f);
            }
        }
    }
}
