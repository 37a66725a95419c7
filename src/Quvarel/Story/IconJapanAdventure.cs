using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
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
    public bool init;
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
        orbsHGroup?.SetActive(hard);
        orbsNGroup?.SetActive(!hard);
    }

    public void SetOrbs(bool[] normal, bool[] hard, Quvarel.Platform.Rendering.Color full, Quvarel.Platform.Rendering.Color empty)
    {
        for (var i = 0; i < orbsNormal.Length && i < normal.Length; i++) orbsNormal[i].Color = normal[i] ? full : empty;
        for (var i = 0; i < orbsHard.Length && i < hard.Length; i++) orbsHard[i].Color = hard[i] ? full : empty;
    }
}
