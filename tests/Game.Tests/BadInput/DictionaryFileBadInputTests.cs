/*
 * Runs dictionary files through a real engine and localization service and checks whether each one
 * loads. Write stores a case's bytes at AssetPath under a temporary assets root, ReadData starts
 * the load, and NextOutcome steps frames until a handler has added a flag to _outcomes. An
 * accepted file is then proved by looking up one key, a refused one by the failure flag and the
 * absence of the planted secret. English, WithDtd and Laughs build the XML of most cases, and
 * Shipped supplies the real file. The list of outcomes is not cleared, so an instance serves one
 * load.
 */
using System.Diagnostics;
using System.Text;
using Cobble;
using Trellis.Events;
using Trellis.Localization;

namespace TesselGame.Tests.BadInput;

/// <summary>
/// Dictionary files on disk, read the way the preload reads them: the localization service loads the asset and
/// hands its text to <see cref="XmlLocalizationHelper"/>. An editor's file loads; damaged or hostile XML ends in
/// the load-failed event, never an exception, and a DTD of any kind is refused before anything in it is
/// resolved. XmlLocalizationHelperTests covers the format's rules on texts; this is about whole files.
/// </summary>
public sealed class DictionaryFileBadInputTests : IDisposable
{
    /// <summary>
    /// Serves twice: below the test output's Assets folder it finds the shipped dictionary, and
    /// below the temporary root it is where Write puts the case's bytes and ReadData looks for
    /// them.
    /// </summary>
    private const string AssetPath = "GameMain/Localization/English/Dictionaries/Default.xml";
    /// <summary>
    /// Marks a case that must fail. It contains no "=", so it cannot be confused with a "Key=text"
    /// expectation.
    /// </summary>
    private const string Failed = "fails";

    private readonly string _assets = Directory.CreateTempSubdirectory("tessel-dictionaries-").FullName;
    private readonly Engine _engine;
    private readonly LocalizationService _localization;
    private readonly List<bool> _outcomes = [];

