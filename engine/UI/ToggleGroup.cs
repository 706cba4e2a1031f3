using PocketParty.Engine.Core;

namespace PocketParty.Engine.UI;

/// <summary>Keeps at most one of its toggles on (radio buttons, tabs).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether the player may turn the last toggle that is on off again.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal void TurnedOn(Toggle on)
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (!ReferenceEquals(_toggles[i], on) && _toggles[i].IsOn) _toggles[i].IsOn = false;
    }

    /// <summary>True when another toggle of the group is on.</summary>
    internal bool AnyOtherOn(Toggle t)
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (!ReferenceEquals(_toggles[i], t) && _toggles[i].IsOn) return true;
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].IsOn) return _toggles[i];
            return null;
        }
    }
}
