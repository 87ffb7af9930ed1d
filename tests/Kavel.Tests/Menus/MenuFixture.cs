using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Menus;

/// <summary>The title menu played headless: pages by path, clicks on elements' middles, keys and pad buttons.</summary>
sealed class MenuFixture
{
    public readonly HeadlessHost Host;
    public Menu Menu => GameObject.Find("Main Menu")!.GetComponent<Menu>()!;

    MenuFixture(HeadlessHost host) => Host = host;

    /// <summary>A fresh run in the menu scene; <paramref name="prepare"/> runs before the scene loads (stored slots, preferences).</summary>
    public static MenuFixture Open(Action? prepare = null)
    {
        var host = GameFixture.Start();
        prepare?.Invoke();
        Assert.True(host.LoadScene("Menu"));
        host.RunFrames(2);
        return new MenuFixture(host);
    }

    public GameObject Find(string path) => Menu.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException("no " + path);

    public string TextOf(string path) => Find(path).GetComponent<TextGraphic>()!.Text;

    /// <summary>Clicks the middle of an element with the mouse, as a player would.</summary>
    public void Click(string path) => Click(Find(path));

    public void Click(GameObject element)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) / 2f;
        Host.Input.Click(middle.X, middle.Y);
        Host.RunFrames(3);
    }

    public void Key(Key key)
    {
        Host.Input.Hold(key, 1);
        Host.RunFrames(3);
    }

    public void Pad(PadControl button)
    {
        Host.Input.PressPad(button);
        Host.RunFrames(1);
        Host.Input.ReleasePad(button);
        Host.RunFrames(2);
    }

    /// <summary>Passes the title with a key and waits for the main page.</summary>
    public void PressStart()
    {
        Key(Engine.Key.Space);
        Host.RunSeconds(0.5f);
        Assert.Equal(Menu.State.Main, Menu.currentState);
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>A stored hero in a slot, as the cloud store would hand it to the menu.</summary>
    public static void StoreHero(int slot, string name, string gender = "Female", int deaths = 0, bool finishedGame = false, string mode = "normal")
    {
        var record = new SlotFields();
        record.SlotReset(slot);
        record.slot = slot;
        record.name = name;
        record.gender = gender;
        record.deaths = deaths;
        record.mode = mode;
        record.story = 2;
        if (finishedGame) record.levelsData.Add(new LevelData { name = "6.3" });
        SaveGame.SetCloudString(slot, SaveGame.ToStoredText(new SavedDataSerialized(record)));
    }
}
