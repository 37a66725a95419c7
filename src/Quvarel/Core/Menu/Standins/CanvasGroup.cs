using Quvarel.Platform.Engine;

namespace Quvarel.Core.Menu.Standins;

/// <summary>Stand-in canvas group: alpha for its element and everything under it, and whether it takes input.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
