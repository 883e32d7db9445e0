/*
 * Checks how LocalizationService stores, formats and loads strings, how a culture name maps to a
 * Language, and which numbers some languages have. xUnit makes a new instance of the class for
 * each test case, so each starts with an empty dictionary, a host of its own and a temporary asset
 * folder. Loading goes through an ILocalizationHelper: the service hands it the text, and the
 * helper adds entries back through AddRawString. LineDictionaryHelper plays that part here, set
 * either by type name or directly.
 */
using Cobble.Logging;
using Trellis.Events;
using Trellis.Localization;
using Trellis.Tests.Config;
using Trellis.Tests.Support;

namespace Trellis.Tests.Localization;

public sealed class LocalizationServiceTests : IDisposable
{
    private readonly TempAssets _assets = new();
    private readonly FrameworkHost _host;
    private readonly LocalizationService _localization;

    public LocalizationServiceTests()
    {
        _host = new FrameworkHost(_assets.Root);
        _localization = _host.Add<LocalizationService>();
    }

    /// <summary>
    /// The host goes first because it was built on the folder that the second call disposes.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _assets.Dispose();
    }

    /// <summary>A dictionary format for tests: "Language|key=value" lines; only the current language is taken.</summary>
    public sealed class LineDictionaryHelper : ILocalizationHelper
    {
        /// <summary>
        /// Stops with false at the first malformed line or refused key. Entries added before that
        /// point stay in the dictionary.
        /// </summary>
        public bool ParseData(LocalizationService localization, string dictionaryText, object? userData)
        {
            foreach (var line in dictionaryText.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var bar = line.IndexOf('|');
                var equals = line.IndexOf('=');
                // A missing '=' gives -1 and is caught by the second test, as any bar position is
                // at least 0. "not a dictionary" has no bar and fails on the first.
                if (bar < 0 || equals < bar) return false;
                // Runs after the format check, so a malformed line fails the whole text even when
                // it belongs to another language.
                if (line[..bar] != localization.Language.ToString()) continue;
                // For "English|Hi=Hello" the bar is at 7 and the equals sign at 10, so the key is
                // characters 8 to 9, "Hi", and the value is "Hello". Only the first '=' splits, so
                // a value may contain more of them.
                if (!localization.AddRawString(line[(bar + 1)..equals], line[(equals + 1)..])) return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Surplus arguments are ignored. A hole without an argument ("{1}" with one argument) or a
    /// broken format ("{0" unclosed) returns the raw text and must not throw.
    /// </summary>
    [Theory]
    [InlineData("Plain", "Hello", new object[0], "Hello")]
    [InlineData("Greet", "Hi {0}, you are {1}", new object[] { "Ann", 7 }, "Hi Ann, you are 7")]
    [InlineData("Money", "{0:0.00} left", new object[] { 2.5 }, "2.50 left")]
    [InlineData("Extra", "no holes", new object[] { "unused" }, "no holes")]
    [InlineData("Broken", "needs {1}", new object[] { "only one" }, "needs {1}")]
    [InlineData("Unclosed", "oops {0", new object[] { "x" }, "oops {0")]
    public void GetString_fills_arguments_and_falls_back_to_the_raw_text_when_they_do_not_fit(string key, string raw, object[] args, string expected)
    {
        Assert.True(_localization.AddRawString(key, raw));

        Assert.Equal(expected, _localization.GetString(key, args));
    }

    [Fact]
    public void A_missing_key_reads_as_the_marked_key_with_or_without_arguments()
    {
        Assert.Equal("<NoKey>Title", _localization.GetString("Title"));
        Assert.Equal("<NoKey>Title", _localization.GetString("Title", 1, 2));
        // GetRawString gives null for a missing key, where GetString gives marked text that can be
        // shown.
        Assert.Null(_localization.GetRawString("Title"));
        Assert.False(_localization.HasRawString("Title"));
    }

    [Fact]
    public void A_duplicate_raw_key_is_refused_with_a_warning_and_the_first_value_stays()
    {
        using var log = new LogCapture(LogChannel.Framework);
        Assert.True(_localization.AddRawString("Dup.Key", "first"));

        Assert.False(_localization.AddRawString("Dup.Key", "second"));

        Assert.Equal("first", _localization.GetString("Dup.Key"));
        Assert.Equal(1, _localization.DictionaryCount);
        Assert.Equal(1, log.Count(LogLevel.Warning, "Dup.Key"));
        // Removing the key frees it, so the same key is accepted again afterwards.
        Assert.True(_localization.RemoveRawString("Dup.Key"));
        Assert.True(_localization.AddRawString("Dup.Key", "again"));
        _localization.RemoveAllRawStrings();
        Assert.Equal(0, _localization.DictionaryCount);
    }

    [Fact]
    public void Without_a_parser_every_dictionary_is_refused_with_a_warning()
    {
        using var log = new LogCapture(LogChannel.Framework);

        // The text would suit LineDictionaryHelper; it is refused only because this service has
        // been given no helper.
        Assert.False(_localization.ParseData("English|a=b"));

        Assert.Equal(0, _localization.DictionaryCount);
        Assert.Equal(1, log.Count(LogLevel.Warning, "no dictionary parser"));
    }

    [Fact]
    public void The_parser_named_in_the_scene_is_made_on_first_use_and_reads_the_current_language()
    {
        _localization.HelperTypeName = typeof(LineDictionaryHelper).FullName;
        _localization.Language = Language.English;

        // The Chinese line is well formed but skipped, which is why the count below is 1 and not
        // 2.
        Assert.True(_localization.ParseData("ChineseSimplified|Hi=你好\nEnglish|Hi=Hello\n"));

        Assert.IsType<LineDictionaryHelper>(_localization.Helper);
        Assert.Equal("Hello", _localization.GetString("Hi"));
        Assert.Equal(1, _localization.DictionaryCount);
        // A second dictionary repeating a key is refused; what came before it stays.
        Assert.False(_localization.ParseData("English|Bye=Goodbye\nEnglish|Hi=Hey\nEnglish|Late=never"));
        Assert.Equal("Goodbye", _localization.GetString("Bye"));
        // "Late" follows the repeated key, and the helper returns at that key, so the line is
        // never read.
        Assert.False(_localization.HasRawString("Late"));
    }

    [Fact]
    public void Reading_a_dictionary_asset_reports_success_refusal_or_a_missing_file()
    {
        _localization.SetHelper(new LineDictionaryHelper());
        _localization.Language = Language.Korean;
        _assets.Write("Dict/Good.txt", "Korean|Start=시작\n");
        _assets.Write("Dict/Bad.txt", "not a dictionary");
        var events = _host.Add<EventService>();
        var outcomes = new List<(string Kind, string Asset, object? UserData)>();
        // Both handlers copy the values out at once and keep no reference to the record, since
        // event records can be cleared and used again.
        events.Subscribe(DictionaryLoadSucceeded.EventId, (_, e) =>
            outcomes.Add(("ok", ((DictionaryLoadSucceeded)e).AssetName, ((DictionaryLoadSucceeded)e).UserData)));
        events.Subscribe(DictionaryLoadFailed.EventId, (_, e) =>
            outcomes.Add(("failed", ((DictionaryLoadFailed)e).AssetName, ((DictionaryLoadFailed)e).UserData)));
        var owner = new object();

        _localization.ReadData("Dict/Good.txt", 100, owner);
        _localization.ReadData("Dict/Bad.txt", owner);
        _localization.ReadData("Dict/Missing.txt", owner);
        // The outcomes arrive through events while frames run, so the test runs frames until all
        // three are in.
        _host.FramesUntil(() => outcomes.Count == 3);

        // The order of arrival is not part of the contract here, so the outcomes are sorted into
        // good, bad, missing before they are compared.
        Assert.Equal(
            [("ok", "Dict/Good.txt", owner), ("failed", "Dict/Bad.txt", owner), ("failed", "Dict/Missing.txt", owner)],
            outcomes.OrderBy(o => o.Asset == "Dict/Good.txt" ? 0 : o.Asset == "Dict/Bad.txt" ? 1 : 2));
        Assert.Equal("시작", _localization.GetString("Start"));
    }

    /// <summary>
    /// Both '-' and '_' separate the parts, and a suffix such as ".UTF-8" is ignored. Region or
    /// script matters for Chinese and Portuguese: "zh-Hant-HK" is traditional, and "pt" alone means
    /// Portugal. Names without a known language, the empty one included, give Unspecified.
    /// </summary>
    [Theory]
    [InlineData("en-US", Language.English)]
    [InlineData("fr_FR.UTF-8", Language.French)]
    [InlineData("zh-CN", Language.ChineseSimplified)]
    [InlineData("zh_TW", Language.ChineseTraditional)]
    [InlineData("zh-Hant-HK", Language.ChineseTraditional)]
    [InlineData("ko-KR", Language.Korean)]
    [InlineData("pt-BR", Language.PortugueseBrazil)]
    [InlineData("pt", Language.PortuguesePortugal)]
    [InlineData("C", Language.Unspecified)]
    [InlineData("", Language.Unspecified)]
    public void The_system_language_comes_from_the_culture_or_locale_name(string name, Language expected)
    {
        Assert.Equal(expected, SystemLanguageReader.FromCultureName(name));
    }

    /// <summary>
    /// Inserting or reordering enum members shifts their numbers, and this test then fails.
    /// </summary>
    [Theory]
    [InlineData(Language.Unspecified, 0)]
    [InlineData(Language.ChineseSimplified, 8)]
    [InlineData(Language.ChineseTraditional, 9)]
    [InlineData(Language.English, 14)]
    public void Language_numbers_the_app_relies_on_are_fixed(Language language, int number)
    {
        Assert.Equal(number, (int)language);
    }
}
