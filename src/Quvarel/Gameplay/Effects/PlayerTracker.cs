/*
 * Drives three mark icons from the save and from what happens in the run. Init or Reset with a
 * save loads alreadyUnlocked for the chosen difficulty, then tints each mark and clears its
 * collected and missed looks. Collect and Miss later change one mark by its index, 0 to 2. Absent
 * icons are skipped.
 */
using Quvarel.Core.Save;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Effects;

/// <summary>The three marks of the level's special stars: collected before, collected in this run, or missed.</summary>
public sealed class PlayerTracker : Behaviour
{
    public Image?[] orbs = new Image?[3];
    public GameObject?[] missed = new GameObject?[3];
    /// <summary>[0] not collected in this run, [1] collected in this run.</summary>
    public Sprite?[] orbsSprites = new Sprite?[2];
    /// <summary>Indexed by difficulty + 2 × already collected: normal, hard, normal collected, hard collected.</summary>
    public Color[] colors = [new(0.6f, 0.6f, 0.7f), new(0.8f, 0.4f, 0.5f), new(1f, 0.9f, 0.4f), new(1f, 0.5f, 0.3f)];
    public bool[] alreadyUnlocked = new bool[3];

    public void Init(bool hard, LevelSaveData? save)
    {
        // Must come before the loop, since SetColor reads the flags loaded here.
        ReadSave(hard, save);
        for (int i = 0; i < 3; i++)
        {
            SetColor(i, hard);
            SetSprite(i, 0);
            SetMissed(i, false);
        }
    }

    public void Reset(bool hard, LevelSaveData? save)
    {
        ReadSave(hard, save);
        for (int i = 0; i < 3; i++)
        {
            SetSprite(i, 0);
            SetMissed(i, false);
            SetColor(i, hard);
        }
    }

    /// <summary>
    /// Clears the run's marks only: the flags and tints from the last loaded save stay.
    /// </summary>
    public void Reset()
    {
        for (int i = 0; i < 3; i++) { SetSprite(i, 0); SetMissed(i, false); }
    }

    public void Init(List<float> starList, float begin, float end) { }

    public void Collect(int id)
    {
        // Swaps the sprite but not the tint, so a first-time star keeps its uncollected colour
        // until a save is loaded again.
        if (Valid(id)) SetSprite(id, 1);
    }

    public void Miss(int id)
    {
        if (Valid(id)) SetMissed(id, true);
    }

    private static bool Valid(int id) => id >= 0 && id < 3;

    private void ReadSave(bool hard, LevelSaveData? save)
    {
        alreadyUnlocked = save == null ? new bool[3]
            : hard ? [save.star1H, save.star2H, save.star3H] : [save.star1N, save.star2N, save.star3N];
    }

    private void SetColor(int i, bool hard)
    {
        // On hard with the star already collected: 1 + 2 × 1 = 3, the last default colour.
        int index = (hard ? 1 : 0) + 2 * (alreadyUnlocked[i] ? 1 : 0);
        if (i < orbs.Length && orbs[i] is { } orb && index < colors.Length) orb.Color = colors[index];
    }

    private void SetSprite(int i, int sprite)
    {
        if (i < orbs.Length && orbs[i] is { } orb && sprite < orbsSprites.Length) orb.Sprite = orbsSprites[sprite];
    }

    private void SetMissed(int i, bool shown)
    {
        if (i < missed.Length && missed[i] is { } m && m.ActiveSelf != shown) m.SetActive(shown);
    }
}
