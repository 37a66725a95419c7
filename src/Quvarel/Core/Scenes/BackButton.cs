using Quvarel.Platform.Engine;

namespace Quvarel.Core.Scenes;

/// <summary>
/// The global stack of back-key handlers. The newest handler gets the key first; the walk stops at the first one
/// that returns true. Screens push a handler when they open and remove it when they close.
/// </summary>
public sealed class BackButton : Behaviour
{
    /// <summary>The handlers, oldest first.</summary>
    public List<Func<bool>> backAction { get; private set; } = new();

    protected override void Awake() => backAction = new List<Func<bool>>();

    public void Add(Func<bool> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        backAction.Add(handler);
    }

    /// <summary>Removes the oldest equal handler (same operation on the same object), if any.</summary>
    public bool Remove(Func<bool> handler)
    {
        if (handler != null) backAction.Remove(handler);
        return true;
    }

    public void Clear() => backAction.Clear();

    protected override void Update()
    {
        // Escape in a focused text field cancels the edit; it is not the back key then.
        if (Platform.Input.Input.BackPressed && Platform.Ui.InputField.Focused == null) HandleBack();
    }

    /// <summary>
    /// One press of the back key, newest handler first. Handlers may add or remove entries while the walk runs:
    /// the walk goes over the stack as it was when the key went down, skips entries removed meanwhile and leaves
    /// entries added meanwhile for the next press, so a handler that removes older entries and returns false can
    /// neither make the walk run past the end nor run a handler twice.
    /// </summary>
    public void HandleBack()
    {
        if (backAction.Count == 0) return;
        var snapshot = backAction.ToArray();
        for (var i = snapshot.Length - 1; i >= 0; i--)
        {
            var handler = snapshot[i];
            if (i < snapshot.Length - 1 && !backAction.Contains(handler)) continue;
            bool handled;
            try { handled = handler(); }
            catch (Exception e)
            {
                // A broken handler must not keep the key from the older ones.
                Logger.LogException(e);
                handled = false;
            }
            if (handled) return;
        }
    }
}
