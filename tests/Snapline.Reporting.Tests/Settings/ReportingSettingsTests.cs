/*
 * Checks how reporting settings are put together from a command flag, environment variables and
 * values built into the program, and which collector addresses are accepted. Each test goes
 * through the Load helper, which replaces the environment with a dictionary, so the machine's own
 * variables have no say. Refused addresses show up as lines in the problems list that a test
 * passes in.
 */
using Snapline.Reporting.Settings;

namespace Snapline.Reporting.Tests.Settings;

public sealed class ReportingSettingsTests
{
    private const string Secret = "s3cr3t-never-shown";

    /// <summary>
    /// Either switch is enough to turn reporting off: the flag wins even over a variable of "1",
    /// and a "0" counts with spaces around it. An unset variable leaves reporting on.
    /// </summary>
    [Theory]
    [InlineData(false, null, true)]
    [InlineData(false, "1", true)]
    [InlineData(false, "0", false)]
    [InlineData(false, " 0 ", false)]
    [InlineData(true, null, false)]
    [InlineData(true, "1", false)]
    public void The_flag_or_the_variable_turns_reporting_off(bool noReporting, string? variable, bool enabled)
    {
        var settings = Load(noReporting, new() { ["SNAPLINE_REPORTING"] = variable });

        Assert.Equal(enabled, settings.Enabled);
    }

    [Fact]
    public void The_environment_wins_over_the_build_and_the_build_fills_the_rest()
    {
        var built = new Dictionary<string, string>
        {
            ["GameAnalyticsGameKey"] = "built-game-key",
            ["GameAnalyticsSecretKey"] = "built-secret",
            ["AttributionApiKey"] = "BUILTBUILTBUILTBUILTBUILTBUILT00",
            ["AppEventsUrl"] = "https://events.example.test/in",
        };

        // The attribution variable is present but empty, which must count as not given, so the
        // built key stays. The secret has no variable at all and also comes from the build.
        var settings = Load(environment: new() { ["SNAPLINE_GA_GAME_KEY"] = "env-game-key", ["SNAPLINE_ATTRIBUTION_KEY"] = "" }, built: built);

        Assert.Equal("env-game-key", settings.GameAnalyticsGameKey);
        Assert.Equal("built-secret", settings.GameAnalyticsSecretKey);
        Assert.Equal("BUILTBUILTBUILTBUILTBUILTBUILT00", settings.AttributionApiKey);
        Assert.Equal(new Uri("https://events.example.test/in"), settings.AppEventsUrl);
        // Neither source names a collector, so the default address applies, and with both keys
        // known events can be sent.
        Assert.Equal(ReportingSettings.DefaultGameAnalyticsUrl, settings.GameAnalyticsUrl);
        Assert.True(settings.SendsGameAnalytics);
    }

    [Fact]
    public void Nothing_given_sends_nothing()
    {
        var settings = Load();

        // Enabled alone sends nothing: the flag is on here, yet without keys and addresses each
        // sender stays idle.
        Assert.True(settings.Enabled);
        Assert.False(settings.SendsGameAnalytics);
        Assert.Null(settings.AppEventsUrl);
        Assert.Null(settings.AttributionUrl);
        // This asks the running build for its own values, not the dictionary given to Load, so it
        // fails if the tests are built with real keys in place.
        Assert.Empty(ReportingSettings.BuiltValues());
    }

