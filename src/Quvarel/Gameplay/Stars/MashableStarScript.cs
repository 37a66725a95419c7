using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Stars;

public class MashableStarScript : Behaviour
{
    public float mashableBeginTime;
    public float duration;
    /// <summary>Fill reached, 0 to 100.</summary>
    public float percent;
    public int column;
    public int row;

    public virtual void SetPosition(int column, int row)
    {
        this.column = column;
        this.row = row;
    }

    public virtual void Init() { }
}
