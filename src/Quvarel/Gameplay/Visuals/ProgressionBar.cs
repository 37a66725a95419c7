using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Scoring;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Visuals;

public class ProgressionBar : Behaviour
{
    public virtual void ProgressUpdate(ProgressEventType healthEvent, float factor) { }
    public virtual float StarFactor(ScoreGrade grade) => 1f;
    public virtual float DustFactor(float precision) => precision;
    public virtual float ProgressPercent(float musicTime, bool uniform) => 0f;
    public virtual void Init(GameDifficulty difficulty) { }
    public virtual void UpdateBarLife() { }
    public virtual float FinalProgress() => 0f;
}
