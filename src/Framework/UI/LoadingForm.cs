/*
 * Holds the details of one open request, fixed at construction: the constructor stores its
 * arguments unchecked and the get-only properties hand them back.
 */
namespace Trellis.UI;

/// <summary>An open request whose template is still loading.</summary>
internal sealed class LoadingForm
{
    public LoadingForm(int serialId, string assetName, FormGroup group, int priority, bool pauseCoveredForm, object? userData, double startedAt)
    {
        SerialId = serialId;
        AssetName = assetName;
        Group = group;
        Priority = priority;
        PauseCoveredForm = pauseCoveredForm;
        UserData = userData;
        StartedAt = startedAt;
    }

    public int SerialId { get; }
    public string AssetName { get; }
    public FormGroup Group { get; }
    public int Priority { get; }
    public bool PauseCoveredForm { get; }
    /// <summary>
    /// The same reference the constructor was given, or null, so later changes to that object show
    /// here.
    /// </summary>
    public object? UserData { get; }
    public double StartedAt { get; }
}
