using Cobble.Logging;
using TesselGame.Tests.Support;

namespace TesselGame.Tests.Remote;

// XORUtil is static; every test that changes it lives in this class, which runs alone.
[Collection(XorKeyCollection.Name)]
public sealed class XORUtilTests : IDisposable
{
    /// <summary>
    /// Exactly 15 UTF-16 units long; the wrap-around and all-zero tests depend on that length.
    /// </summary>
    private const string Key = "kLmQzRtBwNoVx城巴";

    public XORUtilTests()
    {
        XORUtil.enable = true;
        XORUtil.SetKey(Key);
    }

    public void Dispose()
    {
        XORUtil.enable = true;
        XORUtil.ReloadKey();
    }

    [Fact]
    public void The_shipped_key_is_15_units_of_13_latin_letters_then_2_ideographs_and_is_read_on_first_use()
    {
        // Drops the key set by the constructor, so the read below has to load the shipped one.
        XORUtil.ReloadKey();
        var key = XORUtil.KEY;

        Assert.Equal(15, key.Length);
        Assert.All(key[..13], c => Assert.True(char.IsAsciiLetter(c), $"'{c}' is not a Latin letter"));
        Assert.All(key[13..], c => Assert.InRange(c, '\u4E00', '\u9FFF'));
        Assert.Equal(XORUtil.LoadKey(AppFiles.PathOf(XORUtil.KeyAssetPath)), key);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"open\":1}")]
    [InlineData("巴士到站了，请有序下车。")]
    [InlineData("bus 🚌 surrogate pair and \u0000 control")]
    [InlineData("kLmQzRtBwNoVx城巴kLm")] // every unit equals its key unit, then the key repeats
    public void Decrypt_undoes_Encrypt_unit_for_unit(string text)
    {
        var coded = XORUtil.Encrypt(text);

        // Length is counted in UTF-16 units, so a surrogate pair is two units, each coded with its
        // own key unit.
        Assert.Equal(text.Length, coded.Length);
        Assert.Equal(text, XORUtil.Decrypt(coded));
    }

    [Fact]
    public void A_unit_equal_to_its_key_unit_becomes_zero()
    {
        Assert.Equal(new string('\0', 15), XORUtil.Encrypt(Key));
    }

    [Fact]
    public void The_sixteenth_unit_is_coded_with_key_unit_0_again()
    {
        var coded = XORUtil.Encrypt(new string('A', 16));

        Assert.Equal((char)('A' ^ Key[14]), coded[14]);
        Assert.Equal((char)('A' ^ Key[0]), coded[15]);
        // Index 15 wraps to 15 % 15 = 0; the same letter with the same key unit gives the same
        // result.
        Assert.Equal(coded[0], coded[15]);
    }

    [Fact]
    public void With_coding_off_both_operations_return_the_very_input()
    {
        XORUtil.enable = false;
        // Built at run time, so Same checks for this very instance and not merely for equal text.
        var text = new string(['d', 'a', 't', 'a']);

        Assert.Same(text, XORUtil.Encrypt(text));
        Assert.Same(text, XORUtil.Decrypt(text));
    }

    [Fact]
    public void An_empty_key_is_logged_and_coding_becomes_the_identity()
    {
        using var log = new LogCapture(LogChannel.App);
        XORUtil.SetKey("");

        Assert.True(log.Has(LogLevel.Error, "密钥为空"));
        Assert.Equal("payload", XORUtil.Decrypt(XORUtil.Encrypt("payload")));
        Assert.Equal("payload", XORUtil.Encrypt("payload"));
    }

    [Fact]
    public void A_missing_key_file_is_logged_and_gives_the_empty_key()
    {
        using var log = new LogCapture(LogChannel.App);
        var missing = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "SwitchKey.txt");

        Assert.Equal("", XORUtil.LoadKey(missing));
        Assert.True(log.Has(LogLevel.Error, missing));
    }

    [Fact]
    public void An_absent_text_fails()
    {
        Assert.Throws<ArgumentNullException>(() => XORUtil.Decrypt(null!));
    }
}
