/*
 * Checks what the engine tells a game about its surroundings and what it passes on to them: device
 * facts, web addresses, quitting, focus, layers, tags and analytics. Much of this is static state,
 * so each test that depends on it begins with a new HeadlessHost, and several make a second host
 * or call PlatformServices.Reset to show what is forgotten. Recording classes stand in for the URL
 * opener and the analytics sink. Tests that install one, or change an environment variable, put it
 * back in a finally block.
 */
using Kavel.Engine;

namespace Kavel.Engine.Tests.Platform;

public class DeviceTests
{
    /// <summary>
    /// A dash becomes an underscore, and whatever follows a dot or an at sign is cut off. The
    /// language comes from the first part, except that Chinese also needs the region to choose
    /// between its two scripts. A language without an entry gives Unknown but keeps its locale.
    /// </summary>
    [Theory]
    [InlineData("es_ES.UTF-8", "es_ES", SystemLanguage.Spanish)]
    [InlineData("es-MX", "es_MX", SystemLanguage.Spanish)]
    [InlineData("pt_BR@latin", "pt_BR", SystemLanguage.Portuguese)]
    [InlineData("de", "de", SystemLanguage.German)]
    [InlineData("zh_TW", "zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_CN.GB18030", "zh_CN", SystemLanguage.ChineseSimplified)]
    [InlineData("nb_NO", "nb_NO", SystemLanguage.Norwegian)]
    [InlineData("tlh_QO", "tlh_QO", SystemLanguage.Unknown)]
    public void Locales_are_normalised_and_name_their_language(string raw, string locale, SystemLanguage language)
    {
        new HeadlessHost();
        Device.Locale = raw;
        Assert.Equal(locale, Device.Locale);
        Assert.Equal(language, Device.SystemLanguage);
    }

    /// <summary>
    /// A raw text with characters that do not belong in a locale is refused as a whole. It is not
    /// trimmed down to the valid en_US at its start.
    /// </summary>
    [Theory]
    [InlineData("C")]
    [InlineData("POSIX")]
    [InlineData("")]
    [InlineData("en_US; rm -rf /")]
    public void A_locale_that_names_none_is_not_taken(string raw) => Assert.Null(Device.NormaliseLocale(raw));

    [Fact]
    public void Facts_are_settable_and_a_new_run_goes_back_to_the_machine()
    {
        new HeadlessHost();
        // The machine's own facts are read first and compared at the end, so the test does not
        // depend on where it runs.
        var machine = (Device.SystemMemoryMB, Device.Locale, Device.SystemLanguage);
        Assert.True(machine.SystemMemoryMB > 0);
        Assert.False(Device.IsTV || Device.IsEditor || Device.IsAndroid || Application.IsEditor);

        Device.SystemMemoryMB = 1024;
        Device.IsTV = true;
        Device.Locale = "pt_PT";
        // Set after the locale, to show that a language given outright holds over the Portuguese
        // that pt_PT would lead to.
        Device.SystemLanguage = SystemLanguage.Japanese;
        Device.PackageIdentifier = "org.example.kavel";
        Assert.Equal((1024, "pt_PT", SystemLanguage.Japanese), (Device.SystemMemoryMB, Device.Locale, Device.SystemLanguage));

        new HeadlessHost();
        Assert.Equal(machine, (Device.SystemMemoryMB, Device.Locale, Device.SystemLanguage));
        Assert.False(Device.IsTV);
        Assert.Equal(Device.DefaultPackageIdentifier, Device.PackageIdentifier);
    }

