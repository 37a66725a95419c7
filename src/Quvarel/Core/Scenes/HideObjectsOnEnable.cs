using Quvarel.Platform.Engine;

namespace Quvarel.Core.Scenes;

/// <summary>Shows or hides listed objects when its object is enabled, optionally by whether a hand-over key is present.</summary>
public sealed class HideObjectsOnEnable : Behaviour
{
    public List<GameObject?> objectsToHide = new();
    public bool invert;
    public string keyToCheck = "";

    protected override void OnEnable()
    {
        var show = string.IsNullOrEmpty(keyToCheck) ? invert : LoadSceneHelper.Instance.KeyExists(keyToCheck) != invert;
        Apply(show);
    }

    protected override void OnDisable()
    {
        if (string.IsNullOrEmpty(keyToCheck)) Apply(!invert);
    }

    private void Apply(bool active)
    {
        foreach (var go in objectsToHide)
            if (go != null && !go.IsDestroyed) go.SetActive(active);
    }
}
