using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Gameplay.Animators;

/// <summary>A level scene for the characters: an idle level controller and recorded sounds, globals cleared after.</summary>
public abstract class AnimatorFixture : VisualFixture
{
    protected readonly GameplayEngine _engine;
    protected readonly RecordedSounds _sounds = new();

    protected AnimatorFixture()
    {
        _engine = IdleEngine();
        GameUtilities.engine = _engine;
        GameUtilities.soundFX = _sounds;
    }

    public override void Dispose()
    {
        GameUtilities.engine = null;
        GameUtilities.soundFX = null;
        GameUtilities.characterAnimator = null;
        GameUtilities.playerObject = null;
        GameUtilities.movingObstacleContainer = null;
        Time.TimeScale = 1f;
        base.Dispose();
    }
}
