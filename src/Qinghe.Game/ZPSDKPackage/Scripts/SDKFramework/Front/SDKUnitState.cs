namespace Qinghe.Game;

/// <summary>Listeners told (sdkType, selected) when a package's selection flags change.</summary>
public sealed class SDKSelectedChangeEvent
{
    private readonly List<Action<string, bool>> _listeners = new();

    public void AddListener(Action<string, bool> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<string, bool> listener) => _listeners.Remove(listener);

    public void Invoke(string sdkType, bool selected)
    {
        foreach (var l in _listeners.ToArray()) l(sdkType, selected);
    }
}

/// <summary>One service package of the build and which of its parts are used.</summary>
public sealed class SDKUnitState
{
    private bool _selected;
    private bool _bannerSelected = true;
    private bool _interSelected = true;
    private bool _videoSelected = true;

    public SDKUnitInfo sdkInfo = new();
    public SDKPackageTheme sdkTheme;
    /// <summary>The whole package name, e.g. "Ads_TouTiaoAds".</summary>
    public string sdkType = "";
    /// <summary>The part after "_", from which manager class names are made.</summary>
    public string sdkName = "";
    public readonly SDKSelectedChangeEvent onSelectedChange = new();

    public bool selected
    {
        get => _selected;
        set
        {
            if (_selected == value) return;
            _selected = value;
            onSelectedChange.Invoke(sdkType, value);
        }
    }

    public bool bannerSelected
    {
        get => _bannerSelected;
        set => SetFormat(ref _bannerSelected, value);
    }

    public bool interSelected
    {
        get => _interSelected;
        set => SetFormat(ref _interSelected, value);
    }

    public bool videoSelected
    {
        get => _videoSelected;
        set => SetFormat(ref _videoSelected, value);
    }

    private void SetFormat(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        onSelectedChange.Invoke(sdkType, _selected);
    }
}
