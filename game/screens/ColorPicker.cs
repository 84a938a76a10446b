/*
 * Handles the choice of filler colour and the videos that open two of them early. A press reaches
 * SelectColor, which either applies the colour, shows an ad or does nothing; a finished ad comes
 * back through the event, saves the flag and refreshes the buttons.
 */
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Widgets;
using Game.Data;
using Game.Flow;
using Services.Ads;

namespace Game.Screens;

/// <summary>The row of filler colours. Colours open one by one with progress; colours 6 and 7
/// can also be opened early with a rewarded video.</summary>
public sealed class ColorPicker : Behaviour
{
    public ColorButton[] ColorButtons = Array.Empty<ColorButton>();
    public RectTransform? SelectedStroke;

    public static bool IsOpened(string key) => Prefs.GetInt(key, 0) == 1;

    public static bool IsVideoColor(int index) => index is 6 or 7;

    protected override void OnEnable()
    {
        foreach (var button in ColorButtons) button.SetStatus();
        WG_AdUtility.OnRewardedAdWatched += OnRewardedAdWatched;
    }

    /// <summary>
    /// The event is static, so without this it would keep calling a disabled picker.
    /// </summary>
    protected override void OnDisable() => WG_AdUtility.OnRewardedAdWatched -= OnRewardedAdWatched;

    public void SelectColor(Image? buttonImage, Material? color, Material? shine, int index)
    {
        if (index > DataManager.LatestOpenedColorIndex)
        {
            if (!IsVideoColor(index)) return;
            if (!IsOpened("Color_" + index))
            {
                GameEvents.Send("Button_Rewarded_Color_" + index);
                WG_AdUtility.ShowRewardedAd("OpenColor" + index, "");
                return;
            }
        }
        // The stroke sits in the row, while the image sits in a slot of the row, so both offsets
        // are added.
        if (SelectedStroke != null && buttonImage != null) SelectedStroke.AnchoredPosition = buttonImage.RectTransform.AnchoredPosition + ((RectTransform)buttonImage.Transform.Parent!).AnchoredPosition;
        DataManager.SelectedColorIndex = index;
        if (color != null && shine != null) GameLogic.Instance?.ColorSelected(color, shine);
    }

    private void OnRewardedAdWatched(string unit, string from, AdResult result)
    {
        // The pattern covers both names, so a reward is required for either.
        if (result == AdResult.REWARD && from is "OpenColor6" or "OpenColor7")
        {
            int index = from == "OpenColor6" ? 6 : 7;
            Prefs.SetInt("Color_" + index, 1);
            // Set before the refresh, so that the button's SetStatus finds itself open and
            // selected and presses itself, which applies the colour.
            DataManager.SelectedColorIndex = index;
        }
        foreach (var button in ColorButtons) button.SetStatus();
    }
}
