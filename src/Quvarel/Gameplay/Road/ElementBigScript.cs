using Quvarel.Gameplay.Core;

namespace Quvarel.Gameplay.Road;

/// <summary>A giant scenery element from the current kit.</summary>
public sealed class ElementBigScript : ElementScript
{
    public override void InitId(int id)
    {
        var kit = GameUtilities.engine?.CurrentKit;
        elem = kit == null ? null : id != 0 ? kit.SpecificGiantElement(id - 1) : kit.RandomGiant();
        if (elem == null)
        {
            RoadPool.Release(GameObject);
            return;
        }
        InitGraphic();
        InitMetadata();
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        // Its kind and id stay as they are; only the road-object state goes.
        ((SpawnObject)this).Reset();
    }
}
