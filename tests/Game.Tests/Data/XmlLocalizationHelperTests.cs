/*
 * Feeds small XML documents to XmlLocalizationHelper.ParseDictionary and checks its boolean
 * answer, the entries that reached _strings and the warning on the App log channel. Parse passes
 * _strings.TryAdd as the sink, so entries land in the dictionary while the text is read. Tests
 * that look for a warning open their LogCapture before parsing. The DTD cases get their text from
 * Document, which places the declarations and the entity reference in an otherwise valid
 * dictionary.
 */
using Cobble.Logging;

namespace TesselGame.Tests.Data;

public sealed class XmlLocalizationHelperTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this starts empty and holds only what
    /// the current case added.
    /// </summary>
    private readonly Dictionary<string, string> _strings = [];

    /// <summary>
    /// TryAdd returns false and leaves the old value when the key exists; the duplicate-key test
    /// rests on that.
    /// </summary>
    private bool Parse(string xml, string language = "English") =>
        XmlLocalizationHelper.ParseDictionary(xml, language, _strings.TryAdd);

    [Fact]
    public void Only_the_current_languages_strings_are_taken_and_stray_elements_are_skipped()
    {
        // Five pieces must be passed over: a String directly under the root, another language, a
        // Note inside the right dictionary, an Other with the right Language, and a Language that
        // differs only in case.
        const string xml = """
            <Dictionaries>
              <String Key="Root.Stray" Value="outside" />
              <Dictionary Language="ChineseSimplified"><String Key="Dialog.ConfirmButton" Value="确定" /></Dictionary>
              <Dictionary Language="English">
                <String Key="Dialog.ConfirmButton" Value="OK" />
                <Note Key="Not.AString" Value="x" />
                <String Key="Dialog.CancelButton" Value="Cancel" />
              </Dictionary>
              <Other Language="English"><String Key="Other.Key" Value="y" /></Other>
              <Dictionary Language="english"><String Key="Case.Differs" Value="z" /></Dictionary>
            </Dictionaries>
            """;

        Assert.True(Parse(xml));
        Assert.Equal(new Dictionary<string, string> { ["Dialog.ConfirmButton"] = "OK", ["Dialog.CancelButton"] = "Cancel" }, _strings);
    }

    [Fact]
    public void A_duplicate_key_keeps_the_first_text_stops_parsing_and_is_logged()
    {
        using var log = new LogCapture(LogChannel.App);
        // B follows the repeated A: a parser that merely skipped the duplicate would go on to add
        // B.
        const string xml = """
            <Dictionaries><Dictionary Language="English">
              <String Key="A" Value="first" /><String Key="A" Value="second" /><String Key="B" Value="after" />
            </Dictionary></Dictionaries>
            """;

        Assert.False(Parse(xml));
        Assert.Equal(new Dictionary<string, string> { ["A"] = "first" }, _strings);
        Assert.True(log.Has(LogLevel.Warning, "【A】"));
    }

    /// <summary>
    /// The second value is a fragment the warning must contain, so a case fails if its text is
    /// refused for a different reason than the one meant.
    /// </summary>
    [Theory]
    [InlineData("this is not xml", "XML")]
    [InlineData("<Dictionaries><Dictionary Language=\"English\">", "XML")]
    [InlineData("<Strings><Dictionary Language=\"English\" /></Strings>", "Dictionaries")]
    [InlineData("<Dictionaries><Dictionary><String Key=\"K\" Value=\"V\" /></Dictionary></Dictionaries>", "Language")]
    [InlineData("<Dictionaries><Dictionary Language=\"English\"><String Key=\"K\" /></Dictionary></Dictionaries>", "Value")]
    [InlineData("", "为空")]
    public void Malformed_text_answers_false_with_a_line_naming_the_problem(string xml, string named)
    {
        using var log = new LogCapture(LogChannel.App);

        Assert.False(Parse(xml));
        Assert.True(log.Has(LogLevel.Warning, named));
    }

    [Fact]
    public void Entries_before_a_malformed_one_stay()
    {
        // The second String lacks its Key. A was handed to the sink before that came up, and a
        // failure rolls nothing back.
        const string xml = """<Dictionaries><Dictionary Language="English"><String Key="A" Value="1" /><String Value="2" /></Dictionary></Dictionaries>""";

        Assert.False(Parse(xml));
        Assert.Equal("1", _strings["A"]);
        Assert.Single(_strings);
    }

    public static TheoryData<string> DocumentsWithADtd()
    {
        // Each level refers ten times to the one below, so &l9; would expand to 10^9 copies of
        // "lol".
        var laughs = new System.Text.StringBuilder("<!ENTITY l0 \"lol\">");
        for (int i = 1; i <= 9; i++)
            laughs.Append($"<!ENTITY l{i} \"{string.Concat(Enumerable.Repeat($"&l{i - 1};", 10))}\">");
        return new()
        {
            // Even a harmless internal entity is refused: no DTD is ever processed.
            Document("<!ENTITY name \"OK\">", "&name;"),
            Document(laughs.ToString(), "&l9;"),
        };
    }

    /// <summary>
    /// The raw string strips the common indentation, which leaves the XML declaration at the very
    /// start, where XML requires it.
    /// </summary>
    private static string Document(string dtd, string value) => $"""
        <?xml version="1.0"?>
        <!DOCTYPE Dictionaries [ {dtd} ]>
        <Dictionaries><Dictionary Language="English"><String Key="K" Value="{value}" /></Dictionary></Dictionaries>
        """;

    [Theory]
    [MemberData(nameof(DocumentsWithADtd))]
    public void A_document_with_a_DTD_is_refused_before_any_entity_is_expanded(string xml)
    {
        using var log = new LogCapture(LogChannel.App);

        Assert.False(Parse(xml));
        Assert.Empty(_strings);
        Assert.True(log.Has(LogLevel.Warning, "DTD"));
    }

    [Fact]
    public void An_external_entity_is_refused_without_reading_the_file()
    {
        using var log = new LogCapture(LogChannel.App);
        var secret = Path.Combine(Path.GetTempPath(), $"gameleaf-{Guid.NewGuid():N}.txt");
        File.WriteAllText(secret, "top secret");
        try
        {
            // AbsoluteUri turns the path into a file URI, the form a SYSTEM identifier takes,
            // whatever the platform's path style.
            Assert.False(Parse(Document($"<!ENTITY leak SYSTEM \"{new Uri(secret).AbsoluteUri}\">", "&leak;")));
            Assert.Empty(_strings);
            Assert.True(log.Has(LogLevel.Warning, "DTD"));
        }
        finally
        {
            File.Delete(secret);
        }
    }
}
