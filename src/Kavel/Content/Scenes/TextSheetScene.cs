using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// "TextSheet": a page for checking a language in its fonts (start it with --scene TextSheet; the
/// language is the stored one, else the device's). A few lines of the table, then eight distinct
/// letters of the language one to a cell at fixed places, so a missing glyph shows as the same
/// stand-in in several cells; the window test reads those cells from a screenshot. Below them, a
/// world text (as the stage card's) shows the world painter's side.
/// </summary>
public static class TextSheetScene
{
    public const string Name = "TextSheet";
    public const int Cells = 8, CellSize = 120, CellsTop = 420;
    public static readonly string[] Lines = ["txt_levelCompleted", "txt_tapToRetry", "obj_bronze_1.1", "cmb_headshotCombo"];

    /// <summary>The left edge of cell <paramref name="i"/>, in window pixels.</summary>
    public static int CellLeft(int i) => 80 + i * (CellSize + 20);

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var view = camera.AddComponent<Camera>();
        view.OrthographicSize = 360f;
        view.BackgroundColor = Color.Black;
        new GameObject("S_Locals").AddComponent<S_Locals>();

        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        for (int i = 0; i < Lines.Length; i++)
        {
            var line = UiParts.Element("Line" + i, root, new Vector2(0.5f, 1f), new Vector2(0f, -40f - i * 80f), new Vector2(1200f, 80f));
            UiParts.Label(line, "", i == 0 ? 60f : 44f, Color.White, TextAnchor.MiddleCenter).Localized(Lines[i]);
        }
        for (int i = 0; i < Cells; i++)
        {
            var cell = UiParts.Element("Cell" + i, root, new Vector2(0f, 1f), new Vector2(CellLeft(i), -CellsTop), new Vector2(CellSize, CellSize));
            UiParts.Label(cell, "", 90f, Color.White, TextAnchor.MiddleCenter).LanguageFont();
        }
        root.AddComponent<TextSheetCells>();

        // A world text too (the stage card's kind), drawn by the world painter rather than the interface.
        var caption = new GameObject("WorldCaption");
        caption.Transform.Position = new Vector3(0f, -250f, 0f);
        var text = caption.AddComponent<TextRenderer>();
        text.FontSize = 60f;
        text.Localized("txt_stage");
    }

    /// <summary>Eight distinct letters of the text, those outside ASCII first (they are what a font may lack).</summary>
    public static string SampleLetters(string text)
    {
        var distinct = text.Where(char.IsLetter).Distinct().ToList();
        return new string(distinct.Where(c => c > 0x7F).Concat(distinct.Where(c => c <= 0x7F)).Take(Cells).ToArray());
    }
}

/// <summary>Fills the text sheet's cells once the localisation service is up.</summary>
public sealed class TextSheetCells : Behaviour
{
    protected override void Start()
    {
        var locals = S_Locals.Instance;
        if (locals is null) return;
        string sample = TextSheetScene.SampleLetters(string.Concat(TextSheetScene.Lines.Select(locals.GetCurrentLanguageString))
            + locals.GetCurrentLanguageString("txt_headshots"));
        for (int i = 0; i < sample.Length; i++)
            if (Transform.FindChild("Cell" + i)?.GetComponent<Text>() is { } cell) cell.Text = sample[i].ToString();
    }
}
