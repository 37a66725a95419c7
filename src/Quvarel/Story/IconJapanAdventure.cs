using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Story;

/// <summary>One level icon on the dial: its lock mark, its normal and hard orbs, and a tap that selects it.</summary>
public sealed class IconJapanAdventure : Behaviour
{
    public float maxPhysicalDistance = 0.12f;
    public float maxPhysDistance;
    public int levelId;
    public GameObject? imgLocked, orbsNGroup, orbsHGroup;
    public Image[] orbsNormal = [], orbsHard = [];
    public RectTransform? body;
    /// <summary>The ring shown on a level already played in the mode on show; null without painted icons.</summary>
    public GameObject? playedMark;
    /// <summary>Painted orbs: empty, collected in normal, collected in hard; without them the orbs are tinted discs.</summary>
    public Sprite? orbEmpty, orbNormal, orbHard;
    public bool playedNormal, playedHard;
    public bool init;
    private bool _hardShown;
    private float _scale = 1f, _yAngle;

    public void Init()
    {
        if (init) return;
        var d = maxPhysicalDistance * Screen.Dpi;
        maxPhysDistance = d * d;
        orbsNormal = orbsNGroup?.GetComponentsInChildren<Image>().ToArray() ?? [];
        orbsHard = orbsHGroup?.GetComponentsInChildren<Image>().ToArray() ?? [];
        orbsHGroup?.SetActive(false);
        init = true;
    }

    protected override void Start() => Init();

    /// <summary>A tap (press and release close together) selects the level; a drag that turns the wheel does not.</summary>
    public void Click()
    {
        var hub = JapanAdventure.instance;
        if (hub != null && Vector2.DistanceSquared(Input.MousePosition, hub.positionPointerOnClick) < Math.Max(maxPhysDistance, 1f))
            hub.SelectLevel(levelId);
    }

    public void SetScale(float s)
    {
        _scale = s;
        Apply();
    }

    /// <summary>The flip about the vertical axis, drawn as a horizontal squash.</summary>
    public float YAngle
    {
        get => _yAngle;
        set
        {
            _yAngle = value;
            Apply();
        }
    }

    private void Apply()
    {
        if (body == null) return;
        var squash = MathF.Abs(MathF.Cos(_yAngle * MathF.PI / 180f));
        body.LocalScale = new Vector3(_scale * Math.Max(0.05f, squash), _scale, 1);
    }

    public void ShowOrbs(bool hard)
    {
        _hardShown = hard;
        orbsHGroup?.SetActive(hard);
        orbsNGroup?.SetActive(!hard);
        playedMark?.SetActive(hard ? playedHard : playedNormal);
    }

    /// <summary>Whether the level has a best score in each mode; the played ring follows the mode on show.</summary>
    public void SetPlayed(bool normal, bool hard)
    {
        playedNormal = normal;
        playedHard = hard;
        playedMark?.SetActive(_hardShown ? hard : normal);
    }

    public void SetOrbs(bool[] normal, bool[] hard, Quvarel.Platform.Rendering.Color full, Quvarel.Platform.Rendering.Color empty)
    {
        Fill(orbsNormal, normal, orbNormal, full, empty);
        Fill(orbsHard, hard, orbHard, full, empty);
    }

    private void Fill(Image[] orbs, bool[] collected, Sprite? fullSprite, Quvarel.Platform.Rendering.Color full, Quvarel.Platform.Rendering.Color empty)
    {
        for (var i = 0; i < orbs.Length && i < collected.Length; i++)
        {
            if (fullSprite != null && orbEmpty != null)
            {
                orbs[i].Sprite = collected[i] ? fullSprite : orbEmpty;
                orbs[i].Color = Quvarel.Platform.Rendering.Color.White;
            }
            else orbs[i].Color = collected[i] ? full : empty;
        }
    }
}
