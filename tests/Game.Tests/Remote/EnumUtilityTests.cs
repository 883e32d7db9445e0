/*
 * Checks the conversions between enums, numbers and names, and above all what happens to input
 * that names no constant. Converting to an enum falls back to the enum's zero value instead of
 * throwing, while converting from an enum does not check that the value is defined. Small and
 * Doors add a byte-sized enum and a flags enum, whose ranges and combinations Language does not
 * cover.
 */
using Cobble.Logging;
using Trellis.Localization;

namespace TesselGame.Tests.Remote;

public sealed class EnumUtilityTests
{
    private enum Small : byte
    {
        None = 0,
        One = 1,
        Max = 255,
    }

    [Flags]
    private enum Doors
    {
        None = 0,
        Front = 1,
        Rear = 2,
    }

    [Theory]
    [InlineData(0, Language.Unspecified)]
    [InlineData(8, Language.ChineseSimplified)]
    [InlineData(14, Language.English)]
    [InlineData(28, Language.Korean)]
    [InlineData(51, Language.Unspecified)]
    [InlineData(-1, Language.Unspecified)]
    [InlineData(int.MaxValue, Language.Unspecified)]
    public void A_number_gives_its_language_and_an_unknown_number_the_unspecified_one(int number, Language expected)
    {
        Assert.Equal(expected, EnumUtility.IntConvertToEnum<Language>(number));
    }

    /// <summary>
    /// A plain cast to byte would wrap -255 to 1 and give One, so that row proves the range is
    /// checked before the conversion; 256 would wrap to 0 and look right either way.
    /// </summary>
    [Theory]
    [InlineData(255, Small.Max)]
    [InlineData(256, Small.None)] // outside the byte range: names nothing
    [InlineData(-255, Small.None)]
    [InlineData(3, Doors.None)] // a flag combination is not a defined constant
    public void Numbers_for_narrow_and_flag_enums_are_checked_against_defined_constants(int number, object expected)
    {
        // Attribute arguments arrive as objects, so the type of the expected value selects which
        // enum to convert to.
        object actual = expected is Small ? EnumUtility.IntConvertToEnum<Small>(number) : EnumUtility.IntConvertToEnum<Doors>(number);
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Matching is case-sensitive, so "english" fails, but digits are accepted as a number: "14"
    /// gives English.
    /// </summary>
    [Theory]
    [InlineData("English", Language.English)]
    [InlineData("14", Language.English)]
    [InlineData("english", Language.Unspecified)]
    [InlineData("Klingon", Language.Unspecified)]
    [InlineData("", Language.Unspecified)]
    public void A_name_parses_exactly_and_a_failure_gives_the_default(string text, Language expected)
    {
        Assert.Equal(expected, EnumUtility.StringConvertToEnum<Language>(text));
    }

    [Fact]
    public void A_failed_parse_is_logged_with_the_text_and_the_reason()
    {
        using var log = new LogCapture(LogChannel.App);

        Assert.Equal(Language.Unspecified, EnumUtility.StringConvertToEnum<Language>("Atlantean"));
        // Null fails like any unknown name. It adds nothing to the message, so the text checked
        // below has no name between its two halves.
        Assert.Equal(Doors.None, EnumUtility.StringConvertToEnum<Doors>(null!));
        Assert.True(log.Has(LogLevel.Error, "转换枚举Atlantean失败:"));
        Assert.True(log.Has(LogLevel.Error, "转换枚举失败:"));
    }

    [Fact]
    public void Values_convert_to_names_and_integers()
    {
        Assert.Equal("Korean", EnumUtility.EnumConvertToString(Language.Korean));
        // A number without a constant has no name and gives null, not the text "99".
        Assert.Null(EnumUtility.EnumConvertToString((Language)99));
        Assert.Equal(255, EnumUtility.EnumConvertToInt(Small.Max));
        // Flag combinations convert to their number even though 3 does not convert back to Doors,
        // so only defined values survive the round trip tested next.
        Assert.Equal(3, EnumUtility.EnumConvertToInt(Doors.Front | Doors.Rear));
        Assert.Equal(Language.ChineseTraditional, EnumUtility.IntConvertToEnum<Language>(EnumUtility.EnumConvertToInt(Language.ChineseTraditional)));
    }
}
