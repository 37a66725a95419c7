/*
 * Exercises the stack of handlers behind the back key, in which the newest entry is asked first
 * and a true result ends the walk. Handlers made by the tests write their names to a shared list,
 * so the list shows who ran and in what order. Tests change the stack between presses, or from
 * inside a handler, to check that the walk copes with entries that vanish under it.
 */
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;

namespace Quvarel.Tests.Startup;

public sealed class BackButtonTests : StartupFixture
{
    private readonly List<string> _calls = new();
    private readonly BackButton _stack;

    public BackButtonTests()
    {
        var go = new GameObject("Global");
        _stack = go.AddComponent<BackButton>();
    }

    /// <summary>
    /// Each call creates a new delegate over its own captured values, so two handlers with the same
    /// name are still not equal.
    /// </summary>
    private Func<bool> Handler(string name, bool result, Action? alsoDo = null) => () =>
    {
        _calls.Add(name);
        alsoDo?.Invoke();
        return result;
    };

    private void PressBack()
    {
        Input.TapKey(Key.Escape);
        Frames(1);
        Frames(1);   // the key is seen released before the next press
    }

    [Fact]
    public void The_newest_handler_runs_first_and_the_walk_stops_at_the_first_true()
    {
        PressBack();   // empty stack: nothing
        _stack.Add(Handler("menu", true));
        _stack.Add(Handler("panel-closed", false));
        _stack.Add(Handler("panel", true));
        PressBack();
        Assert.Equal(["panel"], _calls);
        _calls.Clear();
        // Index 2 is the newest entry, "panel". With it gone the walk passes "panel-closed", which
        // returns false, and ends at "menu".
        _stack.backAction.RemoveAt(2);
        PressBack();
        Assert.Equal(["panel-closed", "menu"], _calls);
    }

    [Fact]
    public void Remove_takes_the_oldest_equal_handler_and_ignores_unknown_ones()
    {
        Func<bool> a = Handler("a", false);
        _stack.Add(a);
        _stack.Add(Handler("b", false));
        _stack.Add(a);
        // This fresh handler is not on the stack, yet Remove reports true and the count stays at
        // 3.
        Assert.True(_stack.Remove(Handler("never", true)));
        Assert.Equal(3, _stack.backAction.Count);
        // The entry at index 0 goes, not the newer copy at index 2, so a ends up at index 1 behind
        // b.
        Assert.True(_stack.Remove(a));
        Assert.Equal(2, _stack.backAction.Count);
        Assert.Same(a, _stack.backAction[1]);
    }

    [Fact]
    public void A_handler_that_removes_older_entries_and_returns_false_neither_overruns_nor_repeats()
    {
        Func<bool> oldest = Handler("oldest", true);
        Func<bool> middle = Handler("middle", true);
        _stack.Add(oldest);
        _stack.Add(middle);
        // Removing both older entries moves this one from index 2 to 0 while it runs. The walk
        // must then neither read index 1, now past the end, nor run this handler again.
        _stack.Add(Handler("newest", false, () =>
        {
            _stack.Remove(oldest);
            _stack.Remove(middle);
        }));
        PressBack();
        Assert.Equal(["newest"], _calls);

        _calls.Clear();
        _stack.Clear();
        _stack.Add(oldest);
        _stack.Add(middle);
        // Here the handler removes itself, so the next older entry, "middle", is still at index 1
        // and must not be skipped.
        _stack.Add(Handler("closes-itself", false, () => _stack.backAction.RemoveAt(2)));
        PressBack();
        Assert.Equal(["closes-itself", "middle"], _calls);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_key_goes_on_to_older_ones()
    {
        _stack.Add(Handler("menu", true));
        _stack.Add(() => throw new InvalidOperationException("broken panel"));
        PressBack();
        Assert.Equal(["menu"], _calls);
        // The exception ends up as one logged problem and does not reach the test.
        Assert.Single(Problems);
    }

    [Fact]
    public void A_visible_blocker_swallows_the_key_for_older_handlers_only()
    {
        var global = new GameObject(GlobalScript.ObjectName);
        global.AddComponent<GlobalScript>().backButton = _stack;
        _stack.Add(Handler("menu", true));
        var loadingPanel = new GameObject("Loading");
        // The blocker arrives after "menu" was added, so it holds back that handler but not ones
        // added later.
        loadingPanel.AddComponent<DisableBackButton>();
        PressBack();
        Assert.Empty(_calls);
        _stack.Add(Handler("newer", true));
        PressBack();
        Assert.Equal(["newer"], _calls);
        _calls.Clear();
        _stack.backAction.RemoveAt(_stack.backAction.Count - 1);
        // Hiding the panel lifts the block, and "menu" gets the key again.
        loadingPanel.SetActive(false);
        PressBack();
        Assert.Equal(["menu"], _calls);
    }
}
