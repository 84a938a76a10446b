/*
 * Shows a short message by sliding its own rectangle up, holding it and sliding it back to the
 * place recorded in Awake. Play runs one message at a time: Playing blocks further calls until the
 * sequence completes, and enabling the object clears it and restores the position.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;
using Engine.UI.Animation;
using Engine.UI.Text;

namespace Game.Screens;

/// <summary>A small message that slides up from behind a button, waits and slides back.</summary>
public sealed class ButtonNotifier : Behaviour
{
    private RectTransform? rect;
    private CanvasGroup? group;
    private Vector2 recordedPosition;

    public Text? MessageText;

    public bool Playing { get; private set; }

    protected override void Awake()
    {
        rect = (RectTransform)Transform;
        // The group lets presses pass through the message to whatever lies under it.
        group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        recordedPosition = rect.AnchoredPosition;
    }

    protected override void OnEnable()
    {
        Playing = false;
        if (rect != null) rect.AnchoredPosition = recordedPosition;
    }

    public void Play(string message, float duration)
    {
        if (Playing || rect == null) return;
        if (MessageText != null) MessageText.Value = message;
        Playing = true;
        // Rises by its own height plus a gap of 10, enough to clear its resting place.
        float up = rect.AnchoredPosition.Y + rect.Rect.Height + 10f;
        // The duration covers the whole run: 2 seconds gives 0.5 up, 1 waiting and 0.5 down.
        Tweens.Sequence()
            .Append(rect.TweenAnchoredPositionY(up, duration * 0.25f).SetEase(Ease.InSine))
            .AppendInterval(duration * 0.5f)
            .Append(rect.TweenAnchoredPositionY(recordedPosition.Y, duration * 0.25f).SetEase(Ease.InSine))
            .SetTarget(this)
            .OnComplete(() =>
            {
                Playing = false;
                rect.AnchoredPosition = recordedPosition;
            });
    }
}
