using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Map;

/// <summary>The world map played headless with a hero in slot 1 that the test shapes first.</summary>
sealed class MapFixture
{
    public readonly HeadlessHost Host;
    public readonly SlotFields Slot;

    MapFixture(HeadlessHost host, SlotFields slot)
    {
        Host = host;
        Slot = slot;
    }

    public MapManager Map => GameObject.Find("MapManager")!.GetComponent<MapManager>()!;
    public TolvaShop Shop => GameObject.Find("ShopManager")!.GetComponent<TolvaShop>()!;
    public Transform Canvas => GameObject.Find("Main Menu")!.Transform;

    public static MapFixture Open(Action<SlotFields>? shape = null)
    {
        var host = GameFixture.Start();
        // The slots are read first, as the title menu does, so the map's saves are allowed.
        SaveGame.LoadSlots();
        host.RunFrame();
        var slot = SavedData.OfSlot(1)!.slotFields;
        slot.SlotReset(1);
        slot.slot = 1;
        slot.name = "Helga";
        slot.shopTutorialCompleted = true;
        shape?.Invoke(slot);
        SavedData.Current!.slotFields = slot;
        Assert.True(host.LoadScene("Map"));
        host.RunFrames(2);
        return new MapFixture(host, slot);
    }

    public Icon Icon(string level) => Map.Transform.Find("Icons/" + level)!.GetComponent<Icon>()!;

    public Vector3 Middle => Map.Transform.FindChild("IconsMiddlePosition")!.Position;

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Clicks the middle of a UI element on the canvas.</summary>
    public void Click(string path)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        Canvas.Find(path)!.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) / 2f;
        Host.Input.Click(middle.X, middle.Y);
        Host.RunFrames(3);
    }

    /// <summary>Clicks a world object through the main camera.</summary>
    public void ClickWorld(Transform target)
    {
        var screen = Camera.Main!.WorldToScreenPoint(target.Position);
        Host.Input.Click(screen.X, screen.Y);
        Host.RunFrames(3);
    }

    public bool Logged(string text) => GameFixture.Logged(text);
}
