namespace Game.Screens;

/// <summary>A button that dips when pressed and springs back, so every press is felt.</summary>
internal sealed class PressFeedback : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData)
    {
        if (GetComponent<Button>() is { } b && !b.IsInteractable()) return;
        Tweens.Kill(Transform);
        Transform.TweenLocalScale(0.93f, 0.06f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Tweens.Kill(Transform);
        Transform.TweenLocalScale(1f, 0.18f).SetEase(Ease.OutBack);
    }
}
