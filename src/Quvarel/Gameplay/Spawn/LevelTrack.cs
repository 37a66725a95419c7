using System.Collections;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Spawn;

/// <summary>A level taken from a bundle: its sequence text or binary body, decor and music.</summary>
public sealed class LevelTrack : Behaviour
{
    public string seqData = "";
    public string sebData = "";
    public AudioClip? clip;
    public byte[]? nseqData;
    public bool nseq;

    public IEnumerator InitFromAssetBundle(string bundleName, bool hard)
    {
        yield break;
    }
}