    public DictionaryFileBadInputTests()
    {
        // Gives the cases that name "secret.txt" by relative path a real file in the assets root.
        // Its text contains the word SECRET, which the theory searches for after a failed load.
        File.WriteAllText(Path.Combine(_assets, "secret.txt"), "SECRET-CONTENT");
        _engine = new Engine(new EngineOptions { Clock = new ManualClock(), AssetsRoot = _assets });
        _engine.Scenes.CreateScene("Root");
        var root = _engine.CreateObject("Root");
        var events = root.AddComponent<EventService>();
        _localization = root.AddComponent<LocalizationService>();
        // Helper and language are set before any frame is stepped. The language matches the
        // Language="English" attribute that the generated documents carry.
        _localization.HelperTypeName = typeof(XmlLocalizationHelper).FullName;
        _localization.Language = Language.English;
        events.Subscribe(DictionaryLoadSucceeded.EventId, (_, _) => _outcomes.Add(true));
        events.Subscribe(DictionaryLoadFailed.EventId, (_, _) => _outcomes.Add(false));
    }

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_assets, recursive: true);
    }

    /// <summary>
    /// Read once and shared by all cases; if the file is missing from the test output, the type
    /// initializer throws and every test of the class fails. ReadAllText drops a byte-order mark,
    /// so the cases add their own.
    /// </summary>
    private static readonly string Shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", AssetPath));

    /// <summary>
    /// An absolute file URI, to complement the relative "secret.txt" case. It points into a folder
    /// of its own below the temp path, not at the file the constructor writes.
    /// </summary>
    private static string SecretUri => new Uri(Path.Combine(Path.GetTempPath(), "no-such-dir", "secret.txt")).AbsoluteUri;

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The strings go in unescaped, so a case can pass broken markup as well as good. Keep the body
    /// on the second line: the external DTD case takes it with Split('\n')[1] to put its own
    /// declaration and DOCTYPE in front.
    /// </summary>
    private static string English(string strings) =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Dictionaries><Dictionary Language=\"English\">" + strings + "</Dictionary></Dictionaries>";

    /// <summary>
    /// The value is inserted as it stands, so "&amp;leak;" stays an entity reference. With an empty
    /// dtd and the value "V" the document is otherwise a valid dictionary, which leaves the DOCTYPE
    /// as the only reason to refuse it.
    /// </summary>
    private static string WithDtd(string dtd, string value) =>
        "<?xml version=\"1.0\"?>\n<!DOCTYPE Dictionaries [ " + dtd + " ]>\n" +
        "<Dictionaries><Dictionary Language=\"English\"><String Key=\"K\" Value=\"" + value + "\" /></Dictionary></Dictionaries>";

    /// <summary>
    /// Each entity refers ten times to the one before: l1 stands for 10 copies of "lol", l2 for
    /// 100, and l9 for 10^9, or three billion characters. The declarations themselves take only 513
    /// characters, so the input file stays tiny.
    /// </summary>
    private static string Laughs()
    {
        var sb = new StringBuilder("<!ENTITY l0 \"lol\">");
        for (var i = 1; i <= 9; i++) sb.Append($"<!ENTITY l{i} \"{string.Concat(Enumerable.Repeat($"&l{i - 1};", 10))}\">");
        return sb.ToString();
    }

    /// <summary>Case name, file bytes, and "Key=text" the dictionary then holds, or that the load fails.</summary>
    public static TheoryData<string, byte[], string> Files => new()
    {
        // Accepted.
        { "as shipped", Utf8(Shipped), "NetworkTips.TryButton=Retry" },
        { "bom and crlf", [0xEF, 0xBB, 0xBF, .. Utf8(Shipped.ReplaceLineEndings("\r\n"))], "NetworkTips.TryButton=Retry" },
        { "no xml declaration", Utf8("<Dictionaries><Dictionary Language=\"English\"><String Key=\"K\" Value=\"V\" /></Dictionary></Dictionaries>"), "K=V" },
        { "a declaration naming utf-16 over utf-8 text", Utf8(English("<String Key=\"K\" Value=\"V\" />").Replace("utf-8", "utf-16")), "K=V" },
        { "character references", Utf8(English("<String Key=\"K\" Value=\"&#x4E2D;&#25991;&amp;&lt;&quot;\" />")), "K=中文&<\"" },
        { "a line break inside a value", Utf8(English("<String Key=\"K\" Value=\"a&#10;b\" />")), "K=a\nb" },
        { "comments and processing instructions", Utf8(English("<!-- note --><?editor keep?><String Key=\"K\" Value=\"V\" />")), "K=V" },
        { "a megabyte long value", Utf8(English("<String Key=\"K\" Value=\"" + new string('v', 1 << 20) + "\" />")), "K=" + new string('v', 1 << 20) },
        { "other elements nested ten thousand deep", Utf8(English(string.Concat(Enumerable.Repeat("<x>", 10_000)) + string.Concat(Enumerable.Repeat("</x>", 10_000)) + "<String Key=\"K\" Value=\"V\" />")), "K=V" },
        { "an include element is only an element", Utf8(English("<xi:include xmlns:xi=\"http://www.w3.org/2001/XInclude\" href=\"secret.txt\" parse=\"text\" /><String Key=\"K\" Value=\"V\" />")), "K=V" },
        { "invalid utf-8 inside a value", Utf8(English("<String Key=\"K\" Value=\"a#\" />")).SelectMany(static b => b == (byte)'#' ? new byte[] { 0xC3, 0x28 } : [b]).ToArray(), "K=a\uFFFD(" },

        // Damaged.
        { "empty file", [], Failed },
        { "bom only", [0xEF, 0xBB, 0xBF], Failed },
        { "whitespace only", Utf8(" \r\n"), Failed },
        { "cut off half way", Utf8(Shipped[..(Shipped.Length / 2)]), Failed },
        { "cut off inside an attribute", Utf8("<Dictionaries><Dictionary Language=\"Eng"), Failed },
        { "utf-16 le with bom", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(Shipped)], Failed },
        { "utf-16 be with bom", [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes(Shipped)], Failed },
        { "two root elements", Utf8(English("") + "<Dictionaries />"), Failed },
        { "a wrong root", Utf8("<Strings><Dictionary Language=\"English\" /></Strings>"), Failed },
        { "a json file", Utf8("{ \"K\": \"V\" }"), Failed },
        { "a nul character", Utf8(English("<String Key=\"K\" Value=\"a\0b\" />")), Failed },
        { "a reference to character zero", Utf8(English("<String Key=\"K\" Value=\"&#0;\" />")), Failed },
        { "an undeclared entity", Utf8(English("<String Key=\"K\" Value=\"&company;\" />")), Failed },
        { "an attribute twice", Utf8(English("<String Key=\"K\" Key=\"L\" Value=\"V\" />")), Failed },
        { "a string without a value", Utf8(English("<String Key=\"K\" />")), Failed },

        // Hostile: every DTD is refused, so nothing in it is expanded or fetched.
        { "entity expansion (a billion laughs)", Utf8(WithDtd(Laughs(), "&l9;")), Failed },
        { "quadratic blow-up", Utf8(WithDtd("<!ENTITY a \"" + new string('a', 100_000) + "\">", string.Concat(Enumerable.Repeat("&a;", 1000)))), Failed },
        { "an external entity", Utf8(WithDtd("<!ENTITY leak SYSTEM \"" + SecretUri + "\">", "&leak;")), Failed },
        { "an external entity by relative path", Utf8(WithDtd("<!ENTITY leak SYSTEM \"secret.txt\">", "&leak;")), Failed },
        { "a parameter entity", Utf8(WithDtd("<!ENTITY % p SYSTEM \"" + SecretUri + "\"> %p;", "x")), Failed },
        { "an external dtd", Utf8("<?xml version=\"1.0\"?>\n<!DOCTYPE Dictionaries SYSTEM \"http://127.0.0.1:9/evil.dtd\">\n" + English("").Split('\n')[1]), Failed },
        { "an internal dtd declaring nothing", Utf8(WithDtd("", "V")), Failed },
    };

    /// <summary>
    /// The outcome text selects the branch: Failed expects the failure event, anything else is a
    /// key and the exact text it must hold. Bytes that are not valid UTF-8 are an accepted case: C3
    /// 28 after "a" must come out as "a", U+FFFD and "(".
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void A_dictionary_file_loads_or_fails_without_resolving_anything(string what, byte[] bytes, string outcome)
    {
        // Must come before ReadData, because the folder holds no dictionary until then.
        Write(bytes);

        _localization.ReadData(AssetPath, null);
        var succeeded = NextOutcome();

        if (outcome == Failed)
        {
            Assert.False(succeeded, what);
            // WithDtd stores its value under "K", so the content of a resolved entity would turn
            // up there. A null result, meaning no such text, counts as empty.
            Assert.DoesNotContain("SECRET", _localization.GetRawString("K") ?? "");
            return;
        }
        Assert.True(succeeded, what);
        // Splits at the first "=", so a key may not contain one but a text may. For "K=V" the cut
        // is 1, which gives the key "K" and the text "V".
        var cut = outcome.IndexOf('=');
        Assert.Equal(outcome[(cut + 1)..], _localization.GetRawString(outcome[..cut]));
    }

    /// <summary>
    /// The dictionary lies several folders deep and the temporary root starts without them, so they
    /// are created first.
    /// </summary>
    private void Write(byte[] bytes)
    {
        var full = Path.Combine(_assets, AssetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    // The file is read on the thread pool, so the bound is wall-clock time; the frames are fixed steps.
    private bool NextOutcome()
    {
        var watch = Stopwatch.StartNew();
        while (_outcomes.Count == 0 && watch.Elapsed < TimeSpan.FromSeconds(10)) _engine.StepFrame(1f / 60f);
        // Needs exactly one flag: none means that the ten seconds passed without an event, and two
        // mean that a load reported more than once.
        return Assert.Single(_outcomes);
    }
}
