using DevServer;

namespace TesselGame.Tests.Remote;

/// <summary>The DevServer codes the configuration as the game decodes it, for every unit the coding can produce.</summary>
public sealed class PayloadTests
{
    [Fact]
    public void A_coded_text_whose_units_become_unpaired_surrogates_travels_through_the_envelope_unchanged()
    {
        var key = XORUtil.KEY;
        var coder = new PayloadCoder(key);
        // 西 (U+897F) under the key's CJK units gives units in the surrogate range, which serializers replace.
        var text = "{\"areas\":[\"广西" + new string('西', key.Length * 2) + "\"],\"ok\":1}";
        var coded = coder.Code(text);
        Assert.Contains(coded, char.IsSurrogate);

        var rsp = ServerRsp.Parse("{\"code\":0,\"msg\":\"ok\",\"data\":" + PayloadCoder.EscapeJsonString(coded) + "}");

        Assert.NotNull(rsp);
        Assert.Equal(coded, rsp.data);
        Assert.Equal(text, XORUtil.Decrypt(rsp.data!));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    public void An_envelope_that_is_not_a_json_object_reads_as_none(string text) => Assert.Null(ServerRsp.Parse(text));
}
