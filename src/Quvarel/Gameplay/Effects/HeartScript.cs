using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Effects;

/// <summary>One heart icon: the full picture while <see cref="Status"/> is true, the empty one otherwise.</summary>
public sealed class HeartScript : Behaviour
{
    public Sprite? emptyHeart, fullHeart;
    private Image? _img;
    private bool _status = true;

    public Image? Img => _img ??= GetComponent<Image>();

    public bool Status
    {
        get => _status;
        set
        {
            if (_status == value) return;
            _status = value;
            if (Img != null) Img.Sprite = value ? fullHeart : emptyHeart;
        }
    }
}
