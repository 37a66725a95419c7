using System.Collections;
using System.Numerics;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Spawn;

/// <summary>Scrolls every direct child along its own z at <see cref="speed"/>; the level's road scroller.</summary>
public sealed class MoveChilds : Behaviour
{
    /// <summary>World units per second; SPEED events write it.</summary>
    public float speed = 2f;

    private Coroutine? _task;

    protected override void OnEnable() => _task = StartCoroutine(Scroll());

    protected override void OnDisable()
    {
        StopCoroutine(_task);
        _task = null;
    }

    private IEnumerator Scroll()
    {
        while (true)
        {
            var t = Transform;
            var step = speed * Time.DeltaTime;
            // Scaled time: the road stands still while the game is paused.
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                child.LocalPosition += Vector3.Transform(new Vector3(0, 0, step), child.LocalRotation);
            }
            yield return null;
        }
    }
}