    /// <summary>
    /// Keeps the addresses in the order they arrive, so the test can inspect them without a browser
    /// opening.
    /// </summary>
    sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<Uri> Opened = new();
        public void Open(Uri address) => Opened.Add(address);
    }

    [Fact]
    public void Web_addresses_are_logged_and_handed_on_others_refused()
    {
        new HeadlessHost();
        var opener = new RecordingOpener();
        Application.UrlOpener = opener;
        try
        {
            Application.OpenUrl("https://example.org/store/apps/details?id=kavel");
            Application.OpenUrl("file:///etc/passwd");
            Application.OpenUrl("calc.exe");
            // A web address with a space and a quote is accepted, but goes out escaped as %20 and
            // %22. The opener and the log of opened addresses must both hold that escaped form.
            Application.OpenUrl("https://example.org/a b\"; echo");
        }
        finally { Application.UrlOpener = null; }

        Assert.Equal(["https://example.org/store/apps/details?id=kavel", "https://example.org/a%20b%22;%20echo"], Application.OpenedUrls);
        Assert.Equal(Application.OpenedUrls, opener.Opened.Select(u => u.AbsoluteUri));
        Assert.True(Log.Contains("Open URL: https://example.org/store/apps/details?id=kavel"));
        // The two refusals are the file address and the bare program name. Neither may reach the
        // opener.
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Open URL refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void Quit_is_requested_once_and_forgotten_by_the_next_run()
    {
        new HeadlessHost();
        Assert.False(Application.QuitRequested);
        Application.Quit();
        // The second call must neither undo the request nor log it again.
        Application.Quit();
        Assert.True(Application.QuitRequested);
        Assert.Single(Log.Entries, e => e.Message == "Application quit requested");
        new HeadlessHost();
        Assert.False(Application.QuitRequested);
        Assert.Empty(Application.OpenedUrls);
    }

    [Fact]
    public void Focus_follows_the_window()
    {
        var host = new HeadlessHost();
        host.RunFrame();
        Assert.True(Application.IsFocused);
        host.Input.SetFocus(false);
        // The change is checked after a frame has run, since the frame is what carries the
        // window's state to Application.
        host.RunFrame();
        Assert.False(Application.IsFocused);
    }

    [Fact]
    public void Layer_masks_and_names()
    {
        new HeadlessHost();
        // Layer n is bit n, so layers 0 and 4 give 1 + 16 = 17.
        Assert.Equal(17, Layers.Mask(0) | Layers.Mask(4));
        Assert.True(Layers.Contains(17, 0) && Layers.Contains(17, 4));
        // Layer 32 is out of range. C# shifts an int by the count modulo 32, so an unchecked 1 <<
        // 32 would be 1 and pass for layer 0, whose bit is set in 17.
        Assert.False(Layers.Contains(17, 1) || Layers.Contains(17, 32));
        // Layer 31 is the sign bit, so a valid mask can be negative. Test masks against zero with
        // != and not with >.
        Assert.Equal(int.MinValue, Layers.Mask(31));
        Assert.Equal(0, Layers.Mask(32));

        Assert.Equal(0, Layers.NameToLayer("Default"));
        Layers.SetName(4, "RayStop");
        Layers.SetName(9, "Hero");
        Assert.Equal(4, Layers.NameToLayer("RayStop"));
        Assert.Equal("Hero", Layers.LayerToName(9));
        Assert.Equal(-1, Layers.NameToLayer("Nothing"));
        Assert.Equal("", Layers.LayerToName(5));
        Assert.Equal(17, Layers.GetMask("Default", "RayStop"));
        // An unknown name adds no bit and logs a warning, and the known names in the same call
        // still count.
        Assert.Equal(1 << 9, Layers.GetMask("Hero", "Nothing"));
        Assert.True(Log.Contains("no layer is named \"Nothing\"", LogLevel.Warning));

        // A second layer takes a name already in use. The lookup keeps giving 9, although 5 is the
        // lower number. Layer 0 keeps its name whatever is set.
        Layers.SetName(5, "Hero");
        Layers.SetName(0, "Renamed");
        Assert.Equal(9, Layers.NameToLayer("Hero"));
        Assert.Equal("Default", Layers.LayerToName(0));

        PlatformServices.Reset(clearRegistrations: true);
        Assert.Equal(-1, Layers.NameToLayer("Hero"));
    }

    [Fact]
    public void Tags_are_registered_once_in_order()
    {
        new HeadlessHost();
        // The two built-in tags come first, then new ones in the order given. The repeated
        // "Player" keeps its first place.
        Tags.Register("Player", "Enemy", "Player", "ParticleCollider");
        Assert.Equal(["Untagged", "MainCamera", "Player", "Enemy", "ParticleCollider"], Tags.All);
        Assert.True(Tags.IsDefined("Enemy"));
        // Tags are compared with case, so "enemy" is a different tag.
        Assert.False(Tags.IsDefined("enemy"));
        PlatformServices.Reset(clearRegistrations: true);
        Assert.Equal(["Untagged", "MainCamera"], Tags.All);
    }

    /// <summary>
    /// Key stays null until Start is called, so a matching key proves that the sink received it.
    /// Events are ignored because the test reads them elsewhere.
    /// </summary>
    sealed class RecordingSink : IAnalyticsSink
    {
        public string? Key;
        public void Start(string key, bool debug) => Key = key;
        public void LogEvent(AnalyticsEvent e) { }
    }

    [Fact]
    public void Analytics_logs_events_and_never_the_key()
    {
        new HeadlessHost();
        Analytics.Start("secret-key-123", debug: true);
        Analytics.LogEvent("level_start");
        Analytics.LogEvent("shop_buy", [new("power", "TolvaRay"), new("level", "2")]);
        Assert.Equal(["Analytics event: level_start", "Analytics event: shop_buy {power=TolvaRay, level=2}"],
            Log.Entries.Where(e => e.Message.StartsWith("Analytics event", StringComparison.Ordinal)).Select(e => e.Message));
        // Searches all log messages and not just the analytics ones, since the key could slip out
        // through any of them.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("secret-key-123", StringComparison.Ordinal));
        Assert.Equal(2, Analytics.Events.Count);

        var sink = new RecordingSink();
        Analytics.Sink = sink;
        try
        {
            Analytics.Start("another-key", debug: false);
            Assert.Equal("another-key", sink.Key);
        }
        finally { Analytics.Sink = null!; }
        Assert.IsType<LogAnalyticsSink>(Analytics.Sink);
    }

    [Fact]
    public void The_analytics_key_comes_from_the_environment_or_the_setting()
    {
        new HeadlessHost();
        // Environment variables belong to the whole process, so the value found here is restored
        // in the finally block even if a check fails.
        var before = Environment.GetEnvironmentVariable(Analytics.KeyVariable);
        try
        {
            // Null removes the variable, so a key set on the machine cannot hide the empty case or
            // the setting.
            Environment.SetEnvironmentVariable(Analytics.KeyVariable, null);
            Assert.Equal("", Analytics.ConfiguredKey);
            Analytics.KeySetting = "from-settings";
            Assert.Equal("from-settings", Analytics.ConfiguredKey);
            Environment.SetEnvironmentVariable(Analytics.KeyVariable, "from-env");
            // The setting still holds its own value here, so the environment wins over it, and the
            // key is looked up anew on each read.
            Assert.Equal("from-env", Analytics.ConfiguredKey);
        }
        finally
        {
            Environment.SetEnvironmentVariable(Analytics.KeyVariable, before);
            Analytics.KeySetting = "";
        }
    }
}
