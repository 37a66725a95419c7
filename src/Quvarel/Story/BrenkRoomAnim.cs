using Quvarel.Core;
using Quvarel.Platform.Engine;

namespace Quvarel.Story;

/// <summary>
/// The room character of the main hub. The animated version is not in the game yet; until then each call only
/// records itself so the hub's flow can be followed in the log and the tests.
/// </summary>
public sealed class BrenkRoomAnim : Behaviour
{
    /// <summary>The calls received, oldest first.</summary>
    public List<string> calls { get; } = new();

    private void Note(string what)
    {
        calls.Add(what);
        Logger.Log("Room character stand-in: " + what);
    }

    public void LayDown(bool idleAfter) => Note("LayDown(" + idleAfter + ")");
    public void LevelExit(bool fast) => Note("LevelExit(" + fast + ")");
    public void Sleep() => Note("Sleep");
    public void PlayAnimation(string name) => Note("PlayAnimation(" + name + ")");
}
