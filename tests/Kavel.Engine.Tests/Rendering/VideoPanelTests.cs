namespace Kavel.Engine.Tests.Rendering;

public class VideoPanelTests
{
    [Fact]
    public void A_loaded_clip_is_drawn_as_a_labelled_panel_and_an_unloaded_one_not_at_all()
    {
        var host = new HeadlessHost();
        var folder = Directory.CreateTempSubdirectory("kavel-video-").FullName;
        DataFolder.StreamingDataPath = folder;
        try
        {
            // An empty file is enough, since the headless player needs it to exist but not to hold
            // a video.
            File.WriteAllText(Path.Combine(folder, "trailer.mp4"), "");
            var player = new GameObject("Trailer").AddComponent<VideoClipPlayer>();
            player.FullScreen = true;
            var painter = new RecordingPainter();
            VideoPanels.Paint(painter, 1280, 720);
            // This first paint leaves the painter empty, which is why it can be used again below.
            Assert.Empty(painter.Shapes);

            player.Url = "trailer.mp4";
            player.Play();
            // One unscaled second of play is what the label shows as 0:01.
            host.RunSeconds(1f, scaled: false);
            VideoPanels.Paint(painter, 1280, 720);
            var panel = Assert.Single(painter.Shapes);
            Assert.Equal(new System.Numerics.Vector2(1280, 720), panel.Max);
            Assert.Contains("trailer.mp4", Assert.Single(painter.Texts).Text);
            Assert.Contains("0:01 / 0:03", painter.Texts[0].Text);
        }
        finally
        {
            // The path is static, so it is put back for later tests, also after a failed
            // assertion, before the folder is deleted.
            DataFolder.StreamingDataPath = Path.Combine(AppContext.BaseDirectory, "Content", "StreamingAssets");
            Directory.Delete(folder, recursive: true);
        }
    }
}
