/*
 * Decides whether one colour can be used and passes presses to the picker. The picker calls
 * SetStatus on enable and after rewarded videos; Press hands over this button's image, materials
 * and index.
 */
using Game.Data;

namespace Game.Screens;

/// <summary>One colour of the picker: open, locked by progress, or waiting for a video.</summary>
public sealed class ColorButton : Behaviour
{
    public ColorPicker? ColorPicker;
    public int index;
    public Button? Button;
    public Image? LockImage;
    public Image? WatchImage;
    public Material? ColorMaterial;
    public Material? ColorMaterialShine;

    public ColorButtonState State { get; private set; }

    private Image? ButtonImage => Button?.TargetGraphic as Image;

    protected override void Start() => Button?.OnClick.AddListener(Press);

    public void Press() => ColorPicker?.SelectColor(ButtonImage, ColorMaterial, ColorMaterialShine, index);

    /// <summary>
    /// A colour up to the latest opened index is open. Beyond it, a video colour is open if its
    /// saved flag is 1 and otherwise offers a video; the rest are locked.
    /// </summary>
    public void SetStatus()
    {
        if (index > DataManager.LatestOpenedColorIndex)
        {
            if (ColorPicker.IsVideoColor(index)) Show(ColorPicker.IsOpened("Color_" + index) ? ColorButtonState.Open : ColorButtonState.VideoLocked);
            else Show(ColorButtonState.Locked);
        }
        else Show(ColorButtonState.Open);
        // Pressing the selected colour here puts the stroke and the material back in step with the
        // saved choice.
        if (State == ColorButtonState.Open && index == DataManager.SelectedColorIndex) Press();
    }

    private void Show(ColorButtonState state)
    {
        State = state;
        LockImage?.SceneObject.SetActive(state == ColorButtonState.Locked);
        WatchImage?.SceneObject.SetActive(state == ColorButtonState.VideoLocked);
        if (state == ColorButtonState.Open && ButtonImage != null) ButtonImage.Color = Color.White;
    }
}
