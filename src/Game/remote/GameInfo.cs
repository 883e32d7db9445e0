using System.Globalization;
using System.Text;

namespace TesselGame;

/// <summary>
/// The switch configuration of the game, as the switch server sends it (coded, inside a <see cref="ServerRsp"/>).
/// JSON member names are the field names exactly.
/// </summary>
public sealed class GameInfo
{
    public int vc;
    /// <summary>0 puts every user under the area limit.</summary>
    public int ivc;
    /// <summary>1 frees every user from the area limit.</summary>
    public int swa;
    public int ps;
    /// <summary>The configuration counts only when this is 1.</summary>
    public int ok;
    public string? name;
    public string? channel;
    /// <summary>Address of the region lookup; also the heartbeat's second check.</summary>
    public string? url;
    public string? f_state;
    /// <summary>Key paths ("outer|inner") of the region reply's values.</summary>
    public string? l_country;
    public string? l_pro;
    public string? l_city;
    public string? l_area;
    public string? l_ip;
    /// <summary>Limited areas of the server.</summary>
    public string[]? areas;
    /// <summary>Countries in which the switch may be on.</summary>
    public string[]? countries;
    public int h_ClickRate;
    /// <summary>Test device ids.</summary>
    public string[]? dvids;
    public string[]? dvidsO;
    public string[]? dvidsV;
    public string[]? dvidsH;
    public int[]? crtao;
    public int[]? crtav;
    public int[]? crtah;
    /// <summary>Click-rate lists per mini-game platform.</summary>
    public int[]? crtmo;
    public int[]? crtmv;
    public int[]? crtmh;
    public int[]? crtmt;
    public int[]? crtmw;

    /// <summary>Every field in declaration order as "name: value", separated by ", ".</summary>
    public override string ToString()
    {
        var sb = new StringBuilder(512);
        Add(sb, nameof(vc), vc); Add(sb, nameof(ivc), ivc); Add(sb, nameof(swa), swa); Add(sb, nameof(ps), ps); Add(sb, nameof(ok), ok);
        Add(sb, nameof(name), name); Add(sb, nameof(channel), channel); Add(sb, nameof(url), url); Add(sb, nameof(f_state), f_state);
        Add(sb, nameof(l_country), l_country); Add(sb, nameof(l_pro), l_pro); Add(sb, nameof(l_city), l_city); Add(sb, nameof(l_area), l_area);
        Add(sb, nameof(l_ip), l_ip); Add(sb, nameof(areas), areas); Add(sb, nameof(countries), countries); Add(sb, nameof(h_ClickRate), h_ClickRate);
        Add(sb, nameof(dvids), dvids); Add(sb, nameof(dvidsO), dvidsO); Add(sb, nameof(dvidsV), dvidsV); Add(sb, nameof(dvidsH), dvidsH);
        Add(sb, nameof(crtao), crtao); Add(sb, nameof(crtav), crtav); Add(sb, nameof(crtah), crtah); Add(sb, nameof(crtmo), crtmo);
        Add(sb, nameof(crtmv), crtmv); Add(sb, nameof(crtmh), crtmh); Add(sb, nameof(crtmt), crtmt); Add(sb, nameof(crtmw), crtmw);
        return sb.ToString();
    }

    private static void Add(StringBuilder sb, string name, int value) => Start(sb, name).Append(value.ToString(CultureInfo.InvariantCulture));

    private static void Add(StringBuilder sb, string name, string? value) => Start(sb, name).Append(value);

    private static void Add(StringBuilder sb, string name, string[]? values) => Start(sb, name).Append(values == null ? "" : "[" + string.Join(", ", values) + "]");

    private static void Add(StringBuilder sb, string name, int[]? values) =>
        Start(sb, name).Append(values == null ? "" : "[" + string.Join(", ", values.Select(v => v.ToString(CultureInfo.InvariantCulture))) + "]");

    private static StringBuilder Start(StringBuilder sb, string name) => (sb.Length > 0 ? sb.Append(", ") : sb).Append(name).Append(": ");
}
