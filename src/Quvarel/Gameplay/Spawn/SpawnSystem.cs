using System.Collections;
using Quvarel.Level;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Spawn;

/// <summary>Reads the level, keeps its queue of events and dispatches each one when the music clock reaches it.</summary>
public partial class SpawnSystem : Behaviour
{
    public static SpawnSystem? Instance { get; internal set; }

    public Queue<Event> eventQueue = new();
    public Event? nextEvent;
    public bool end;
    public bool debugEvent;
    public Queue<Event> debugQueue = new();
    public Event? nextEventDebug;
    public float musicBegin;
    public float musicEnd;
    public Transform? warningContainer;
    public Transform? linkContainer;
    public LevelTrack? track;
    public List<int> kitsList = new();
    public float starTimeOffset = 1f;
    public float eventTimeOffset = 2f;

    public AudioSource? audioSource => Core.GameUtilities.audioObject;

    public virtual void ProcessEvent(Event e) { }
    public void StartSpawnCoroutine() => StartCoroutine(SpawnCoroutine());
    public IEnumerator SpawnCoroutine() { yield break; }
    public virtual void Reset() { }
}
