using System.Numerics;
using Quvarel.Platform.Rendering;

namespace Quvarel.Content;

/// <summary>What a kit shows on the road and behind it: textures, fog, curvature and the road pieces' settings.</summary>
public partial class Kit
{
    public Texture2D? background, layerFar, layerClose;
    public Texture2D? roadLeft, roadLeftLight, roadCenter, roadCenterLight, roadRight, roadRightLight;
    public Texture2D? borderLeft, borderLeftLight, borderRight, borderRightLight;
    public Texture2D? noBorderLeft, noBorderLeftLight, noBorderRight, noBorderRightLight;
    public Color fogColor = new(0.31f, 0.388f, 0.451f, 1f);
    public float fogStart = 20f;
    public float fogEnd = 200f;
    public Vector3 curvature = new(0.0015f, 0f, 0.002f);
    public RoadConfig roadLeftConf = new(), roadCenterConf = new(), roadRightConf = new();
    public RoadConfig borderLeftConf = new(), noBorderLeftConf = new(), borderRightConf = new(), noBorderRightConf = new();
    public bool loopAnim;
    /// <summary>Set once the missing textures and piece settings were generated for this kit.</summary>
    public bool looksFilled;
    /// <summary>Which state set the kit's animators play ("Main", "Alternative", "Creator"); names of their clip sets.</summary>
    public string animBG = "", animClose = "", animFar = "", animColor = "";

    public Texture2D? BgMattePaint => background;
    public Texture2D? BgClose => layerClose;
    public Texture2D? BgFar => layerFar;
}
