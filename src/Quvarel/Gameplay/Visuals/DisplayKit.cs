using System.Collections;
using Quvarel.Content;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Visuals;

/// <summary>
/// Draws every texture a level's kits will show once, on a few hidden renderers, while the level start's fade
/// still covers the screen, so no texture is first drawn mid-play. At most one texture per renderer per frame.
/// </summary>
public sealed class DisplayKit : Behaviour
{
    public MeshRenderer[] renderers = [];
    public List<Material> matList = new();
    public Queue<Texture2D> queue = new();
    public Sprite?[]? defaultSprites = [];

    /// <summary>Textures drawn so far, in order (what the warm-up has put on a renderer).</summary>
    public List<Texture2D> Drawn { get; } = new();

    protected override void Start()
    {
        queue = new Queue<Texture2D>();
        matList = new List<Material>();
        foreach (var r in renderers)
        {
            if (r == null) continue;
            r.Enabled = true;
            // Each surface draws with a material of its own, so one texture per surface per frame.
            r.Material ??= new Material("warm-up " + matList.Count);
            r.Mesh ??= PrimitiveMeshes.Get(PrimitiveKind.Quad);
            matList.Add(r.Material);
        }
        AddDefaultSprites();
    }

    public void AddDefaultSprites()
    {
        if (defaultSprites == null) return;
        BeginIfEmpty();
        foreach (var s in defaultSprites)
            if (s != null) queue.Enqueue(s.Texture);
        defaultSprites = null;
    }

    public void QueueKit(Kit k)
    {
        BeginIfEmpty();
        Texture2D?[] own = [k.BgClose, k.BgFar, k.BgMattePaint, k.borderLeft, k.borderRight, k.noBorderLeft, k.noBorderRight, k.roadCenter, k.roadLeft, k.roadRight];
        foreach (var t in own)
            if (t != null) queue.Enqueue(t);
        KitElementAsset?[][] lists =
        [
            k.GiantElement, k.ObstaclesBackMedium, k.ObstaclesBackSmall, k.ObstaclesFrontLarge, k.ObstaclesFrontMedium,
            k.ObstaclesFrontSmall, k.ObstaclesMoving, k.PropLarge, k.PropMoving, k.PropSmall,
        ];
        foreach (var list in lists)
            foreach (var e in list)
            {
                if (e?.baseVisual == null) continue;
                foreach (var s in e.baseVisual.sprites)
                    if (s != null) queue.Enqueue(s.Texture);
            }
    }

    private void BeginIfEmpty()
    {
        if (queue.Count == 0 && GameObject.ActiveInHierarchy) StartCoroutine(Display());
    }

    public IEnumerator Display()
    {
        yield return null;
        while (queue.Count > 0)
        {
            foreach (var m in matList)
            {
                if (queue.Count == 0) break;
                var t = queue.Dequeue();
                m.MainTexture = t;
                Drawn.Add(t);
            }
            yield return null;
        }
    }

    public IEnumerator WaitForFinish()
    {
        yield return null;
        while (queue.Count > 0) yield return null;
    }

    public void Stop() => GameObject.SetActive(false);
}
