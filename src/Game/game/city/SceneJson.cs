using System.Globalization;
using System.Numerics;
using System.Text;

namespace TesselGame;

/// <summary>
/// A small writer for the engine's scene files: objects with names, poses, components and children, with
/// numbers in a fixed culture-free form and vectors on one line, so generated scenes stay short and diff well.
/// </summary>
public sealed class SceneJson
{
    private readonly StringBuilder m_text = new();
    private int m_indent;
    private readonly Stack<bool> m_first = new();

    public override string ToString() => m_text.ToString();

    public void Comment(string line) => m_text.Append("// ").Append(line).Append('\n');

    public void BeginObject()
    {
        Separator();
        m_text.Append('{');
        m_indent++;
        m_first.Push(true);
    }

    public void EndObject()
    {
        m_indent--;
        m_first.Pop();
        m_text.Append('\n').Append(' ', m_indent * 2).Append('}');
    }

    public void BeginArray(string key)
    {
        Key(key);
        m_text.Append('[');
        m_indent++;
        m_first.Push(true);
    }

    public void EndArray()
    {
        m_indent--;
        m_first.Pop();
        m_text.Append('\n').Append(' ', m_indent * 2).Append(']');
    }

    public void Field(string key, string value)
    {
        Key(key);
        m_text.Append(Quote(value));
    }

    public void Field(string key, float value)
    {
        Key(key);
        m_text.Append(Number(value));
    }

    public void Field(string key, bool value)
    {
        Key(key);
        m_text.Append(value ? "true" : "false");
    }

    /// <summary>A value written as it stands (a vector, a reference, an asset).</summary>
    public void Raw(string key, string json)
    {
        Key(key);
        m_text.Append(json);
    }

    /// <summary>One element of the current array written as it stands.</summary>
    public void Element(string json)
    {
        Separator();
        m_text.Append(json);
    }

    public static string Vector(Vector3 v) => $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]";

    public static string Asset(string path) => $"{{ \"asset\": {Quote(path)} }}";

    public static string Number(float v)
    {
        var rounded = MathF.Round(v, 3);
        if (rounded == 0f) rounded = 0f;
        return rounded.ToString("0.###", CultureInfo.InvariantCulture);
    }

    public static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    private void Key(string key)
    {
        Separator();
        m_text.Append(Quote(key)).Append(": ");
    }

    private void Separator()
    {
        if (m_first.Count == 0) return;
        var first = m_first.Pop();
        if (!first) m_text.Append(',');
        m_first.Push(false);
        m_text.Append('\n').Append(' ', m_indent * 2);
    }
}
