/*
 * Checks the singleton services for news and analytics: how long an instance lives, when the page
 * with more games opens, how sound is muted around a creative, and what analytics write to the
 * log. A service is reached through Instance, which creates it when needed, or is added to an
 * object by hand, in which case the first one stays and a later one removes itself on the next
 * frame.
 */
using Kavel.Engine;
using Quill;

namespace Kavel.Game.Tests.Quill;

public class QuillServicesTests
{
    [Fact]
    public void Instance_makes_a_kept_object_named_after_the_type_and_a_later_copy_removes_itself()
    {
        var host = GameFixture.Start("Map");
        var news = QuillNewsManager.Instance;
        Assert.Equal("Quill.QuillNewsManager", news.GameObject.Name);
        Assert.True(news.IsValidSingleton());

        // The scene changes under the service, so finding the same instance afterwards shows that
        // its object was kept.
        host.LoadScene("Menu");
        host.RunFrame();
        Assert.Same(news, QuillNewsManager.Instance);
        Assert.True(news.GameObject != null);

        var first = new GameObject("Analytics").AddComponent<QuillAnalytics>();
        var copy = new GameObject("Analytics again").AddComponent<QuillAnalytics>();
        host.RunFrame();
        Assert.True(GameFixture.Logged("[QuillSingleton] Quill.QuillAnalytics was a duplicate singleton!", LogLevel.Warning));
        // A removed component's object compares equal to null, which is how the copy's removal is
        // seen.
        Assert.True(copy.GameObject == null);
        Assert.Same(first, QuillAnalytics.Instance);
    }

    [Theory]
    [InlineData(false, "https://example.org/games", 1)]
    [InlineData(true, "https://example.org/games", 0)]
    [InlineData(false, "", 0)]
    public void More_games_opens_the_configured_page_except_on_a_TV(bool tv, string url, int opened)
    {
        GameFixture.Start("Menu");
        Prefs.SetString(QuillNewsManager.MoreGamesUrlSetting, url);
        Device.IsTV = tv;
        var news = QuillNewsManager.Instance;
        Assert.Equal(tv, news.IsTV());
        // The list of opened pages may already hold entries, so only the difference counts.
        int before = Application.OpenedUrls.Count;
        news.ShowMoreGames();
        Assert.Equal(opened, Application.OpenedUrls.Count - before);
    }

    [Fact]
    public void A_creative_mutes_and_its_dismissal_restores_only_what_it_muted()
    {
        GameFixture.Start("Level_1.1");
        var gm = GM.Instance;
        gm.sfxVolume = 80;
        gm.musicVolume = 60;
        var news = QuillNewsManager.Instance;

        // Nothing has been muted yet, so a dismissal must leave the volumes alone whatever its
        // argument.
        news.DidDismissCreative(true);
        Assert.Equal((80f, 60f), (gm.sfxVolume, gm.musicVolume));

        news.WillShowCreative(false);
        Assert.Equal((80f, 60f), (gm.sfxVolume, gm.musicVolume));

        news.WillShowCreative(true);
        Assert.Equal((0f, 0f), (gm.sfxVolume, gm.musicVolume));
        // The argument is false here and the volumes still come back: restoring depends on what
        // was muted before. The two different volumes would show a swap.
        news.DidDismissCreative(false);
        Assert.Equal((80f, 60f), (gm.sfxVolume, gm.musicVolume));
    }

    [Fact]
    public void Analytics_start_with_the_key_and_never_log_it()
    {
        var host = GameFixture.Start("Menu");
        var analytics = new GameObject("Analytics").AddComponent<QuillAnalytics>();
        // Set before the first frame, because analytics start with the key during that frame.
        analytics.m_GoogleIdentifier = "key-1234-secret";
        analytics.m_DebugMode = true;
        host.RunFrame();
        Assert.True(Analytics.IsStarted);
        analytics.SubmitQuillEventWithParameters("level_start", new Dictionary<string, string> { ["level"] = "1.1" });
        Assert.Equal("level_start", Analytics.Events[^1].Name);
        Assert.True(GameFixture.Logged("QuillAnalytics~ Logging event, eventIdentifier: level_start"));
        // Debug mode is on, so events do reach the log; no entry may hold this part of the key.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("secret", StringComparison.Ordinal));
    }
}
