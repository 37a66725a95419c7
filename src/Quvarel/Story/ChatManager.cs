/*
 * Runs a queue of story elements as friend bubbles and typed replies. InitStory flushes the old
 * story, fills the queue and calls ContinueStory, which starts Continue: that shows friend
 * messages one after another, waiting for the bubble to set messageDisplayed, until a reply is
 * due. TypeReply then types the reply and reopens canContinue, so the next ContinueStory sends it
 * as a bubble and carries on. When the queue is empty at that point, or ForceQuit runs, the phone
 * is ended through vettoAdventureScript.
 */
using System.Collections;
using Quvarel.Core.Services;
using Quvarel.Core.Utilities;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Story;

/// <summary>
/// Plays a chat story on the phone: the friend's messages appear after a typing indicator, the rider's replies type
/// themselves into the reply box and are sent with a tap. The skip button and the back key end the story early.
/// </summary>
public sealed class ChatManager : Behaviour
{
    /// <summary>
    /// Flush spares a child with this name; a reply box named otherwise would be destroyed with the
    /// bubbles.
    /// </summary>
    public const string PendingMessageName = "PendingMessage";

    public GameObject? bubblePrefabIlme, bubblePrefabVetto;
    public RectTransform? mainTransform;
    public Text? pendingMessageText;
    public RectTransform? pendingMessageTransform;
    public StoryAsset? currentStory;
    public bool testMode;
    public bool canContinue = true;
    public Color senderColor = new(0.3f, 0.45f, 0.95f), otherColor = new(0.93f, 0.9f, 0.98f);
    public readonly Queue<StoryAsset.StoryElement> elements = new();
    public StoryAsset.StoryElement? pending;
    public VettoAdventure? vettoAdventureScript;
    public bool messageDisplayed;
    public bool lastIlme;
    public bool quitting;
    public CanvasGroup? skipButton;
    /// <summary>Gap between bubbles, in canvas units.</summary>
    public float spacing = 14f;

    /// <summary>
    /// Holds the Continue and TypeReply coroutines, so StopTasks can end the story without stopping
    /// the skip button's fades.
    /// </summary>
    private readonly List<Coroutine> _tasks = new();
    private readonly Func<bool> _forceQuit;

    public ChatManager() => _forceQuit = ForceQuit;

    /// <summary>The bubbles shown, oldest first.</summary>
    public List<ChatBubble> Bubbles { get; } = new();

    protected override void OnEnable()
    {
        GlobalScript.Instance?.backButton?.Add(_forceQuit);
        HideSkipNow();
    }

    protected override void OnDisable()
    {
        HideSkipNow();
        quitting = false;
        GlobalScript.Instance?.backButton?.Remove(_forceQuit);
    }

    protected override void Start()
    {
        if (testMode && currentStory != null) InitStory(currentStory);
    }

    private void HideSkipNow()
    {
        if (skipButton == null) return;
        // Zero alpha also rearms DisplayMessage, which fades the button in when it finds alpha at
        // or below 0.
        skipButton.Alpha = 0;
        skipButton.BlocksRaycasts = false;
        skipButton.Interactable = false;
    }

    public void DisplayStory()
    {
        if (currentStory != null) InitStory(currentStory);
    }

    public void InitStory(StoryAsset story)
    {
        // Has to come before the queue is filled, since it empties it; it also sets canContinue,
        // without which ContinueStory would return at once.
        Flush();
        foreach (var e in story.elements) elements.Enqueue(e);
        currentStory = story;
        ContinueStory();
        pendingMessageTransform?.SetAsLastSibling();
    }

    public void Flush()
    {
        foreach (var b in Bubbles) GameObject.Destroy(b.GameObject);
        Bubbles.Clear();
        if (mainTransform != null)
            for (var i = mainTransform.ChildCount - 1; i >= 0; i--)
                if (mainTransform.GetChild(i).GameObject is { Name: not PendingMessageName } child) GameObject.Destroy(child);
        StopTasks();
        elements.Clear();
        // If InitStory runs before Start, the cleared flag keeps Start from launching the story a
        // second time.
        testMode = false;
        if (pendingMessageText != null) pendingMessageText.Value = "";
        messageDisplayed = lastIlme = false;
        canContinue = true;
        pending = null;
    }

    /// <summary>The phone's send button: sends the typed reply and goes on, once the reply is fully typed.</summary>
    public void ContinueStory()
    {
        if (!canContinue) return;
        canContinue = false;
        Track(StartCoroutine(Continue()));
    }

    private void Track(Coroutine c) => _tasks.Add(c);

    private void StopTasks()
    {
        foreach (var t in _tasks) StopCoroutine(t);
        _tasks.Clear();
    }

    public bool ForceQuit()
    {
        if (quitting) return true;
        Core.Logger.Log("EndStory");
        vettoAdventureScript?.EndPhone();
        StopTasks();
        quitting = true;
        return true;
    }

    /// <summary>The skip button.</summary>
    public void ForceQuitButton() => ForceQuit();

