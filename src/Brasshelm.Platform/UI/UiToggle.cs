using System.Numerics;

namespace Brasshelm.Platform.UI;

/// <summary>An on/off switch; a click flips it. In a group, one toggle is on at a time.</summary>
public sealed class UiToggle : UiSelectable
{
    private bool _on;
    private UiToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();
    /// <summary>Shown while on (a check mark); hidden while off.</summary>
    public SceneObject? Graphic { get; set; }

    public bool IsOn
    {
        get => _on;
        set => Set(value, true);
    }

    public UiToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_on) _group?.TurnOthersOff(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool notify)
    {
        if (_on == value) { ShowGraphic(); return; }
        _on = value;
        ShowGraphic();
        if (_on) _group?.TurnOthersOff(this);
        if (notify) OnValueChanged.Invoke(_on);
    }

    private void ShowGraphic()
    {
        if (Graphic != null && Graphic.ActiveSelf != _on) Graphic.SetActive(_on);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        OnValueChanged.Owner = Obj.Name;
        ShowGraphic();
    }

    private protected override void OnPressEnded(Vector2 p, bool activated)
    {
        if (!activated) return;
        if (_on && _group != null && !_group.AllowSwitchOff) return;
        IsOn = !_on;
        UiSystem.Of(Engine).RaiseClicked(this);
    }

    protected override void OnDestroy() => _group?.Remove(this);
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class UiToggleGroup : Script
{
    private readonly List<UiToggle> _toggles = new();

    /// <summary>Whether clicking the toggle that is on turns it off (leaving none on).</summary>
    public bool AllowSwitchOff { get; set; }

    public UiToggle? ActiveToggle => _toggles.Find(t => t.IsOn);

    internal void Add(UiToggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Remove(UiToggle t) => _toggles.Remove(t);

    internal void TurnOthersOff(UiToggle keep)
    {
        foreach (var t in _toggles.ToArray())
            if (t != keep && t.IsOn) t.Set(false, true);
    }
}
