namespace TesselGame;

/// <summary>Escaping of text used as a data part of a web address.</summary>
public static class WebUtility
{
    /// <summary>Characters outside the unreserved set become percent-encoded UTF-8 bytes.</summary>
    public static string EscapeString(string stringToEscape) => Uri.EscapeDataString(stringToEscape);

    /// <summary>Reverses percent-encoding.</summary>
    public static string UnescapeString(string stringToUnescape) => Uri.UnescapeDataString(stringToUnescape);
}