    [Theory]
    [InlineData("SNAPLINE_GA_URL", "ftp://collector.test", "is not an http or https address")]
    [InlineData("SNAPLINE_GA_URL", "not a url", "is not an http or https address")]
    [InlineData("SNAPLINE_APP_EVENTS_URL", "/relative/path", "is not an http or https address")]
    [InlineData("SNAPLINE_ATTRIBUTION_URL", "file:///etc/passwd", "is not an http or https address")]
    [InlineData("SNAPLINE_GA_URL", "http://api.gameanalytics.com", "only https")]
    [InlineData("SNAPLINE_APP_EVENTS_URL", "http://events.example.test/in", "only https")]
    [InlineData("SNAPLINE_ATTRIBUTION_URL", "http://192.168.1.20:8080/connect", "only https")]
    [InlineData("SNAPLINE_ATTRIBUTION_URL", "http://10.0.0.1/", "only https")]
    public void An_address_that_cannot_be_used_turns_that_sender_off_with_one_line(string variable, string value, string reason)
    {
        var problems = new List<string>();
        // Both game keys are given so that a bad collector address is the only thing that can stop
        // the sender; without them the last check would pass whatever the address did.
        var settings = Load(environment: new() { [variable] = value, ["SNAPLINE_GA_GAME_KEY"] = "k", ["SNAPLINE_GA_SECRET_KEY"] = Secret }, problems: problems);

        var line = Assert.Single(problems);
        Assert.Contains(variable, line);
        Assert.Contains(reason, line);
        Assert.Null(variable switch
        {
            "SNAPLINE_GA_URL" => settings.GameAnalyticsUrl,
            "SNAPLINE_APP_EVENTS_URL" => settings.AppEventsUrl,
            _ => settings.AttributionUrl,
        });
        // Falling back to the default collector would send events somewhere the player did not
        // choose. For the other two variables the condition is false from the start and the check
        // passes.
        Assert.False(variable == "SNAPLINE_GA_URL" && settings.SendsGameAnalytics, "a bad collector address fell back to the public one");
    }

    [Theory]
    [InlineData("http://127.0.0.1:9/")]
    [InlineData("http://127.0.0.2:9/in")]
    [InlineData("http://localhost:9/")]
    [InlineData("http://[::1]:9/")]
    [InlineData("https://events.example.test/in")]
    [InlineData("https://192.168.1.20/")]
    public void Https_anywhere_and_plain_http_on_this_machine_are_used(string value)
    {
        var problems = new List<string>();
        var settings = Load(environment: new() { ["SNAPLINE_ATTRIBUTION_URL"] = value }, problems: problems);

        Assert.Empty(problems);
        Assert.Equal(new Uri(value), settings.AttributionUrl);
    }

    [Fact]
    public void Their_text_shows_no_key()
    {
        var key = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";
        var settings = Load(environment: new() { ["SNAPLINE_GA_GAME_KEY"] = "g", ["SNAPLINE_GA_SECRET_KEY"] = Secret, ["SNAPLINE_ATTRIBUTION_KEY"] = key, ["SNAPLINE_ATTRIBUTION_URL"] = "http://127.0.0.1:9/" });

        // Settings may end up in a log through their text, so neither the secret nor the
        // attribution key may appear in it, even with every sender's values filled in.
        var text = settings.ToString();
        Assert.DoesNotContain(Secret, text);
        Assert.DoesNotContain(key, text);
    }

    /// <summary>
    /// The refused keys are one character short, one too long, in lower case, or 32 long with a
    /// wrong last character. The accented capital shows that only A to Z will do, not any letter
    /// Unicode calls upper case.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ012345", true)]
    [InlineData("00000000000000000000000000000000", true)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234", false)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345", false)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234É", false)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234 ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void An_attribution_key_is_32_upper_case_letters_and_digits(string? key, bool wellFormed)
        => Assert.Equal(wellFormed, AttributionKey.IsWellFormed(key));

    /// <summary>
    /// A name missing from the dictionary reads as null, just like an unset variable. Without a
    /// problems list the lines go to a throwaway one, so a test that cares about them must pass its
    /// own.
    /// </summary>
    private static ReportingSettings Load(bool noReporting = false, Dictionary<string, string?>? environment = null, Dictionary<string, string>? built = null, List<string>? problems = null)
        => ReportingSettings.Load(noReporting, problems ?? [], name => environment?.GetValueOrDefault(name), built ?? []);
}
