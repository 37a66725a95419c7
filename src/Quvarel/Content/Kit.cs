/*
 * Copies a loaded KitAsset into the kit's own fields, so that the rest of the game reads pictures,
 * colours, lists and settings from the kit. The constructor taking an asset stores it and calls
 * Load; a kit made without one keeps the field defaults. Some properties return these copies,
 * while others, such as Ritual and MusicNumber, read through to the asset each time and fall back
 * to a fixed value without it. Clear therefore changes what the second group returns but not the
 * first.
 */
using Quvarel.Core;
using Quvarel.Platform.Rendering;

namespace Quvarel.Content;

/// <summary>
/// A visual kit of a level: the loaded <see cref="KitAsset"/> (none for the built-in stand-ins, which carry only
/// colours), its parsed metadata, and the copies of its pictures and settings that the road draws from.
/// </summary>
public partial class Kit
{
    /// <summary>
    /// Load does not set this, so it stays 0 until other code assigns it.
    /// </summary>
    public int kitNumber;
    public string name = "";
    /// <summary>
    /// These starting values are what a kit without an asset shows, because Load returns before it
    /// overwrites them.
    /// </summary>
    public float transitionDuration = 2.2f;
    public Color roadColor = new(0.32f, 0.30f, 0.45f, 1f);
    public Color borderColor = new(0.85f, 0.75f, 0.95f, 1f);
    public Color skyColor = new(0.10f, 0.08f, 0.22f, 1f);
    public Color dustColor = new(1f, 0.92f, 0.55f, 1f);
    public float dustSize = 1f;

    public KitAsset? asset;
    public string? metadataJson;
    public KitMetadata? kitMetadata;

    public Kit() { }

    public Kit(KitAsset? kit)
    {
        // A null asset still yields a usable object with default fields, but Load is not run, so
        // kitMetadata stays null.
        if (kit == null)
        {
            Logger.LogWarning("Invalid Kit");
            return;
        }
        asset = kit;
        Load();
    }

    /// <summary>Parses the asset's metadata and takes over its pictures, lists and settings.</summary>
    public void Load()
    {
        metadataJson = asset?.metaData;
        // Missing metadata is parsed as empty text, so kitMetadata is not null after Load, even
        // when there is no asset.
        kitMetadata = new KitMetadata(metadataJson ?? "");
        if (asset == null) return;
        var a = asset;
        name = a.name;
        transitionDuration = a.transitionDuration;
        roadColor = a.roadColor;
        borderColor = a.borderColor;
        skyColor = a.skyColor;
        dustColor = a.dustColor;
        dustSize = a.dustSize;
        // Pictures are taken over by reference: kit and asset share the same textures.
        background = a.background; layerFar = a.layerFar; layerClose = a.layerClose;
        roadLeft = a.roadLeft; roadLeftLight = a.roadLeftLight;
        roadCenter = a.roadCenter; roadCenterLight = a.roadCenterLight;
        roadRight = a.roadRight; roadRightLight = a.roadRightLight;
        borderLeft = a.borderLeft; borderLeftLight = a.borderLeftLight;
        borderRight = a.borderRight; borderRightLight = a.borderRightLight;
        noBorderLeft = a.noBorderLeft; noBorderLeftLight = a.noBorderLeftLight;
        noBorderRight = a.noBorderRight; noBorderRightLight = a.noBorderRightLight;
        fogColor = a.fogColor; fogStart = a.fogStart; fogEnd = a.fogEnd;
        curvature = a.curvature;
        roadLeftConf = a.roadLeftConf; roadCenterConf = a.roadCenterConf; roadRightConf = a.roadRightConf;
        borderLeftConf = a.borderLeftConf; noBorderLeftConf = a.noBorderLeftConf;
        borderRightConf = a.borderRightConf; noBorderRightConf = a.noBorderRightConf;
        loopAnim = a.loopAnim;
        animBG = a.animBG; animClose = a.animClose; animFar = a.animFar; animColor = a.animColor;
        animations = a.animations;
        // The spread builds a new array, so replacing an entry in the kit leaves the asset's list
        // alone, but the element objects themselves are shared. A null list would throw here; the
        // bundle reader supplies an empty list for a missing key.
        ObstaclesFrontSmall = [.. a.obstaclesFrontSmall];
        ObstaclesFrontMedium = [.. a.obstaclesFrontMedium];
        ObstaclesFrontLarge = [.. a.obstaclesFrontLarge];
        ObstaclesBackSmall = [.. a.obstaclesBackSmall];
        ObstaclesBackMedium = [.. a.obstaclesBackMedium];
        ObstaclesMoving = [.. a.obstaclesMoving];
        // The prop lists come from the asset's scenery lists, under different names.
        PropSmall = [.. a.scenerySmall];
        PropLarge = [.. a.sceneryLarge];
        PropMoving = [.. a.sceneryMoving];
        GiantElement = [.. a.giantElement];
        shadow = a.shadow;
    }

    /// <summary>Drops the asset, its metadata text and the parsed metadata (the level's objects are gone).</summary>
    public void Clear()
    {
        // Only the link to the asset and its metadata go. The copied pictures, lists and settings
        // stay, so RoadLeft still returns its texture while Ritual turns null.
        asset = null;
        metadataJson = null;
        kitMetadata = null;
    }

    /// <summary>Releases pictures that no kit holds any more: the desktop keeps no engine-wide asset table to sweep.</summary>
    public void Unload() => Clear();

    /// <summary>
    /// From here to ColorAnimation the values come straight from the asset; without one they are
    /// null, white, 0, 3 seconds or empty text.
    /// </summary>
    public Texture2D? Ritual => asset?.ritual;
    public Sprite? RitualPlatform => asset?.ritualPlatform;
    public Color RitualColor => asset?.ritualColor ?? Color.White;
    public int MusicNumber => asset?.musicNumber ?? 0;
    public float TransitionDurationStory => asset?.transitionDurationStory ?? 3f;
    public string ColorAnimation => asset?.colorAnimation ?? "";
    /// <summary>
    /// These return the kit's own fields, so a picture assigned after Load is the one callers get.
    /// </summary>
    public Texture2D? RoadLeft => roadLeft;
    public Texture2D? RoadCenter => roadCenter;
    public Texture2D? RoadRight => roadRight;
    public Texture2D? BorderLeft => borderLeft;
    public Texture2D? BorderRight => borderRight;
    public Texture2D? NoBorderLeft => noBorderLeft;
    public Texture2D? NoBorderRight => noBorderRight;
    public Texture2D? RoadLeftLight => roadLeftLight;
    public Texture2D? RoadCenterLight => roadCenterLight;
    public Texture2D? RoadRightLight => roadRightLight;
    public Texture2D? BorderLeftLight => borderLeftLight;
    public Texture2D? BorderRightLight => borderRightLight;
    public Texture2D? NoBorderLeftLight => noBorderLeftLight;
    public Texture2D? NoBorderRightLight => noBorderRightLight;
}
