using System.Text;
using Cobble.Logging;
using Cobble.Tests.Assets;
using Cobble.Tests.Logging;

namespace Cobble.Tests.BadInput;

/// <summary>
/// Text assets (configs, data tables, dictionaries, build records all arrive as one): the byte-order mark an
/// editor writes is dropped, line ends stay as written, and bytes that are not UTF-8 still give a text, with a
/// warning naming the file. In the log collection because it listens to the global log.
/// </summary>
[Collection(GlobalLogStateCollection.Name)]
public sealed class TextAssetBadInputTests
{
    private const string Path = "GameMain/Configs/Case.txt";

    /// <summary>Case name, file bytes, the text it reads as, and a fragment of the warning (null: none).</summary>
    public static TheoryData<string, byte[], string, string?> Texts => new()
    {
        { "plain utf-8", Encoding.UTF8.GetBytes("a\tb\n"), "a\tb\n", null },
        { "bom and crlf", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("a\r\nb\r\n")], "a\r\nb\r\n", null },
        { "non-ascii text", Encoding.UTF8.GetBytes("确定 ✓ 🚌"), "确定 ✓ 🚌", null },
        { "empty", [], "", null },
        { "bom only", [0xEF, 0xBB, 0xBF], "", null },
        { "a second bom stays a character", [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, (byte)'a'], "\uFEFFa", null },
        { "invalid utf-8", [(byte)'a', 0xC3, 0x28, (byte)'b'], "a\uFFFD(b", "is not UTF-8 text;" },
        { "cut inside a character", [(byte)'a', 0xE7, 0xA1], "a\uFFFD", "is not UTF-8 text;" },
        { "utf-16 le with bom", [0xFF, 0xFE, (byte)'a', 0x00], "\uFFFD\uFFFDa\0", "it looks like UTF-16" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_asset_reads_as_utf8_and_warns_about_bytes_that_are_not(string what, byte[] bytes, string text, string? warning)
    {
        using var log = new LogTestScope();
        using var root = new TempAssetRoot();
        root.Write(Path, bytes);

        var asset = root.Engine.Assets.LoadText(Path);

        Assert.True(text == asset.Text, what);
        Assert.Equal(bytes, asset.Bytes);
        var lines = log.Sink.Matching($"'{Path}'");
        if (warning == null)
        {
            Assert.Empty(lines);
            return;
        }
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(warning, line.Message);
    }
}
