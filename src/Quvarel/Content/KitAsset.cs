/*
 * Serves as the plain data source for a Kit, with initialisers that stand until something
 * overwrites a field. KitPreviewer wraps each loaded asset in a Kit, and road values parsed from
 * the metadata go into that Kit's own RoadConfig objects, so a reload starts again from the values
 * held here.
 */
using System.Numerics;
using Quvarel.Platform.Rendering;

namespace Quvarel.Content;

/// <summary>A visual kit as a kit bundle carries it: textures, element lists, fog, dust, curvature and road-piece settings.</summary>
public sealed partial class KitAsset
{
    public string name = "";
    public float transitionDuration = 2.2f;
    public float transitionDurationStory = 3f;
    public Texture2D? background, layerFar, layerClose;
    public Texture2D? roadLeft, roadLeftLight, roadCenter, roadCenterLight, roadRight, roadRightLight;
    public Texture2D? borderLeft, borderLeftLight, borderRight, borderRightLight;
    public Texture2D? noBorderLeft, noBorderLeftLight, noBorderRight, noBorderRightLight;
    public List<KitElementAsset> obstaclesFrontSmall = new(), obstaclesFrontMedium = new(), obstaclesFrontLarge = new();
    public List<KitElementAsset> obstaclesBackSmall = new(), obstaclesBackMedium = new();
    public List<KitElementAsset> obstaclesMoving = new();
    public List<KitElementAsset> scenerySmall = new(), sceneryLarge = new(), sceneryMoving = new();
    public List<KitElementAsset> giantElement = new();
    public Texture2D? ritual;
    public Sprite? ritualPlatform;
    public Color ritualColor = Color.White;
    /// <summary>The metadata text, or null when the kit has none.</summary>
    public string? metaData;
    public Color fogColor = new(0.31f, 0.388f, 0.451f, 1f);
    public float fogStart = 20f;
    public float fogEnd = 200f;
    public Color dustColor = new(0f, 0f, 0f, 0f);
    public float dustSize;
    /// <summary>
    /// Equals KitMetadata.DefaultCurvature, which a kit gets when its metadata lacks the Curvature
    /// key, so change both together.
    /// </summary>
    public Vector3 curvature = new(0.0015f, 0f, 0.002f);
    public RoadConfig roadLeftConf = new(), roadCenterConf = new(), roadRightConf = new();
    /// <summary>
    /// When metadata is applied, the two border configs keep their scale and curve presets, while
    /// the noBorder ones are rebuilt from nothing.
    /// </summary>
    public RoadConfig borderLeftConf = new(), noBorderLeftConf = new(), borderRightConf = new(), noBorderRightConf = new();
    public string animClose = "", animFar = "", animBG = "", animColor = "";
    public string animatorClose = "", animatorFar = "", animatorBackground = "", colorAnimation = "";
    /// <summary>
    /// On a user track KitLayerAnimation.SpeedFor stretches a 60 s animation over the kit's
    /// section, so a 30 s section plays at 60 / 30 = 2; a looping kit stays at 1.
    /// </summary>
    public bool loopAnim;
    public string animatorCloseCreator = "", animatorFarCreator = "", animatorBackgroundCreator = "", colorAnimCreator = "";
    public Sprite? shadow;
    public int musicNumber;

    /// <summary>Our kits' own colours, which the built-in stand-ins also carry: road, border, sky.</summary>
    public Color roadColor = new(0.32f, 0.30f, 0.45f, 1f);
    public Color borderColor = new(0.85f, 0.75f, 0.95f, 1f);
    public Color skyColor = new(0.10f, 0.08f, 0.22f, 1f);
}
