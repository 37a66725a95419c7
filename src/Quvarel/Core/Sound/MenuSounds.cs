/*
 * Holds one instance across scene loads and forwards interface sounds to sfx. The music runs on
 * its own source, menuLoop, and is started and stopped through the static fade of SoundEffects.
 */
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Sound;

/// <summary>The persistent audio object of the menus: the looping menu music and the interface sound player.</summary>
public sealed class MenuSounds : Behaviour
{
    public static MenuSounds? Instance { get; private set; }

    public AudioSource menuLoop = null!;
    public float menuVolume = 0.75f;
    public SoundEffects sfx = null!;

    protected override void Awake()
    {
        // A later copy removes itself and leaves Instance alone, unless the earlier object is
        // already destroyed.
        if (Instance != null && Instance != this && !Instance.GameObject.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>
    /// The check keeps a duplicate's destruction from clearing the surviving instance.
    /// </summary>
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public void ValidSound() => sfx.PlaySound("menu_valid", 0, 0);
    public void CancelSound() => sfx.PlaySound("menu_back", 0, 0);
    public void PlaySfx(string bank, float fadeTime, int id) => sfx.PlaySound(bank, fadeTime, id);

    public void MainMusicPlay()
    {
        // A repeated call must not restart music that is already running.
        if (menuLoop.IsPlaying) return;
        menuLoop.Volume = menuVolume;
        // Ramps from 0 to 0.3 in 3 seconds, from a random position in the loop.
        StartCoroutine(SoundEffects.FadeAudioSource(menuLoop, SoundEffects.FadeDirection.FadeIn, 3f, true, 0.3f, true));
    }

    public void MainMusicStop(float time) =>
        StartCoroutine(SoundEffects.FadeAudioSource(menuLoop, SoundEffects.FadeDirection.FadeOut, time, false, 1f, false));

    public void StopAll() => sfx.StopAll(2);
}
