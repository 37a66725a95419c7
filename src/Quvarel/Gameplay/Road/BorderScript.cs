using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Road;

/// <summary>A road side that is either bordered or open: shows its "Border" child or its "NoBorder" child.</summary>
public sealed class BorderScript : Behaviour
{
    public bool status;
    public GameObject? border;
    public GameObject? noBorder;

    protected override void Start()
    {
        border = Transform.Find("Border")?.GameObject;
        noBorder = Transform.Find("NoBorder")?.GameObject;
    }

    public bool Status
    {
        get => status;
        set
        {
            border?.SetActive(value);
            noBorder?.SetActive(!value);
            status = value;
        }
    }
}
