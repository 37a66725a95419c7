using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Core.Widgets;

/// <summary>Keeps a scene's shared materials referenced as long as the scene lives; no behaviour of its own.</summary>
public sealed class MaterialList : Behaviour
{
    public List<Material> materialList = new();
}
