namespace DevServer;

/// <summary>One region the lookup can answer with.</summary>
public sealed record RegionPreset(string Name, string Country, string Province, string City, string District);

/// <summary>The regions the lookup knows, by name.</summary>
public static class RegionPresets
{
    /// <summary>The region answered when none is chosen.</summary>
    public const string DefaultName = "shenzhen";

    private static readonly RegionPreset[] s_all =
    [
        new("shenzhen", "中国", "广东省", "深圳市", "南山区"),
        new("beijing", "中国", "北京市", "北京市", "海淀区"),
        new("shanghai", "中国", "上海市", "上海市", "浦东新区"),
        new("nanning", "中国", "广西壮族自治区", "南宁市", "青秀区"),
        new("overseas", "美国", "California", "Los Angeles", "Downtown"),
        new("nocity", "中国", "广东省", "", ""),
    ];

    /// <summary>Every preset name.</summary>
    public static IEnumerable<string> Names => s_all.Select(r => r.Name);

    public static bool Exists(string name) => Find(name) != null;

    /// <summary>The preset of that name (any letter case), or null.</summary>
    public static RegionPreset? Find(string? name) =>
        s_all.FirstOrDefault(r => string.Equals(r.Name, name, StringComparison.OrdinalIgnoreCase));
}
