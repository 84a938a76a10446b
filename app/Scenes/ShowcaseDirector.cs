using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Engine.UI.Animation;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace App.Scenes;

/// <summary>Opens the showcase like a screen: the cards slide up and fade in one after
/// another, then the drop-down opens and the name field takes focus, for screenshots.</summary>
internal sealed class ShowcaseDirector : Behaviour
{
    public readonly List<RectTransform> Cards = new();
    public Dropdown? Dropdown;
    public InputField? Field;
    public Text? Coins;
    private int _frames;

    protected override void Start()
    {
        for (int i = 0; i < Cards.Count; i++)
        {
            var card = Cards[i];
            var end = card.AnchoredPosition;
            card.AnchoredPosition = end + new Vector2(0, -80);
            card.TweenAnchoredPosition(end, 0.35f).SetDelay(0.06f * i).SetEase(Ease.OutBack);
            var group = card.SceneObject.GetComponent<CanvasGroup>()!;
            group.Alpha = 0;
            group.TweenFade(1, 0.3f).SetDelay(0.06f * i);
        }
    }

    protected override void Update()
    {
        if (++_frames != 40) return;
        if (Field != null)
        {
            Field.CaretBlinkRate = 0;
            Field.ActivateInputField();
            Field.SetValueWithoutNotify("Ada");
            Field.CaretPosition = 3;
        }
        Dropdown?.Show();
    }
}