    public void HideSkip()
    {
        if (skipButton != null) StartCoroutine(Extensions.Fade(skipButton, 0.5f, false, true));
    }

    private IEnumerator Continue()
    {
        canContinue = false;
        // Right after Flush the box is empty and pending is null, so the first pass sends nothing.
        if (pendingMessageText != null && pendingMessageText.Value.Length > 0 && pending != null)
        {
            DisplayMessage(pending);
            pendingMessageText.Value = "";
        }
        if (elements.Count == 0)
        {
            Core.Logger.Log("EndStory");
            vettoAdventureScript?.EndPhone();
            yield break;
        }
        yield return new WaitForSeconds(1f);
        StoryAsset.StoryElement reply;
        while (true)
        {
            var next = elements.Dequeue();
            if (!next.senderSide)
            {
                // Cleared before the bubble exists, because the bubble sets it when done. Typing
                // takes about 4 seconds at most plus a 0.5 second hold, so the 6 second limit
                // matters chiefly when no bubble could be made and nothing sets the flag.
                messageDisplayed = false;
                DisplayMessage(next);
                pendingMessageTransform?.SetAsLastSibling();
                var waited = 0f;
                while (!messageDisplayed && waited < 6f)
                {
                    yield return null;
                    waited += Time.UnscaledDeltaTime;
                }
                if (!messageDisplayed) yield return null;
                // Friend messages run on without a tap. With friend, friend, reply, friend queued,
                // the loop shows two bubbles and stops at the reply; once that is sent, the last
                // friend bubble leaves the queue empty and Closing supplies the final reply.
                if (elements.Count > 0) continue;
                reply = Closing();
            }
            else reply = elements.Count == 0 ? Closing() : next;
            break;
        }
        pending = reply;
        Track(StartCoroutine(TypeReply(LocalizationService.Instance.GetTranslation(reply.elementLocId, ""))));
    }

    private StoryAsset.StoryElement Closing() => new(currentStory?.pendingMessaceLocId ?? "", true);

    private IEnumerator TypeReply(string text)
    {
        // Right-to-left replies come in display order, their first word at the string's end: typed from there.
        var fromEnd = LocalizationService.Instance.IsRightToLeft;
        for (var n = 1; n <= text.Length; n++)
        {
            // For "abc" at n = 2 this shows "ab", or "bc" when typed from the end.
            if (pendingMessageText != null) pendingMessageText.Value = fromEnd ? text[^n..] : text[..n];
            // Two frames pass per character, so 30 characters take 60 frames and the speed follows
            // the frame rate.
            yield return null;
            yield return null;
        }
        // Reopens ContinueStory only now, so a tap cannot send a half-typed reply; an empty text
        // gets here at once.
        canContinue = true;
    }

    public ChatBubble? DisplayMessage(StoryAsset.StoryElement element)
    {
        var template = element.senderSide ? bubblePrefabVetto : bubblePrefabIlme;
        if (template == null || mainTransform == null) return null;
        var go = GameObject.Instantiate(template, mainTransform);
        go.SetActive(true);
        // The template must carry a ChatBubble, otherwise the Init call below throws.
        var bubble = go.GetComponent<ChatBubble>()!;
        bubble.Init(element.elementLocId, element.senderSide, element.senderSide ? senderColor : otherColor, this);
        Bubbles.Add(bubble);
        pendingMessageTransform?.SetAsLastSibling();
        if (element.senderSide)
        {
            if (skipButton != null && skipButton.Alpha <= 0f) StartCoroutine(FadeSkipIn());
            lastIlme = false;
        }
        else
        {
            // In a run of friend messages only the first keeps its face.
            if (lastIlme) bubble.HideFace();
            lastIlme = true;
        }
        Relayout();
        return bubble;
    }

    private IEnumerator FadeSkipIn()
    {
        if (skipButton == null) yield break;
        yield return Extensions.Fade(skipButton, 2f, true, true);
        skipButton.BlocksRaycasts = true;
        skipButton.Interactable = true;
    }

    /// <summary>Stacks the bubbles upwards from the reply box, newest at the bottom; the phone's mask clips the oldest.</summary>
    public void Relayout()
    {
        if (mainTransform == null) return;
        // With a reply box 100 high and spacing 14, the newest bubble sits at y = 114. A bubble
        // with no text yet counts as 28 + 28 = 56 high, so the one above it starts at 114 + 56 +
        // 14 = 184.
        var y = pendingMessageTransform != null ? pendingMessageTransform.SizeDelta.Y + spacing : spacing;
        for (var i = Bubbles.Count - 1; i >= 0; i--)
        {
            var b = Bubbles[i];
            var rect = (RectTransform)b.Transform;
            var textHeight = b.textComponent?.Value.Length > 0 ? b.textComponent.PreferredHeight : 28f;
            var h = Math.Max(56f, textHeight + 28f);
            rect.SizeDelta = rect.SizeDelta with { Y = h };
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
            y += h + spacing;
        }
    }
}
