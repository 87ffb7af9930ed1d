/*
 * Builds the penguin vikings, with and without a fish on the arm, and the lone fish.
 * RegisterPinguins ties two skeletons to three templates: both penguin kinds use the
 * "PinguinViking" skeleton, and the free and the carried fish use "FishAlone". PinguinTemplate
 * assembles a penguin and, for the fisher, calls FishTemplateChild to hang a switched-off fish on
 * its front arm. FishTemplate and FishTemplateChild set up the same fish in two ways, so a change
 * to its distance or hit box belongs in both.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// The penguin vikings and the fish. A penguin is a dark walker with a white face, an orange beak and
// feet, a horned helmet, a round shield and an axe; the fisher's template ("PinguinVikingAlone")
// carries a bucket fish on its arm. The lone fish is a round orange fish with a big eye. Penguins
// are small: their heads stay under the hero's head box, so a fisher passes him and throws its fish.
public static partial class EnemyTemplates
{
    /// <summary>
    /// One set of measures feeds both the drawing and the hit shapes: PinguinSkeleton sizes its
    /// parts from it and PinguinTemplate hands the same values to the head and torso colliders.
    /// Changing a number here therefore moves both together.
    /// </summary>
    static readonly EnemyFigure PinguinLook = new("PinguinViking", "PENGUIN", 30f, 68f, 66f, 46f, 42f,
        new Color(0.14f, 0.16f, 0.24f), new Color(0.97f, 0.97f, 0.97f), new Color(0.98f, 0.6f, 0.12f));
    static readonly Color FishOrange = new(0.98f, 0.55f, 0.15f);

    static void RegisterPinguins()
    {
        SkeletonDataAsset.Register("PinguinViking", () => PinguinSkeleton().Build());
        SkeletonDataAsset.Register("FishAlone", () => LoneFishSkeleton().Build());
        Resources.RegisterTemplate(PathOf("PinguinViking"), () => PinguinTemplate("PinguinViking", withFish: false));
        // No skeleton is registered under "PinguinVikingAlone"; PinguinTemplate asks for
        // "PinguinViking" by name for both kinds.
        Resources.RegisterTemplate(PathOf("PinguinVikingAlone"), () => PinguinTemplate("PinguinVikingAlone", withFish: true));
        Resources.RegisterTemplate(PathOf("FishAlone"), () =>
        {
            var root = FishTemplate("FishAlone");
            // The start points are added out here, so FishTemplate itself yields a fish without
            // them.
            EnemyStartPoints.AddWalking(root, flying: false);
            return root;
        });
    }

    static SkeletonBuilder PinguinSkeleton()
    {
        var f = PinguinLook;
        // The walker supplies the bones that are used below without being declared here: "head",
        // "hat", "torso", "shield", the arms and the legs. Renaming one there breaks the slots and
        // animations here.
        var b = EnemyFigures.Walker(f);
        // The figure faces left, so negative x is its front. The beak's tip is at the left edge of
        // its shape, and the pivot at 0.9 of 22 units leaves about 20 of them sticking out ahead
        // of the bone.
        b.Bone("beak", "head", x: -f.HeadWidth * 0.45f, y: f.HeadHeight * 0.45f);
        b.Slot("beak", "beak", "beak")
            .Shape("beak", new Sprite("beak", 22f, 12f) { Shape = SpriteShape.Polygon, Points = [new(1f, 1f), new(0f, 0.5f), new(1f, 0f)], Fill = f.Legs, Pivot = new Vector2(0.9f, 0.5f) });
        // This slot names no shape of its own, like "helmet" and "bucket" below; what it shows
        // comes from the skins set up by WorldSkinsWith.
        b.Slot("eyes", "head");
        for (int i = 1; i <= 2; i++)
            b.Shape("eyes " + i, EnemyFigures.Centered(new Sprite("eyes " + i, i == 1 ? 10f : 14f, i == 1 ? 10f : 7f) { Shape = i == 1 ? SpriteShape.Ellipse : SpriteShape.Rectangle, Fill = Outline }, -f.HeadWidth * 0.2f, f.HeadHeight * 0.62f));
        b.Slot("helmet", "hat");
        Color[] helmets = [new(0.6f, 0.62f, 0.68f), new(0.75f, 0.6f, 0.25f), new(0.45f, 0.35f, 0.3f)];
        // The helmets grow with i to heights of 24, 28 and 32, and take their colour from
        // helmets[i - 1]. A fourth one needs a fourth colour, or the index runs past the array,
        // and also its name in the WorldSkinsWith list.
        for (int i = 1; i <= 3; i++)
            b.Shape("helmet " + i, new Sprite("helmet " + i, f.HeadWidth * 1.1f, 20f + 4f * i)
            {
                Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(0f, 0.6f), new(0.15f, 1f), new(0.3f, 0.6f), new(0.7f, 0.6f), new(0.85f, 1f), new(1f, 0.6f), new(1f, 0f)],
                Fill = helmets[i - 1], Outline = Outline, OutlineWidth = 1.5f, Pivot = new Vector2(0.5f, 0.3f),
            });
        b.Slot("bone9", "armBack", "bone9")
            .Shape("bone9", new Sprite("bone9", 50f, 16f) { Shape = SpriteShape.Triangle, Fill = new Color(0.7f, 0.15f, 0.15f), Pivot = new Vector2(0f, 0.5f) });
        b.Slot("shield", "shield", "shield")
            .Shape("shield", new Sprite("shield", 58f, 58f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.6f, 0.3f, 0.12f), Outline = ShieldRim, OutlineWidth = 5f, Label = "SHIELD", LabelColor = ShieldRim, LabelSize = 9f });
        b.Slot("weapon", "armFront", "weapon skins/kavel")
            .Shape("weapon skins/kavel", EnemyFigures.Centered(new Sprite("weapon skins/kavel", 16f, 62f) { Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(1f, 0f), new(1f, 0.7f), new(0.5f, 1f), new(0f, 0.7f)], Fill = Steel, Outline = Outline, OutlineWidth = 1.5f }, f.Arm, 20f));
        b.Slot("bucket", "armFront")
            .Shape("weapon skins/bucket", EnemyFigures.Centered(new Sprite("weapon skins/bucket", 40f, 36f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 4f, Fill = new Color(0.5f, 0.55f, 0.62f), Outline = Outline, OutlineWidth = 2f, Label = "BUCKET", LabelSize = 8f }, f.Arm, -10f));
        // Each entry pairs a slot with the shapes its skins may use. The strings must match the
        // names given to Slot and Shape above letter for letter, including the "weapon skins/"
        // prefix.
        b.WorldSkinsWith(("helmet", ["helmet 1", "helmet 2", "helmet 3"]), ("eyes", ["eyes 1", "eyes 2"]),
            ("shield", ["shield"]), ("weapon", ["weapon skins/kavel"]), ("bone9", ["bone9"]), ("bucket", ["weapon skins/bucket"]));
        // In "walking 2" the legs swing in opposite phase, 18 degrees against -18, and the last
        // key repeats the first so that the step can loop. The death animations go through the
        // shared falls of EnemyFigures; the headshot ones pass true where the body ones that fall
        // back pass false. On the boat a body hit tips the penguin forward instead of back.
        return b
            .Animation("walking 2", 0.7f, a => a
                .Rotate("legFront", (0f, 18f), (0.35f, -18f), (0.7f, 18f))
                .Rotate("legBack", (0f, -18f), (0.35f, 18f), (0.7f, -18f))
                .Rotate("torso", (0f, -4f), (0.35f, 4f), (0.7f, -4f)))
            .Animation("kill player 2", 0.6f, a => a.Rotate("armFront", (0f, 0f), (0.3f, 120f), (0.6f, 30f)))
            .Animation("headshot death wall", 0.8f, a => EnemyFigures.FallBack(a, 0.8f, true))
            .Animation("body death wall", 0.8f, a => EnemyFigures.FallBack(a, 0.8f, false))
            .Animation("falling wall", 0.4f, a => a.Rotate("armFront", (0f, 120f), (0.2f, 150f), (0.4f, 120f)).Rotate("armBack", (0f, 120f), (0.2f, 150f), (0.4f, 120f)))
            .Animation("falling ground wall", 0.5f, a => EnemyFigures.FallForward(a, 0.5f))
            .Animation("headshot death boat", 0.9f, a => EnemyFigures.FallBack(a, 0.9f, true))
            .Animation("body death boat", 0.9f, a => EnemyFigures.FallForward(a, 0.9f))
            .Animation("headshot death", 0.9f, a => EnemyFigures.FallBack(a, 0.9f, true))
            .Animation("body death", 0.9f, a => EnemyFigures.FallBack(a, 0.9f, false));
    }

    static SkeletonBuilder LoneFishSkeleton()
    {
        // Tail and head hang on the body bone, so moving the body alone makes the whole fish hop,
        // and turning it by 160 degrees rolls the whole fish over when it dies.
        var b = new SkeletonBuilder("FishAlone")
            .Bone("root")
            .Bone("body", "root", y: 28f)
            .Bone("tail", "body", x: 34f)
            .Bone("head", "body", x: -18f, y: 4f)
            .Slot("tail", "tail", "tail")
            .Slot("body", "body", "body")
            .Slot("headBase", "head", "eye")
            .Shape("tail", new Sprite("tail", 28f, 34f) { Shape = SpriteShape.Polygon, Points = [new(0f, 0.5f), new(1f, 1f), new(1f, 0f)], Fill = EnemyFigures.Shade(FishOrange, 0.8f), Pivot = new Vector2(0f, 0.5f) })
            .Shape("body", new Sprite("body", 76f, 50f) { Shape = SpriteShape.Ellipse, Fill = FishOrange, Outline = Outline, OutlineWidth = 2.5f, Label = "FISH", LabelSize = 11f })
            .Shape("eye", new Sprite("eye", 16f, 16f) { Shape = SpriteShape.Ellipse, Fill = Color.White, Outline = Outline, OutlineWidth = 4f });
        // One hop per walk: up and down again while the fish has already moved on.
        return b.Animation("walking", 0.6f, a => a
                .Translate("body", (0f, 0f, 0f), (0.3f, 0f, 60f), (0.6f, 0f, 0f))
                .Rotate("tail", (0f, 20f), (0.3f, -20f), (0.6f, 20f)))
            .Animation("headshot death", 0.6f, a => a.Rotate("body", (0f, 0f), (0.6f, 160f)))
            .Animation("body death", 0.6f, a => a.Rotate("body", (0f, 0f), (0.6f, 160f)))
            .BoostOverlay().WorldSkinsWith();
    }

    static GameObject FishTemplate(string name)
    {
        var root = Root<FishAlone>(name, 11, out var fish);
        fish.distance = 60f;
        Bones(root, "FishAlone", 11);
        // The box is given around the "body" bone and follows it through the hop. It covers the 76
        // by 50 body, half of which is 38 by 25, with 2 units more on the tail side.
        Part(root, "TorsoCollider", "body", Box(-38f, -25f, 40f, 25f));
        return root;
    }

    static GameObject PinguinTemplate(string name, bool withFish)
    {
        var f = PinguinLook;
        // The last argument names the skeleton, because the template's own name may be
        // "PinguinVikingAlone", for which there is none.
        var root = Root<PinguinViking>(name, 7, out _, "PinguinViking");
        Bones(root, "PinguinViking", 7);
        HeadCollider(root, f.HeadWidth, f.HeadHeight);
        TorsoCollider(root, f.Torso, f.BodyWidth);
        HeadBlood(root);
        if (withFish)
        {
            // The holder follows the front arm's position but not its turning, so the fish keeps
            // its offset and stays level while the arm swings. It needs the SkeletonAnimation that
            // is already on the root, so this must come after the Root call.
            var holder = new GameObject("FishPosition", root.Transform);
            var follower = holder.AddComponent<BoneFollower>();
            follower.skeletonAnimation = root.GetComponent<SkeletonAnimation>();
            follower.boneName = "armFront";
            follower.followRotation = false;
            var carried = FishTemplateChild(holder.Transform);
            carried.Transform.LocalPosition = new Vector3(-20f, -30f, 0f);
            // The carried fish is a full enemy with its own walker and collider; being inactive
            // keeps it from moving or taking hits while it is on the arm.
            carried.SetActive(false);
        }
        EnemyStartPoints.AddPinguin(root);
        return root;
    }

    /// <summary>The carried fish: the lone fish's make-up, named so that the hits know it as a fish.</summary>
    static GameObject FishTemplateChild(Transform parent)
    {
        // This fish hangs under a parent and is not made through Root, so its tag, skeleton,
        // sorting and component are set by hand. The distance and the hit box repeat the values in
        // FishTemplate.
        var fish = new GameObject("FishAlone_F", parent) { Tag = "Enemy" };
        var skeleton = fish.AddComponent<SkeletonAnimation>().Use("FishAlone");
        skeleton.Renderer.SortingLayerName = "Enemy";
        skeleton.Renderer.SortingOrder = 11;
        fish.AddComponent<FishAlone>().distance = 60f;
        Bones(fish, "FishAlone", 11);
        Part(fish, "TorsoCollider", "body", Box(-38f, -25f, 40f, 25f));
        return fish;
    }
}
