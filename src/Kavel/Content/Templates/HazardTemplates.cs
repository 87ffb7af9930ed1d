/*
 * Describes the shootable trigger, the two harpoon guns and their harpoon, and puts copies of the
 * guns into a level. Register files skeleton tables under names and template builders under paths,
 * and has to run before those are asked for. The builders turn a path into a template object;
 * BuildGun itself loads the harpoon, and for the automatic gun the trigger, through the same
 * Resources paths. Place loads a gun's template and makes a named, turned copy of it. Burst and
 * Art are the shared helpers for particles and sprites.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The shootable trigger ("Props/Trigger": a pulsing yellow-and-black target marked "SHOOT", tagged
/// "Trigger") and the harpoon guns ("Cannons/HarpoonGun", manned, grey with a red "HARPOON" plate;
/// "Cannons/HarpoonGunAutomatic", self-firing, steel blue with an "AUTO" plate and its trigger point)
/// with their harpoon ("Cannons/HarpoonBullet": a dark shaft with a steel tip pointing to -x, tagged
/// "Harpoon"). A gun stands with its feet at the origin and faces -x; turned half around it faces +x.
/// </summary>
public static class HazardTemplates
{
    public const string HarpoonGunPath = "Cannons/HarpoonGun", HarpoonGunAutomaticPath = "Cannons/HarpoonGunAutomatic",
        HarpoonBulletPath = "Cannons/HarpoonBullet";
    /// <summary>
    /// Register files a skeleton under this name and the builders ask for it by the same name in
    /// Use, so both sides must go through these constants.
    /// </summary>
    public const string TriggerSkeleton = "Trigger", HarpoonGunSkeleton = "HarpoonGun", HarpoonGunAutoSkeleton = "HarpoonGunAutomatic";

    /// <summary>Where the barrel's pivot sits above the gun's feet.</summary>
    public const float BarrelHeight = 120f;

    static readonly Color Outline = new(0.06f, 0.06f, 0.1f);
    static readonly Color Signal = new(1f, 0.85f, 0.1f);
    static readonly Color GunGrey = new(0.42f, 0.44f, 0.48f);
    static readonly Color AutoSteel = new(0.3f, 0.45f, 0.62f);
    static readonly Color Plate = new(0.78f, 0.12f, 0.12f);

    public static void Register()
    {
        // Tags come first because the builders set "Trigger" and "Harpoon" on the objects they
        // make.
        Tags.Register("Trigger", "Harpoon", "Floor");
        SkeletonDataAsset.Register(TriggerSkeleton, () => TriggerTable().Build());
        // One table serves both guns, which differ in name, body colour and plate text, so a
        // change to its bones, shapes or clips reaches both. The lambda puts off building the
        // table until the asset is asked for.
        SkeletonDataAsset.Register(HarpoonGunSkeleton, () => GunTable(HarpoonGunSkeleton, GunGrey, "HARPOON").Build());
        SkeletonDataAsset.Register(HarpoonGunAutoSkeleton, () => GunTable(HarpoonGunAutoSkeleton, AutoSteel, "AUTO").Build());
        Resources.RegisterTemplate(TriggerUniversal.TemplatePath, BuildTrigger);
        Resources.RegisterTemplate(HarpoonBulletPath, BuildHarpoon);
        // The guns follow the trigger and the harpoon because BuildGun loads those two paths,
        // which must be registered by the time it runs.
        Resources.RegisterTemplate(HarpoonGunPath, () => BuildGun(automatic: false));
        Resources.RegisterTemplate(HarpoonGunAutomaticPath, () => BuildGun(automatic: true));
    }

    // ---- the trigger ----------------------------------------------------------------------

    static SkeletonBuilder TriggerTable() => new SkeletonBuilder(TriggerSkeleton)
        .Bone("root")
        .Bone("target", "root")
        .Slot("ring", "target", "ring")
        .Slot("target", "target", "target")
        .Shape("ring", new Sprite("ring", 74f, 74f) { Shape = SpriteShape.Ellipse, Fill = Outline, Outline = Signal, OutlineWidth = 6f })
        .Shape("target", new Sprite("target", 52f, 52f) { Shape = SpriteShape.Diamond, Fill = Signal, Outline = Outline, OutlineWidth = 3f, Label = "SHOOT", LabelColor = Color.Black, LabelSize = 10f })
        .Animation("start", 0.4f, a => a.Translate("target", (0f, 0f, -30f), (0.4f, 0f, 0f)).Rotate("target", (0f, -90f), (0.4f, 0f)))
        .Animation("pulse", 0.8f, a => a.Translate("target", (0f, 0f, 0f), (0.4f, 0f, 6f), (0.8f, 0f, 0f)).Rotate("target", (0f, 0f), (0.4f, 10f), (0.8f, 0f)))
        .Animation("hit", 0.6f, a => a.Rotate("target", (0f, 0f), (0.6f, 540f)).Translate("target", (0f, 0f, 0f), (0.6f, 0f, -60f)))
        .Animation("end", 0.5f, a => a.Translate("target", (0f, 0f, 0f), (0.5f, 0f, -40f)));

    static GameObject BuildTrigger()
    {
        var root = GameObject.CreateTemplate("Trigger");
        root.Tag = "Trigger";
        // The ring and the diamond both hang on the "target" bone, so the clips move them as one.
        // Start ends at height 0 and angle 0, where pulse begins and ends, so pulse can follow it
        // and repeat without a jump. Hit turns 540 degrees, one and a half turns, while dropping
        // 60.
        var skeleton = root.AddComponent<SkeletonAnimation>().Use(TriggerSkeleton);
        skeleton.Renderer.SortingLayerName = "Enemy";
        skeleton.Renderer.SortingOrder = 30;
        // A square from -37 to 37, the box around the 74 wide ring; change the two together. It
        // sits on the root and not on the bone, so it stays put while pulse lifts the picture by
        // up to 6.
        root.AddComponent<PolygonCollider2D>().Points = [new(-37f, -37f), new(37f, -37f), new(37f, 37f), new(-37f, 37f)];
        root.AddComponent<TriggerUniversal>();
        Burst(root, "DestroyParticles", Signal, 24);
        return root;
    }

    /// <summary>A burst of bits that waits switched off until its owner lets it go.</summary>
    internal static ParticleSystem Burst(GameObject parent, string name, Color colour, int count)
    {
        var go = new GameObject(name, parent.Transform);
        var p = go.AddComponent<ParticleSystem>();
        // Switching the object on does not start the burst by itself: the owner has to activate it
        // and then play it.
        p.PlayOnAwake = false;
        p.Looping = false;
        p.Duration = 0.5f;
        // With no steady emission, the burst at time 0 is the sole source and gives exactly the
        // count asked for, once, as looping is off.
        p.EmissionRate = 0f;
        p.AddBurst(new ParticleBurst(0f, count));
        // Bits born at time 0 can live 0.9 seconds, longer than the Duration of 0.5. An owner that
        // removes the object after 0.5 seconds would cut off the last of them.
        p.StartLifetime = new FloatRange(0.4f, 0.9f);
        p.StartSpeed = new FloatRange(80f, 220f);
        p.StartSize = new FloatRange(4f, 9f);
        p.StartColor = colour;
        p.EndTint = new Color(1f, 1f, 1f, 0f);
        p.GravityModifier = 30f;
        p.Shape = ParticleShape.Circle;
        p.Renderer.SortingLayerName = "Enemy";
        p.Renderer.SortingOrder = 40;
        go.SetActive(false);
        return p;
    }

    // ---- the harpoon ----------------------------------------------------------------------

    static GameObject BuildHarpoon()
    {
        var root = GameObject.CreateTemplate("HarpoonBullet");
        root.Tag = "Harpoon";
        root.AddComponent<Rigidbody2D>();
        // Centred on the root, the box runs from -60 to 60. The picture runs from -72 at the tip
        // to 65 at the tail, so the point reaches 12 past the box before a hit is felt.
        root.AddComponent<BoxCollider2D>().Size = new Vector2(120f, 16f);
        // Added after the body and the box, so both are there for the component to find.
        root.AddComponent<HarpoonBullet>();
        // One look per world: the shaft's wood and the tip's metal.
        (string name, Color shaft, Color tip)[] looks =
        [
            ("Sand", new(0.7f, 0.55f, 0.3f), new(0.85f, 0.75f, 0.4f)),
            ("VikingMountains", new(0.45f, 0.3f, 0.18f), new(0.75f, 0.8f, 0.85f)),
            ("VolcanoLand", new(0.25f, 0.2f, 0.2f), new(1f, 0.45f, 0.15f)),
            ("TolvaPlanet", new(0.3f, 0.25f, 0.45f), new(0.6f, 1f, 0.9f)),
        ];
        // The looks for the worlds are all built into the one template at the same place and
        // drawing order. To change world, switch one off and another on by its name; two at once
        // would cover each other.
        foreach (var (name, shaft, tip) in looks)
        {
            var look = new GameObject(name, root.Transform);
            Art(look, "Shaft", new Sprite("harpoon shaft", 110f, 8f) { Fill = shaft, Outline = Outline, OutlineWidth = 1.5f }, new Vector3(10f, 0f, 0f), 20);
            // The points are shares of the 34 by 22 box: the first, at the middle of the left
            // edge, is the point towards -x, and the one at 0.75 cuts a notch 8.5 deep into the
            // back between two barbs.
            Art(look, "Tip", new Sprite("harpoon tip", 34f, 22f)
            {
                Shape = SpriteShape.Polygon, Points = [new(0f, 0.5f), new(1f, 1f), new(0.75f, 0.5f), new(1f, 0f)], Fill = tip, Outline = Outline, OutlineWidth = 1.5f,
            }, new Vector3(-55f, 0f, 0f), 21);
            look.SetActive(name == "VikingMountains");
        }
        var dust = new GameObject("HarpoonDustParticles", root.Transform).AddComponent<ParticleSystem>();
        // The harpoon points to -x, so +60 is its tail end.
        dust.Transform.LocalPosition = new Vector3(60f, 0f, 0f);
        dust.Looping = true;
        dust.Duration = 1f;
        dust.EmissionRate = 40f;
        // Bits stay where they were let out while the harpoon flies on, which draws the trail; in
        // local space they would travel along with it. At 40 a second and at most 0.6 seconds of
        // life, about 24 are alive at once.
        dust.SimulationSpace = ParticleSimulationSpace.World;
        dust.StartLifetime = new FloatRange(0.3f, 0.6f);
        dust.StartSpeed = new FloatRange(5f, 20f);
        dust.StartSize = new FloatRange(4f, 8f);
        dust.StartColor = new Color(0.9f, 0.9f, 0.95f, 0.7f);
        dust.EndTint = new Color(1f, 1f, 1f, 0f);
        Burst(root, "DestroyParticles", new Color(0.6f, 0.45f, 0.3f), 16);
        return root;
    }

    static void Art(GameObject parent, string name, Sprite sprite, Vector3 at, int order)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = "Enemy";
        // Within the "Enemy" layer the gun has order 2, the shaft 20, the tip 21, the trigger 30
        // and the bursts 40. A harpoon is thus drawn over its gun, and the tip hides the joint
        // with the shaft.
        r.SortingOrder = order;
    }

    // ---- the guns -------------------------------------------------------------------------

    static SkeletonBuilder GunTable(string name, Color body, string label) => new SkeletonBuilder(name)
        .Bone("root")
        .Bone(HarpoonGun.Barrel, "root", y: BarrelHeight)
        .Bone("hatch", "root", y: BarrelHeight + 40f)
        .Slot("stand", "root", "stand")
        .Slot("hatch", "hatch", "hatch")
        .Slot("barrel", HarpoonGun.Barrel, "barrel")
        .Slot("plate", "root", "plate")
        .Shape("stand", EnemyFigures.Centered(new Sprite("stand", 90f, 110f)
        {
            Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(1f, 0f), new(0.7f, 1f), new(0.3f, 1f)], Fill = EnemyFigures.Shade(body, 0.8f), Outline = Outline, OutlineWidth = 3f,
        }, 0f, 55f))
        .Shape("hatch", EnemyFigures.Centered(new Sprite("hatch", 70f, 22f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 8f, Fill = EnemyFigures.Shade(body, 1.2f), Outline = Outline, OutlineWidth = 2f }, 0f, 0f))
        // The barrel points along its bone's -x at 180 degrees: its muzzle is the bone's +x end.
        .Shape("barrel", new Sprite("barrel", 150f, 34f)
        {
            Shape = SpriteShape.RoundedRectangle, CornerRadius = 10f, Fill = body, Outline = Outline, OutlineWidth = 3f, Pivot = new Vector2(0.25f, 0.5f),
        })
        .Shape("plate", EnemyFigures.Centered(new Sprite("plate", 96f, 22f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 6f, Fill = Plate, Outline = Outline, OutlineWidth = 2f, Label = label, LabelSize = 12f }, 0f, 40f))
        .Animation("idle", 1f)
        .Animation("shoot", 0.4f, a => a.Translate(HarpoonGun.Barrel, (0f, 0f, 0f), (0.06f, 14f, 0f), (0.4f, 0f, 0f)))
        .Animation("open", 0.5f, a => a.Translate("hatch", (0f, 0f, -40f), (0.5f, 0f, 0f)))
        .Animation("close", 0.5f, a => a.Translate("hatch", (0f, 0f, 0f), (0.5f, 0f, -40f)));

    static GameObject BuildGun(bool automatic)
    {
        var root = GameObject.CreateTemplate(automatic ? "HarpoonGunAutomatic" : "HarpoonGun");
        // The barrel's pivot lies at a quarter of its 150 length, so the muzzle is 112.5 from the
        // bone. Shoot pushes the barrel 14 towards +x, away from the firing side, within 0.06
        // seconds and lets it return by 0.4. Open lifts the hatch by 40 to its rest place, and
        // close starts from there.
        var skeleton = root.AddComponent<SkeletonAnimation>().Use(automatic ? HarpoonGunAutoSkeleton : HarpoonGunSkeleton);
        skeleton.Renderer.SortingLayerName = "Enemy";
        skeleton.Renderer.SortingOrder = 2;
        // The automatic gun derives from HarpoonGun, so the settings below are written once for
        // both and Place can return either as a HarpoonGun.
        HarpoonGun gun = automatic ? root.AddComponent<HarpoonGunAutomatic>() : root.AddComponent<HarpoonGun>();
        // The barrel is drawn towards +x, so it is the aim angle that turns it to the firing side:
        // 180 degrees makes it point to -x.
        gun.aimAngle = HarpoonGun.RestAngle;
        // If the harpoon template cannot be loaded, the field becomes null and the gun is still
        // built, so the lack would not show here.
        gun.harpoonbulletPrefab = Resources.Load<GameObject>(HarpoonBulletPath)?.GetComponent<HarpoonBullet>();
        if (gun is HarpoonGunAutomatic auto)
        {
            auto.triggerPrefab = Resources.Load<GameObject>(TriggerUniversal.TemplatePath);
            // The trigger hangs above the gun, in reach of a spear.
            new GameObject("InstantiateTriggerPoint", root.Transform).Transform.LocalPosition = new Vector3(0f, BarrelHeight + 130f, 0f);
        }
        return root;
    }

    /// <summary>A gun of the template at <paramref name="feet"/>, named for its operator to find; <paramref name="left"/> turns it to fire towards +x.</summary>
    public static HarpoonGun? Place(string name, Vector3 feet, bool left, bool automatic = false)
    {
        var template = Resources.Load<GameObject>(automatic ? HarpoonGunAutomaticPath : HarpoonGunPath);
        // The caller gets null when the template is not there and has to check for it before using
        // the gun.
        if (template is null) return null;
        // The half turn goes around the upright axis, so x changes sign and height stays: a muzzle
        // at (-112.5, 120) comes to (112.5, 120). A half turn in the picture plane would put the
        // gun on its head.
        var gun = EngineObject.Instantiate(template, feet, left ? Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f) : Quaternion.Identity);
        // The copy's name is replaced so that the operator can look for it; two guns given the
        // same name could not be told apart that way.
        gun.Name = name;
        return gun.GetComponent<HarpoonGun>();
    }
}
