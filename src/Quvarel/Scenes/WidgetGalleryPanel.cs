/*
 * Counts pulse and pop events separately and rewrites one label after each; Start shows the zero
 * counts before anything arrives, and with no label set the counting simply goes on unseen.
 */
using Quvarel.Platform.Engine;
using Text = Quvarel.Platform.Ui.Text;

namespace Quvarel.Scenes;

/// <summary>Receives the animated panel's events and shows how many arrived.</summary>
internal sealed class WidgetGalleryPanel : Behaviour
{
    public Text? Counter;
    private int _pulses;
    private int _pops;

    public void OnPulse()
    {
        _pulses++;
        Show();
    }

    public void OnPopped(string what)
    {
        _pops++;
        Show();
    }

    protected override void Start() => Show();

    private void Show()
    {
        if (Counter != null) Counter.Value = $"pulses {_pulses}  pops {_pops}";
    }
}
