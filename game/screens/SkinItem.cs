/*
 * Shows one skin as locked, opened or selected and passes taps on opened skins to the shop.
 * Initialize connects the cell to its owner, and UpdateItem then binds a skin and may be called
 * again whenever flags or selection change.
 */
using System.Numerics;
using Game.Data;

namespace Game.Screens;

/// <summary>One cell of the shop's grid.</summary>
public sealed class SkinItem : Behaviour
{
    private TinyShopScreen? shop;
    private int menu;

    public Image? Icon;
    public Image? Frame;
    public Image? ExtraFrame;
    public SkinData? SkinData;
    public Button? Button;

    /// <summary>The selected skin's frames: the palette's green.</summary>
    public static readonly Color SelectedGreen = GamePalette.Mint;

    public static bool IsOpened(string tag) => DataManager.IsFlagSet(tag);

    /// <summary>
    /// Call once per cell, since each call adds another tap listener.
    /// </summary>
    public void Initialize(TinyShopScreen owner)
    {
        shop = owner;
        Button?.OnClick.AddListener(Tapped);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        Transform.LocalRotation = Quaternion.Identity;
    }

    public void UpdateItem(SkinData skin, int menuIndex)
    {
        SkinData = skin;
        menu = menuIndex;
        // Back to the unselected look first, because both early returns below rely on it.
        ExtraFrame?.SceneObject.SetActive(false);
        if (Frame != null) Frame.Color = Color.White;
        if (!IsOpened(skin.Tag))
        {
            if (Icon != null) Icon.Sprite = skin.LockedIcon;
            return;
        }
        if (Icon != null) Icon.Sprite = skin.Icon;
        // Menu 1 is fillers, any other value tables. With filler 2 selected, only the skin whose
        // Index is 2 turns green in menu 1.
        int selected = menuIndex == 1 ? DataManager.SelectedFillerSkinIndex : DataManager.SelectedTableSkinIndex;
        if (skin.Index != selected) return;
        ExtraFrame?.SceneObject.SetActive(true);
        if (Frame != null) Frame.Color = SelectedGreen;
        if (ExtraFrame != null) ExtraFrame.Color = SelectedGreen;
    }

    private void Tapped()
    {
        if (SkinData == null || !IsOpened(SkinData.Tag)) return;
        shop?.SelectSkin(SkinData, menu);
    }
}
