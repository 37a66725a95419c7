/*
 * Holds the registered toggles in registration order and turns the others off when one is reported
 * on. Registration fills the list that the queries, the bulk switching and the start-up choice
 * read. Both switching loops walk a copy, since callbacks may change the list, and raise
 * AllowSwitchOff only around the change.
 */
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Ui;

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : UiBehaviour
{
    private List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
            if (t.IsOn) return true;
        return false;
    }

    internal bool AnyOtherOn(Toggle except)
    {
        foreach (var t in _toggles)
            if (!ReferenceEquals(t, except) && t.IsOn) return true;
        return false;
    }

    public void ActiveToggles(List<Toggle> into)
    {
        into.Clear();
        foreach (var t in _toggles)
            if (t.IsOn) into.Add(t);
    }

    /// <summary>Turns every toggle off, when switching off is allowed.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        // The finally block restores the caller's setting even if a toggle's setter throws, so the
        // override cannot outlast the call.
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
            {
                if (sendCallback) t.IsOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally { AllowSwitchOff = allow; }
    }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool sendCallback)
    {
        foreach (var t in _toggles.ToArray())
        {
            // IsOn is read at each step because a callback from an earlier toggle may already have
            // switched this one off.
            if (ReferenceEquals(t, on) || !t.IsOn) continue;
            var allow = AllowSwitchOff;
            AllowSwitchOff = true;
            try
            {
                if (sendCallback) t.IsOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
            finally { AllowSwitchOff = allow; }
        }
    }

    /// <summary>
    /// Picks the earliest registered toggle, so toggles must register before this runs; an empty
    /// group is left alone.
    /// </summary>
    protected internal override void Start()
    {
        // Without switching off, a group starts with one toggle on.
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].IsOn = true;
    }

    protected internal override void OnInstantiated(Component source) => _toggles = new List<Toggle>();
}
