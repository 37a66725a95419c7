using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Spawn;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;

namespace Quvarel.Gameplay.Core;

/// <summary>Fills the level state with the scene's objects and the player's gameplay settings; empties it when the scene ends.</summary>
public sealed class GameplayLoader : Behaviour
{
    public GameObject? playerObject;
    public Transform? starsContainer;
    public Transform? movingObstacleContainer;
    public Transform? fixedObstacleContainer;
    public Transform? roadContainer;
    public Transform? roadLeft;
    public Transform? roadRight;
    public MoveChilds? moveScript;
    public Camera? mainCamera;
    /// <summary>Holds the chosen character's end-of-level ritual, shown with the score screen.</summary>
    public Transform? ritualContainer;
    /// <summary>Internal names of the playable characters; the index comes from the hand-over or the save.</summary>
    public List<string> charList = Content.Characters.CharacterListAsset.Instance.charList.Select(c => c.internalName).ToList();
    public int characterIndex;

    protected override void Awake()
    {
        // The level state must be complete before any other component of the scene starts.
        var hand = LoadSceneHelper.Instance;
        characterIndex = hand.KeyExists(HandOverKeys.ForceCharacter)
            ? hand.GetData(HandOverKeys.ForceCharacter, 0)
            : PlayerPrefsSerializer.GetInt(Content.Characters.CharacterListAsset.SaveKeySelected, 0);
        hand.Remove(HandOverKeys.ForceCharacter);
        if (characterIndex < 0 || characterIndex >= charList.Count) characterIndex = 0;
        // The character rides inside a wrapper at the origin, which the character's own set-up can move or swap.
        if (playerObject != null && playerObject.Transform.Parent?.GameObject.Name != "PlayerWrapper")
        {
            var wrapper = new GameObject("PlayerWrapper");
            wrapper.Transform.Position = System.Numerics.Vector3.Zero;
            var parent = playerObject.Transform.Parent;
            if (parent != null) wrapper.Transform.SetParent(parent, false);
            playerObject.Transform.SetParent(wrapper.Transform, false);
            playerObject.Name = "PlayerCharacter";
        }
        if (ritualContainer != null && ritualContainer.ChildCount == 0)
        {
            var characters = Content.Characters.CharacterListAsset.Instance.charList;
            if (characterIndex < characters.Length)
            {
                var ritual = characters[characterIndex].InstantiateRitual();
                ritual.Transform.SetParent(ritualContainer, false);
            }
        }
        InitGameplayUtilities();
        GameUtilities.playerObject = playerObject;
        GameUtilities.starsContainer = starsContainer;
        GameUtilities.movingObstacleContainer = movingObstacleContainer;
        GameUtilities.fixedObstacleContainer = fixedObstacleContainer;
        GameUtilities.roadContainer = roadContainer;
        GameUtilities.roadLeft = roadLeft;
        GameUtilities.roadRight = roadRight;
        GameUtilities.moveScript = moveScript;
        GameUtilities.mainCamera = mainCamera;
        GameUtilities.playerCharacter = charList.Count > 0 ? charList[characterIndex] : "";
        // The chosen character's body and animator ride on the player object.
        if (playerObject != null && playerObject.GetComponentInChildren<Animators.CharacterAnimator>(true) == null)
            Animators.CharacterSetup.Create(GameUtilities.playerCharacter, playerObject.Transform);
        // The level's pass over the worn items of the chosen character.
        var list = Content.Characters.CharacterListAsset.Instance.charList;
        if (GameObject.GetComponent<Content.Characters.Customization.GameplayCustomization>() == null)
            GameObject.AddComponent<Content.Characters.Customization.GameplayCustomization>().playerChar =
                characterIndex < list.Length ? list[characterIndex] : null;
    }

    /// <summary>Reads the per-device settings; a flag is on only when its stored integer is exactly 1.</summary>
    public static void InitGameplayUtilities()
    {
        GameUtilities.globalSyncOffset = Finite(PlayerPrefs.GetFloat("globalSyncOffset", 0.06f), 0.06f);
        GameUtilities.pressureSensitivity = Finite(PlayerPrefs.GetFloat("pressureSensitivity", 0.8f), 0.8f);
        GameUtilities.pressureTouchEnabled = PlayerPrefs.GetInt("pressureEnabled", 1) == 1;
        GameUtilities.visualWarnings = PlayerPrefs.GetInt("visualWarnings", 1) == 1;
        GameUtilities.lockJump = PlayerPrefs.GetInt("lockJump", 0) == 1;
        GameUtilities.tapSound = PlayerPrefs.GetInt("tapSound", 0) == 1;
        GameUtilities.tapToJump = PlayerPrefs.GetInt("tapToJump", 0) == 1;
        GameUtilities.gameplayMode = SaveUtilities.GameplayMode;
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    protected override void OnDestroy() => GameUtilities.ClearAll();
}
