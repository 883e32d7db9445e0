using System.Globalization;
using System.Numerics;
using Cobble;
using Cobble.Logging;
using Trellis.DataTables;

namespace TesselGame;

/// <summary>Loads the app's data tables by name, and parses the composite values a table column may hold.</summary>
public static class DataTableExtension
{
    /// <summary>Prefix of a row class's full type name; the table name's first part completes it (UIForm gives DRUIForm).</summary>
    public const string DataRowClassPrefixName = "TesselGame.DR";

    // Arrays cannot be constants; kept internal so no caller can change them.
    /// <summary>Column separator of a text row: the tab.</summary>
    internal static readonly char[] DataSplitSeparators = ['\t'];

    /// <summary>Stripped from both ends of every column: the quote mark.</summary>
    internal static readonly char[] DataTrimSeparators = ['"'];

    private static readonly char[] ValueSeparators = [','];

    /// <summary>
    /// Creates the table that <paramref name="dataTableName"/> names and fills it from <paramref name="dataTableAssetName"/>
    /// (priority <see cref="Constant.AssetPriority.DataTableAsset"/>); the store reports the outcome with its load events,
    /// carrying <paramref name="userData"/>. "Class" makes the unnamed table of row class DRClass, "Class_Name" its table
    /// Name. A name that is empty, has more than two parts or names no row class starts nothing and so reports nothing:
    /// a warning says so, because a preload that waits for this table would otherwise wait without a trace.
    /// </summary>
    public static void LoadDataTable(this DataTableService dataTableService, string dataTableName, string dataTableAssetName, object? userData)
    {
        if (string.IsNullOrEmpty(dataTableName))
        {
            Log.Warning(LogChannel.App, $"加载数据表失败：表名为空（资源【{dataTableAssetName}】），不会有加载结果");
            return;
        }
        if (dataTableService == null)
        {
            Log.Error(LogChannel.App, $"加载数据表【{dataTableName}】失败：没有数据表组件，不会有加载结果");
            return;
        }

        var parts = dataTableName.Split('_');
        if (parts.Length > 2)
        {
            Log.Warning(LogChannel.App, $"加载数据表【{dataTableName}】失败：表名最多两段（行类_表名），不会有加载结果");
            return;
        }

        var rowTypeName = DataRowClassPrefixName + parts[0];
        var rowType = typeof(DataTableExtension).Assembly.GetType(rowTypeName, throwOnError: false);
        if (rowType == null || !typeof(IDataRow).IsAssignableFrom(rowType))
        {
            Log.Warning(LogChannel.App, $"加载数据表【{dataTableName}】失败：没有行类【{rowTypeName}】，不会有加载结果");
            return;
        }

        var name = parts.Length == 2 ? parts[1] : null;
        var table = dataTableService.CreateDataTable(rowType, name);
        if (table == null)
        {
            // The store has logged why (most often: the table exists already).
            Log.Warning(LogChannel.App, $"加载数据表【{dataTableName}】失败：无法创建数据表，不会有加载结果");
            return;
        }
        table.ReadData(dataTableAssetName, Constant.AssetPriority.DataTableAsset, userData);
    }

    /// <summary>"r,g,b,a" as four bytes.</summary>
    public static Color ParseColor32(string value)
    {
        var parts = SplitValue(value, 4, "Color32");
        return new Color(ParseByte(parts[0]), ParseByte(parts[1]), ParseByte(parts[2]), ParseByte(parts[3]));
    }

    /// <summary>"r,g,b,a" as four floats in 0..1.</summary>
    public static Color ParseColor(string value)
    {
        var parts = SplitValue(value, 4, "Color");
        return Color.FromFloats(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]), ParseFloat(parts[3]));
    }

    /// <summary>"x,y,z,w" as four floats.</summary>
    public static Quaternion ParseQuaternion(string value)
    {
        var parts = SplitValue(value, 4, "Quaternion");
        return new Quaternion(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]), ParseFloat(parts[3]));
    }

    /// <summary>"x,y,width,height" as four floats.</summary>
    public static RectF ParseRect(string value)
    {
        var parts = SplitValue(value, 4, "Rect");
        return new RectF(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]), ParseFloat(parts[3]));
    }

    /// <summary>"x,y" as two floats.</summary>
    public static Vector2 ParseVector2(string value)
    {
        var parts = SplitValue(value, 2, "Vector2");
        return new Vector2(ParseFloat(parts[0]), ParseFloat(parts[1]));
    }

    /// <summary>"x,y,z" as three floats.</summary>
    public static Vector3 ParseVector3(string value)
    {
        var parts = SplitValue(value, 3, "Vector3");
        return new Vector3(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]));
    }

    /// <summary>"x,y,z,w" as four floats.</summary>
    public static Vector4 ParseVector4(string value)
    {
        var parts = SplitValue(value, 4, "Vector4");
        return new Vector4(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]), ParseFloat(parts[3]));
    }

    private static string[] SplitValue(string value, int count, string kind)
    {
        ArgumentNullException.ThrowIfNull(value);
        var parts = value.Split(ValueSeparators);
        return parts.Length == count
            ? parts
            : throw new FormatException($"a {kind} needs {count} comma-separated values, \"{value}\" has {parts.Length}");
    }

    private static byte ParseByte(string text) => byte.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static float ParseFloat(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
