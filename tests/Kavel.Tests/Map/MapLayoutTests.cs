/*
 * Measures the map's pieces as screen rectangles and fails if any leaves the screen or covers
 * another. Ui, World and Rendered turn canvas elements, world points with a given size, and
 * renderers into a Box in the same pixel space, so all kinds can be compared. NothingOverlaps then
 * checks one list of boxes for one moment, first with the shop closed and then with it open.
 * Positions are read when a box is built, so boxes have to be built after the animations have run.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Map;

/// <summary>
/// The map's pieces on screen at 16:9 and at the narrowest (5:4) and widest (21:9) aspects the camera
/// supports: each lies inside the screen and none covers another, with the shop closed and open.
/// </summary>
public class MapLayoutTests
{
    /// <summary>
    /// Min must hold the smaller value on both axes, since Overlaps depends on it; the builders
    /// below sort their corners for that reason.
    /// </summary>
    readonly record struct Box(string Name, Vector2 Min, Vector2 Max)
    {
        /// <summary>
        /// One pixel of overlap is tolerated: a box that ends at 100 and one that starts at 99.5
        /// pass, because 99.5 is not below 99.
        /// </summary>
        public bool Overlaps(Box o) => Min.X < o.Max.X - 1f && o.Min.X < Max.X - 1f && Min.Y < o.Max.Y - 1f && o.Min.Y < Max.Y - 1f;
        public override string ToString() => $"{Name} ({Min.X:0},{Min.Y:0})-({Max.X:0},{Max.Y:0})";
    }

    /// <summary>
    /// Corners 0 and 2 are diagonally opposite, so their minimum and maximum on each axis span the
    /// whole rectangle.
    /// </summary>
    static Box Ui(Transform canvas, string path)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        canvas.Find(path)!.GetComponent<RectTransform>()!.GetScreenCorners(c);
        return new Box(path, Vector2.Min(c[0], c[2]), Vector2.Max(c[0], c[2]));
    }

    /// <summary>
    /// Projects two opposite corners, half the size either side of the centre, and sorts them on
    /// each axis. A size of 130 reaches 65 world units each way, and the pixel size then follows
    /// from the camera.
    /// </summary>
    static Box World(string name, Vector3 centre, Vector2 size)
    {
        var camera = Camera.Main!;
        var a = camera.WorldToScreenPoint(centre - new Vector3(size / 2f, 0f));
        var b = camera.WorldToScreenPoint(centre + new Vector3(size / 2f, 0f));
        return new Box(name, new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    static Box Rendered(string name, Renderer renderer)
    {
        var bounds = renderer.Bounds;
        return World(name, bounds.Center, new Vector2(bounds.Size.X, bounds.Size.Y));
    }

    /// <summary>
    /// Gathers every fault before asserting, so one failing run reports all collisions. The inner
    /// loop starts at i + 1, so a pair is tested once and a box never meets itself.
    /// </summary>
    static void NothingOverlaps(List<Box> boxes, string when)
    {
        var faults = new List<string>();
        foreach (var box in boxes)
            if (box.Min.X < -1f || box.Min.Y < -1f || box.Max.X > Screen.Width + 1f || box.Max.Y > Screen.Height + 1f) faults.Add(box + " leaves the screen");
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                if (boxes[i].Overlaps(boxes[j])) faults.Add(boxes[i] + " covers " + boxes[j]);
        Assert.True(faults.Count == 0, when + ": " + string.Join("; ", faults));
    }

    /// <summary>
    /// 1280x720 is 16:9, 1280x1024 is 5:4 and 1680x720 is 21:9.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "1.1")]
    [InlineData(1280, 720, "1.2")]
    [InlineData(1280, 1024, "1.1")]
    [InlineData(1680, 720, "1.2")]
    public void Nothing_on_the_map_covers_anything_else_at_any_supported_aspect(int width, int height, string level)
    {
        var m = MapFixture.Open(s =>
        {
            // The shaping callback runs before the map scene loads, so the scene is laid out at
            // this size from its first frame.
            Screen.SetResolution(width, height);
            s.firstLockedLevel = "2.1";
            s.lastSelectedLevel = level;
            s.moneyScore = 100000;
        });
        m.Seconds(1.5f);
        var shop = m.Map.Transform.FindChild("ShopIcon")!;
        var banner = shop.FindChild("ShopBanner")!;
        var boxes = new List<Box>
        {
            Ui(m.Canvas, "Prompt_Back_Mobile"), Ui(m.Canvas, "Money"), Ui(m.Canvas, "WorldCaption"),
            Ui(m.Canvas, "OptionPanel/Start"), Ui(m.Canvas, "OptionPanel/Records"),
            World("shop god", shop.Position, new Vector2(150f, 170f) * shop.LocalScale.X),
            Rendered("shop header", banner.Find("ShopHeader")!.GetComponent<SpriteRenderer>()!),
            Rendered("new powers", banner.Find("ShopNewPower")!.GetComponent<SpriteRenderer>()!),
            World("new powers mark", banner.Find("ShopNewPower/NewPowersExclamation")!.Position, new Vector2(40f, 40f)),
        };
        // The banner's boxes mean something only while it is shown; the money set above is what
        // brings it up.
        Assert.True(banner.Find("ShopNewPower")!.GameObject.ActiveSelf);
        var map = m.Map.Transform.FindChild("Map")!;
        // The world number before the dot names the parent: "1.2" gives "1/LevelName_1.2".
        boxes.Add(Rendered("level name", map.Find(level.Split('.')[0] + "/LevelName_" + level)!.GetComponent<SpriteRenderer>()!));
        // At either end of the strip the neighbour's name is empty and is skipped. A lock counts
        // only if its sprite exists and is more than half opaque.
        foreach (var neighbour in new[] { Utils.BeforeLevel(level), Utils.NextLevel(level) })
            if (neighbour.Length > 0 && map.Find(neighbour.Split('.')[0] + "/OverlayTop_" + neighbour + " Lock") is { } lockSprite
                && lockSprite.GetComponent<SpriteRenderer>()!.Color.A > 0.5f)
            {
                // A lock wholly beyond the left or right edge is left out, since it would
                // otherwise be reported as leaving the screen.
                var box = Rendered("lock " + neighbour, lockSprite.GetComponent<SpriteRenderer>()!);
                if (box.Max.X > 0f && box.Min.X < Screen.Width) boxes.Add(box);
            }
        foreach (var icon in m.Map.Transform.FindChild("Icons")!.Children)
        {
            // Icons get a fixed 130 by 130 box, and those faded out or beyond the side edges are
            // ignored because the strip holds more icons than it shows.
            var box = World("icon " + icon.GameObject.Name, icon.Position, new Vector2(130f, 130f));
            if (box.Max.X > 0f && box.Min.X < Screen.Width && icon.GetComponent<SkeletonAnimation>()!.Skeleton.A > 0.5f) boxes.Add(box);
        }
        NothingOverlaps(boxes, $"{width}x{height} at {level}, the shop closed");

        // The second passed here lets the shop finish opening; the list below reads all positions
        // afresh.
        shop.GetComponent<ShopIcon>()!.Press();
        m.Seconds(1f);
        Assert.True(m.Shop.isShopOpen);
        NothingOverlaps(
        [
            Ui(m.Canvas, "Money"), Ui(m.Canvas, "TolvaShop"),
            World("shop god", shop.Position, new Vector2(150f, 170f) * shop.LocalScale.X),
            Rendered("shop header", banner.Find("ShopHeader")!.GetComponent<SpriteRenderer>()!),
        ], $"{width}x{height}, the shop open");
        // Inside the panel the how-to text keeps clear of the "?" button.
        NothingOverlaps([Ui(m.Canvas, "TolvaShop/RightSide/PowerInfo/ActivationBackground"), Ui(m.Canvas, "TolvaShop/RightSide/PowerInfoButton")], "the shop's info");
    }
}
