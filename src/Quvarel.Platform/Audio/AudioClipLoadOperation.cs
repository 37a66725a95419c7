using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Audio;

/// <summary>A clip decoding on a worker thread. Done (and <see cref="Result"/> set) on the main thread, in the audio update.</summary>
public sealed class AudioClipLoadOperation : AsyncOperation
{
    private static readonly List<AudioClipLoadOperation> Pending = [];
    private Task<AudioClipLoadResult>? _task;

    private AudioClipLoadOperation() { }

    public AudioClipLoadResult Result { get; private set; }

    internal static AudioClipLoadOperation Start(Func<AudioClipLoadResult> load)
    {
        var op = new AudioClipLoadOperation();
        op._task = Task.Run(() =>
        {
            try { return load(); }
            catch (Exception e) when (e is not OutOfMemoryException) { return AudioClipLoadResult.Failure(e.Message); }
            catch (OutOfMemoryException) { return AudioClipLoadResult.Failure("not enough memory to decode the sound"); }
        });
        lock (Pending) Pending.Add(op);
        return op;
    }

    /// <summary>Completes finished loads; the audio update calls it once per frame.</summary>
    internal static void Poll()
    {
        AudioClipLoadOperation[] done;
        lock (Pending)
        {
            if (Pending.Count == 0) return;
            done = Pending.Where(p => p._task!.IsCompleted).ToArray();
            foreach (var d in done) Pending.Remove(d);
        }
        foreach (var op in done)
        {
            op.Result = op._task!.Result;
            op.Complete();
        }
    }

    /// <summary>Blocks until the decode is finished and completes it at once (tests, tools).</summary>
    public AudioClipLoadResult Wait()
    {
        _task!.Wait();
        lock (Pending) Pending.Remove(this);
        if (!IsDone)
        {
            Result = _task.Result;
            Complete();
        }
        return Result;
    }
}
