using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Ui;

/// <summary>Base of interface components: they live on objects with a <see cref="Ui.RectTransform"/>.</summary>
public abstract class UiBehaviour : Behaviour
{
    /// <summary>The object's rect transform; interface components need one.</summary>
    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"{this} needs an object made with a RectTransform");

    internal RectTransform? RectOrNull => Owner?.Transform as RectTransform;
}
