using System.Numerics;

namespace Quvarel.Gameplay.Animators;

/// <summary>A planned stop of the bear; nothing plans any yet.</summary>
public sealed class BearCheckpoint
{
    public float time;
    public float duration;
    public Vector3 position;
    public bool important;
}
