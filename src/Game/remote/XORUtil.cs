using Cobble.Logging;

namespace TesselGame;

/// <summary>
/// Codes and decodes text with a repeating text key, unit for unit: output unit i is input unit i
/// exclusive-or key unit (i mod key length). No bytes, no encoding step: coding twice gives the input back.
/// The key is a build setting shared with the switch server, kept in the text asset
/// Assets/GameMain/Configs/SwitchKey.txt and read once, on first use.
/// </summary>
public static class XORUtil
{
    /// <summary>Asset path of the key file, relative to the app folder.</summary>
    public const string KeyAssetPath = "Assets/GameMain/Configs/SwitchKey.txt";

    /// <summary>Coding on; when false both operations return their input unchanged.</summary>
    public static bool enable = true;

    private static readonly Lock s_keyGate = new();
    private static string? s_key;

    /// <summary>The coding key: the key file's text unless <see cref="SetKey"/> gave another. Empty means coding is the identity.</summary>
    public static string KEY
    {
        get
        {
            var key = Volatile.Read(ref s_key);
            if (key != null) return key;
            lock (s_keyGate)
            {
                if (s_key == null) Volatile.Write(ref s_key, LoadKey(Path.Combine(AppContext.BaseDirectory, KeyAssetPath)));
                return s_key!;
            }
        }
    }

    /// <summary>
    /// Replaces the key (for a build whose records carry it). An empty or absent key is logged as an
    /// error and makes coding the identity until a usable key is set.
    /// </summary>
    public static void SetKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) Log.Error(LogChannel.App, "XORUtil: 密钥为空，编码将原样返回");
        lock (s_keyGate) Volatile.Write(ref s_key, key ?? "");
    }

    /// <summary>The coded text: same length, each unit exclusive-or the key's unit at i mod key length.</summary>
    public static string Encrypt(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!enable) return data;
        var key = KEY;
        if (key.Length == 0 || data.Length == 0) return data;
        return string.Create(data.Length, (data, key), static (span, state) =>
        {
            var (input, k) = state;
            for (int i = 0; i < span.Length; i++) span[i] = (char)(input[i] ^ k[i % k.Length]);
        });
    }

    /// <summary>The decoded text: coding with the same key undoes itself.</summary>
    public static string Decrypt(string encryptedData)
    {
        ArgumentNullException.ThrowIfNull(encryptedData);
        return enable ? Encrypt(encryptedData) : encryptedData;
    }

    /// <summary>Forgets the key so that the next use reads the key file again.</summary>
    internal static void ReloadKey()
    {
        lock (s_keyGate) Volatile.Write(ref s_key, null);
    }

    /// <summary>
    /// Reads a key file: its text without a trailing line break. A missing, unreadable or empty file is
    /// logged as an error and gives the empty key.
    /// </summary>
    internal static string LoadKey(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogChannel.App, $"XORUtil: 读取密钥文件【{path}】失败：{ex.Message}，编码将原样返回");
            return "";
        }
        // Editors end files with a line break; it is not part of the key.
        text = text.TrimEnd('\r', '\n');
        if (text.Length == 0) Log.Error(LogChannel.App, $"XORUtil: 密钥文件【{path}】为空，编码将原样返回");
        return text;
    }
}
