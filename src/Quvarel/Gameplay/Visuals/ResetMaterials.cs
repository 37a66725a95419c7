using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Visuals;

/// <summary>Paints a mesh's shared materials white (or a chosen colour) for two seconds, then removes itself.</summary>
public sealed class ResetMaterials : Behaviour
{
    public const float Lifetime = 2f;

    public List<Material> meshRenderer = new();
    public bool otherColor;
    public Color colorOverride = Color.White;

    protected override void Start() => GameObject.Destroy(this, Lifetime);

    protected override void Update()
    {
        var colour = otherColor ? colorOverride : Color.White;
        foreach (var m in meshRenderer) m.Color = colour;
    }
}
