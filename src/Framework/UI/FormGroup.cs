using Cobble;

namespace Trellis.UI;

/// <summary>
/// A named stack of open forms with a depth. The newest form goes on top, except that a form never goes
/// above one opened with a higher priority. Forms beneath the top are covered; a form that pauses covered
/// forms pauses every form beneath it.
/// </summary>
public sealed class FormGroup
{
    private readonly FormService _service;
    // Index 0 is the top of the group.
    private readonly List<Form> _forms = [];
    private readonly List<Form> _refreshing = [];
    private int _depth;
    private bool _inRefresh;
    private bool _refreshAgain;

    internal FormGroup(FormService service, string name, int depth, IFormGroupHelper helper, SceneObject groupObject)
    {
        _service = service;
        Name = name;
        _depth = depth;
        Helper = helper;
        Object = groupObject;
    }

    public string Name { get; }

    /// <summary>The group's depth; setting it tells the helper and every form in the group.</summary>
    public int Depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            _service.SafeSetDepth(this);
            Refresh();
        }
    }

    /// <summary>The helper component made for this group.</summary>
    public IFormGroupHelper Helper { get; }

    /// <summary>The object the group's forms are placed under.</summary>
    public SceneObject Object { get; }

    public int FormCount => _forms.Count;

    /// <summary>The form on top, or null when the group is empty.</summary>
    public Form? CurrentForm => _forms.Count > 0 ? _forms[0] : null;

    /// <summary>The open forms, top first.</summary>
    public IReadOnlyList<Form> Forms => _forms;

    /// <summary>Whether the form of that serial id is open in this group.</summary>
    public bool HasForm(int serialId) => GetForm(serialId) != null;

    /// <summary>Whether a form of that asset is open in this group.</summary>
    public bool HasForm(string assetName) => GetForm(assetName) != null;

    /// <summary>The form of that serial id open in this group, or null.</summary>
    public Form? GetForm(int serialId)
    {
        for (var i = 0; i < _forms.Count; i++)
            if (_forms[i].SerialId == serialId) return _forms[i];
        return null;
    }

    /// <summary>The top-most open form of that asset, or null.</summary>
    public Form? GetForm(string assetName)
    {
        for (var i = 0; i < _forms.Count; i++)
            if (string.Equals(_forms[i].AssetName, assetName, StringComparison.Ordinal)) return _forms[i];
        return null;
    }

    /// <summary>Every open form of that asset, top first.</summary>
    public Form[] GetForms(string assetName)
    {
        var results = new List<Form>();
        GetForms(assetName, results);
        return [.. results];
    }

    /// <summary>Adds every open form of that asset to <paramref name="results"/>, top first.</summary>
    public void GetForms(string assetName, List<Form> results)
    {
        for (var i = 0; i < _forms.Count; i++)
            if (string.Equals(_forms[i].AssetName, assetName, StringComparison.Ordinal)) results.Add(_forms[i]);
    }

    /// <summary>Puts the form on top of every form of equal or lower priority.</summary>
    internal void Insert(Form form)
    {
        var at = 0;
        while (at < _forms.Count && _forms[at].Priority > form.Priority) at++;
        _forms.Insert(at, form);
    }

    internal bool Remove(Form form) => _forms.Remove(form);

    internal bool Contains(Form form) => _forms.Contains(form);

    /// <summary>
    /// Brings every form's place, cover and pause state in line with the stack, top down. Covering comes
    /// before pausing and resuming before revealing, so the two nest.
    /// </summary>
    internal void Refresh()
    {
        // A hook may open or close forms of this group; the pass then runs again on the new stack.
        if (_inRefresh)
        {
            _refreshAgain = true;
            return;
        }
        _inRefresh = true;
        try
        {
            var passes = 0;
            do
            {
                _refreshAgain = false;
                RefreshOnce();
            }
            while (_refreshAgain && ++passes < 8);
        }
        finally
        {
            _inRefresh = false;
            _refreshing.Clear();
        }
    }

    private void RefreshOnce()
    {
        _refreshing.Clear();
        _refreshing.AddRange(_forms);
        var pausing = false;
        var covering = false;
        var place = _refreshing.Count;
        for (var i = 0; i < _refreshing.Count; i++)
        {
            var form = _refreshing[i];
            if (!form.IsOpen || form.Group != this) continue;
            var depthInGroup = place--;
            form.DepthInGroup = depthInGroup;
            if (form.NotifiedGroupDepth != _depth || form.NotifiedDepthInGroup != depthInGroup)
            {
                form.NotifiedGroupDepth = _depth;
                form.NotifiedDepthInGroup = depthInGroup;
                _service.SafeDepthChanged(form, _depth, depthInGroup);
            }
            if (!form.IsOpen || form.Group != this) continue;
            if (pausing)
            {
                if (!form.IsCovered)
                {
                    form.IsCovered = true;
                    _service.SafeCover(form);
                }
                if (!form.IsPaused)
                {
                    form.IsPaused = true;
                    _service.SafePause(form);
                }
                continue;
            }
            if (form.IsPaused)
            {
                form.IsPaused = false;
                _service.SafeResume(form);
            }
            if (form.PauseCoveredForm) pausing = true;
            if (covering)
            {
                if (!form.IsCovered)
                {
                    form.IsCovered = true;
                    _service.SafeCover(form);
                }
            }
            else
            {
                if (form.IsCovered)
                {
                    form.IsCovered = false;
                    _service.SafeReveal(form);
                }
                covering = true;
            }
        }
        // Later siblings draw later: keep the bottom form first under the group object.
        for (var i = _forms.Count - 1; i >= 0; i--)
        {
            var root = _forms[i].Root;
            if (!root.IsDestroyed && root.Parent == Object) root.Transform.SetAsLastSibling();
        }
    }

    public override string ToString() => $"{Name} (depth {_depth}, {_forms.Count} forms)";
}
