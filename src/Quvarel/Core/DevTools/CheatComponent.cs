using Quvarel.Platform.Engine;

namespace Quvarel.Core.DevTools;

/// <summary>A hidden double tap (under 0.5 s) that shows or hides a set of objects.</summary>
public sealed class CheatComponent : Behaviour
{
    public float lastCheatTap;
    public bool unlockAll;
    public GameObject[] objectToEnable = [];

    protected override void Start() => RefreshObjects();

    public void CheatTap()
    {
        var now = (float)Time.UnscaledTime;
        if (lastCheatTap > 0 && now - lastCheatTap < 0.5f)
        {
            unlockAll = !unlockAll;
            RefreshObjects();
            lastCheatTap = 0;
        }
        else lastCheatTap = now;
    }

    public void RefreshObjects()
    {
        foreach (var o in objectToEnable) o.SetActive(unlockAll);
    }
}
